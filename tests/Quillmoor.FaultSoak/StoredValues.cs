using System.Text.Json;
using Quillmoor.Game;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Web;

namespace Quillmoor.FaultSoak;

/// <summary>
/// The progress one prefs file holds, as the game's own code reads it: the stored numbers that can be used
/// (the coins as a whole number), the names of those present at all, and the user name when there is one.
/// </summary>
internal sealed record StoredValues(IReadOnlyDictionary<string, double> Numbers, IReadOnlySet<string> Present, string? Username)
{
    /// <summary>The stored numbers that the report gives and that play only ever raises (the coins aside).</summary>
    public static readonly string[] NumberNames =
        [StoredKeys.Highscore, StoredKeys.Coins, StoredKeys.MaxStamina, StoredKeys.StaminaRegenSec, StoredKeys.StaminaDurationSec, StoredKeys.RageModeDurationSec];

    /// <summary>
    /// Whether a prefs file with these bytes is one the game must read: a JSON object whose values are all
    /// texts, with names and texts of valid UTF-8. Judged here on its own, so that a loader that refuses a good
    /// file shows.
    /// </summary>
    public static bool IsReadableFile(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                doc.RootElement.EnumerateObject().All(p => p.Name is not null && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is not null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The values of a readable prefs file, through the game's store and decryption in a scratch profile.</summary>
    public static StoredValues Of(byte[] prefs, string scratch) => WithStore(scratch, prefs, () =>
    {
        var store = Engine.Current.Prefs;
        var data = new Datahandling();
        var numbers = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var name in NumberNames)
        {
            double? value = name == StoredKeys.Coins ? WholeNumber(data, name) : data.TryGetNumber(name, out var number) ? number : null;
            if (value is { } usable)
            {
                numbers[name] = usable;
            }
        }

        var present = NumberNames.Where(store.HasKey).ToHashSet(StringComparer.Ordinal);
        return new StoredValues(numbers, present, store.HasKey(StoredKeys.Username) ? store.GetString(StoredKeys.Username) : null);
    });

    private static int? WholeNumber(Datahandling data, string name)
    {
        try
        {
            return StoredNumber.TryParse(data.GetData(name), out int value) ? value : null;
        }
        catch (StoredValueException)
        {
            return null;
        }
    }

    /// <summary>The stored text of <paramref name="plain"/> under <paramref name="name"/>: what the game writes for it.</summary>
    public static string Encrypted(string name, string plain, string scratch) => WithStore(scratch, null, () =>
    {
        new Datahandling().SetDataUnsaved(name, plain);
        return Engine.Current.Prefs.GetString(name);
    });

    private static T WithStore<T>(string scratch, byte[]? prefs, Func<T> read)
    {
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        if (prefs != null)
        {
            File.WriteAllBytes(Path.Combine(scratch, "prefs.json"), prefs);
        }

        // The game's defaults: a clean environment gives the child the same store keys.
        using var engine = new Engine(new EngineOptions
        {
            ProfileDirectory = scratch,
            Settings = Settings.Defaults(GameSettings.WithPlatform),
            Web = new OfflineWebClient("Reading stored values only."),
        });
        using var _ = engine.Enter();
        return read();
    }
}
