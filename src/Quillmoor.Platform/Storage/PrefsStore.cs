using System.Globalization;
using System.Text.Json;
using Quillmoor.Platform.Logging;

namespace Quillmoor.Platform.Storage;

/// <summary>
/// The persistent store of texts by key: one JSON object of string values in <c>prefs.json</c> of the
/// profile folder. Writes stay in memory until <see cref="Save"/>.
/// A save writes a temporary file, flushes it to disk, keeps the previous file as <c>prefs.json.bak</c>
/// (itself replaced whole) and renames the new file into place, so a crash at any moment leaves the old
/// or the new content, and a whole backup.
/// A file that cannot be read, for any reason, is logged and moved aside (never overwritten), and the backup
/// is used; only regular files are opened (a FIFO or a folder in their place is set aside unread). Where the
/// folder lets nothing be moved (read-only), an unreadable main file stays in place and every save fails
/// rather than write over it.
/// A main file that was read but lacks keys the backup holds (values lost, which the game puts back from the
/// backup at its own time) does not replace the backup at the next save: a save before that repair, such as a
/// first answer to a question, would otherwise leave no copy of those values on disk.
/// With background writes a save only takes the content on the calling thread; a writer thread makes the
/// saves durable in order, saves that come while one is written merging into one write, so a crash loses
/// at most the saves not yet on disk. A write that fails there is reported by the next save, which then
/// writes (and fails) on the calling thread as a save without a writer does. Main thread only (but the writer).
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly GameLog log;
    private readonly string path;
    private readonly string backupPath;
    private readonly string tempPath;
    private readonly string backupTempPath;
    private bool mainLeftInPlace;
    private bool mainLacksBackupKeys;
    private readonly bool writeInBackground;
    private readonly object writerGate = new();
    private byte[]? waiting;
    private bool writing;
    private Exception? writerFailure;

    /// <param name="writeInBackground">Save on a writer thread (the game's main thread must not wait for the disk); false writes in <see cref="Save"/> itself.</param>
    public PrefsStore(string profileDirectory, GameLog log, bool writeInBackground = false)
    {
        this.log = log;
        this.writeInBackground = writeInBackground;
        Directory.CreateDirectory(profileDirectory);
        path = Path.Combine(profileDirectory, FileName);
        backupPath = path + ".bak";
        tempPath = path + ".tmp";
        backupTempPath = backupPath + ".tmp";
        Load();
    }

    /// <summary>Full path of the main file.</summary>
    public string FilePath => path;

    /// <summary>Test hook: called at each named point of a save; throwing there simulates a crash.</summary>
    internal Action<string>? SaveCheckpoint { get; set; }

    public int Count => values.Count;

    /// <summary>
    /// The values of the backup file as they were when the store was opened (empty when there was no
    /// readable backup): the older version to fall back to for a value that the main file holds damaged.
    /// Later writes and saves do not change it.
    /// </summary>
    public IReadOnlyDictionary<string, string> Backup { get; private set; } = new Dictionary<string, string>().AsReadOnly();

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

    /// <summary>
    /// Writes the whole store to disk, crash-safe. Throws on an I/O failure (the old file stays). With
    /// background writes it returns once the content is taken; after a background write failed, the next
    /// save writes on the calling thread, and so throws as a save without a writer would.
    /// </summary>
    public void Save()
    {
        if (mainLeftInPlace)
        {
            // An unreadable main file is never saved over, nor copied over the backup as if it were good.
            if (!TryMoveAside(path, out _, out var error))
            {
                throw new IOException($"{FileName} cannot be read and cannot be moved aside ({error}); not saved over");
            }

            mainLeftInPlace = false;
        }

        var bytes = Serialize(values);
        if (!writeInBackground)
        {
            Write(bytes);
            return;
        }

        lock (writerGate)
        {
            if (writerFailure is null)
            {
                waiting = bytes;
                if (writing)
                {
                    return;
                }

                writing = true;
                ThreadPool.UnsafeQueueUserWorkItem(_ => WriteWaiting(), null);
                return;
            }
        }

        // The writer's last write failed: this save is written here, so that its failure (or success) is
        // the caller's to see, as without a writer.
        Flush();
        Write(bytes);
        lock (writerGate)
        {
            writerFailure = null;
        }
    }

    /// <summary>Returns once every save made so far is on disk or has failed (at once without background writes).</summary>
    public void Flush()
    {
        lock (writerGate)
        {
            while (writing)
            {
                Monitor.Wait(writerGate);
            }
        }
    }

    private void WriteWaiting()
    {
        while (true)
        {
            byte[] bytes;
            lock (writerGate)
            {
                if (waiting is null || writerFailure is not null)
                {
                    waiting = null;
                    writing = false;
                    Monitor.PulseAll(writerGate);
                    return;
                }

                bytes = waiting;
                waiting = null;
            }

            try
            {
                Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not an error yet: the next save writes on its caller's thread and reports it there.
                log.Debug($"Preferences could not be saved in the background: {e.Message}");
                lock (writerGate)
                {
                    writerFailure = e;
                }
            }
        }
    }

    private void Write(byte[] bytes)
    {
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
        if (File.Exists(path) && !mainLacksBackupKeys)
        {
            // The current main file is known good: it was loaded or written by us. The backup is replaced
            // whole too, since a torn backup is no fallback.
            File.Copy(path, backupTempPath, overwrite: true);
            FlushFile(backupTempPath);
            Checkpoint("backup-temp-flushed");
            File.Move(backupTempPath, backupPath, overwrite: true);
            Checkpoint("backup-written");
        }

        File.Move(tempPath, path, overwrite: true);
        Checkpoint("renamed");
        // From now on the main file is one this store wrote, from the values that the game has had its chance to repair.
        mainLacksBackupKeys = false;
        FlushDirectory(Path.GetDirectoryName(path)!);
    }

    private void Checkpoint(string name) => SaveCheckpoint?.Invoke(name);

    private void Load()
    {
        var main = Read(path);
        if (main.Error != null)
        {
            mainLeftInPlace = !SetAside(path, "Preferences file", main.Error);
        }

        var fromBackup = Read(backupPath);
        if (fromBackup.Error != null)
        {
            SetAside(backupPath, "Preferences backup", fromBackup.Error);
        }

        if (fromBackup.Values != null)
        {
            Backup = fromBackup.Values.AsReadOnly();
        }

        if (main.Values != null)
        {
            Fill(main.Values);
            mainLacksBackupKeys = fromBackup.Values?.Keys.Any(k => !main.Values.ContainsKey(k)) == true;
            if (mainLacksBackupKeys)
            {
                log.Debug($"Preferences file {path} lacks values that its backup holds; the backup stays until a save has replaced the file");
            }
        }
        else if (fromBackup.Values != null)
        {
            Fill(fromBackup.Values);
            log.Warning($"Preferences restored from the backup {backupPath}");
        }
    }

    private void Fill(Dictionary<string, string> loaded)
    {
        foreach (var (k, v) in loaded)
        {
            values[k] = v;
        }
    }

    /// <summary>
    /// The values of <paramref name="file"/>; no values and no error when nothing is there; no values
    /// and the reason when it is there but cannot be read, whatever the reason. Only regular files are opened.
    /// </summary>
    private static (Dictionary<string, string>? Values, string? Error) Read(string file)
    {
        if (!File.Exists(file) && !Directory.Exists(file))
        {
            return (null, null);
        }

        try
        {
            if (FileKind.NotRegular(file) is { } kind)
            {
                return (null, $"it is {kind}");
            }

            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, "not a JSON object");
            }

            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    return (null, $"value of '{p.Name}' is not a string");
                }

                result[p.Name] = p.Value.GetString()!;
            }

            return (result, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Invalid UTF-8 inside a string, for one, surfaces only when the string is taken out.
            return (null, e.Message);
        }
    }

    /// <summary>Moves an unreadable file aside for a person to look at; false (logged) when it has to stay.</summary>
    private bool SetAside(string file, string what, string error)
    {
        if (TryMoveAside(file, out var aside, out var moveError))
        {
            log.Error($"{what} {file} cannot be read ({error}); kept as {aside}");
            return true;
        }

        log.Error($"{what} {file} cannot be read ({error}) and cannot be moved aside ({moveError}); left in place");
        return false;
    }

    private static bool TryMoveAside(string file, out string aside, out string? error)
    {
        // A name for the file kept aside, for a person to find it by; no game time is read here.
#pragma warning disable RS0030
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        aside = $"{file}.unreadable-{stamp}";
        error = null;
        try
        {
            if (Directory.Exists(file))
            {
                Directory.Move(file, aside);
            }
            else
            {
                File.Move(file, aside, overwrite: false);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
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

    private static void FlushFile(string file)
    {
        using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.ReadWrite);
        RandomAccess.FlushToDisk(handle);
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
