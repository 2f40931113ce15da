using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmoor.Platform.Storage;

/// <summary>
/// The persistent store of texts by key: one JSON object of string values in <c>prefs.json</c> of the
/// profile folder. Writes stay in memory until <see cref="Save"/>.
/// A save writes a temporary file, flushes it to disk, keeps the previous file as <c>prefs.json.bak</c>
/// and renames the new file into place, so a crash at any moment leaves the old or the new content.
/// A main file that cannot be read is logged and moved aside (never overwritten), and the backup is used.
/// Main thread only.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly GameLog log;
    private readonly string path;
    private readonly string backupPath;
    private readonly string tempPath;

    public PrefsStore(string profileDirectory, GameLog log)
    {
        this.log = log;
        Directory.CreateDirectory(profileDirectory);
        path = Path.Combine(profileDirectory, FileName);
        backupPath = path + ".bak";
        tempPath = path + ".tmp";
        Load();
    }

    /// <summary>Full path of the main file.</summary>
    public string FilePath => path;

    /// <summary>Test hook: called at each named point of a save; throwing there simulates a crash.</summary>
    internal Action<string>? SaveCheckpoint { get; set; }

    public int Count => values.Count;

    public IReadOnlyDictionary<string, string> Snapshot => new Dictionary<string, string>(values, StringComparer.Ordinal);

    /// <summary>The text under <paramref name="key"/>, or empty text when absent.</summary>
    public string GetString(string key) => values.TryGetValue(key, out var v) ? v : string.Empty;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>Writes the whole store to disk, crash-safe. Throws on an I/O failure (the old file stays).</summary>
    public void Save()
    {
        var bytes = Serialize(values);
        Checkpoint("begin");
        using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            var half = bytes.Length / 2;
            stream.Write(bytes, 0, half);
            Checkpoint("temp-half-written");
            stream.Write(bytes, half, bytes.Length - half);
            stream.Flush(flushToDisk: true);
        }

        Checkpoint("temp-flushed");
        if (File.Exists(path))
        {
            // The current main file is known good: it was loaded or written by us.
            File.Copy(path, backupPath, overwrite: true);
            Checkpoint("backup-written");
        }

        File.Move(tempPath, path, overwrite: true);
        Checkpoint("renamed");
        FlushDirectory(Path.GetDirectoryName(path)!);
    }

    private void Checkpoint(string name) => SaveCheckpoint?.Invoke(name);

    private void Load()
    {
        if (TryRead(path, out var main, out var mainError))
        {
            Fill(main);
            return;
        }

        if (mainError != null)
        {
            var aside = KeepAside(path);
            log.Error($"Preferences file {path} cannot be read ({mainError}); kept as {aside}");
        }

        if (TryRead(backupPath, out var backup, out var backupError))
        {
            Fill(backup);
            if (mainError != null || File.Exists(backupPath))
            {
                log.Warning($"Preferences restored from the backup {backupPath}");
            }

            return;
        }

        if (backupError != null)
        {
            var aside = KeepAside(backupPath);
            log.Error($"Preferences backup {backupPath} cannot be read ({backupError}); kept as {aside}");
        }
    }

    private void Fill(Dictionary<string, string> loaded)
    {
        foreach (var (k, v) in loaded)
        {
            values[k] = v;
        }
    }

    /// <summary>False with a null error when the file does not exist; false with the reason when it is unreadable.</summary>
    private static bool TryRead(string file, out Dictionary<string, string> result, out string? error)
    {
        result = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        if (!File.Exists(file))
        {
            return false;
        }

        try
        {
            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    error = $"value of '{p.Name}' is not a string";
                    return false;
                }

                result[p.Name] = p.Value.GetString()!;
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = e.Message;
            return false;
        }
    }

    private static string KeepAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = $"{file}.unreadable-{stamp}";
        try
        {
            File.Move(file, aside, overwrite: false);
            return aside;
        }
        catch (IOException)
        {
            return file;
        }
    }

    private static byte[] Serialize(Dictionary<string, string> data)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in data)
            {
                writer.WriteString(k, v);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void FlushDirectory(string directory)
    {
        // A rename is durable only once its folder is flushed; not every platform lets a folder be opened.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            using var handle = File.OpenHandle(directory, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data file itself is flushed; only the rename's durability is weaker here.
        }
    }
}
