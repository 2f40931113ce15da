using System.Globalization;
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Threading;

namespace Quillmoor.Game.Run;

/// <summary>
/// The player's numbers: run tuning (speeds in units per second, stamina in points, durations in
/// seconds), the state of the run, and the progress loaded from the store. Owns the first-start setup
/// of the store, so it starts before every other component of the scene.
/// </summary>
public sealed class PlayerStats : Behaviour
{
    public float DefaultPlayerSpeed = 10.0f;
    public float PlayerSpeed;
    public float MaxSpeed = 80.0f;
    public float SpeedModifier = 1.0f;
    public float JumpForce = 600.0f;
    public int TotalJumpTicks = 30;
    public float UnitsToDoubleSpeed = 300.0f;
    public float Stamina;
    public float CoinsToGen100XFrom = 10.0f;
    public float CoinsToGen100XTo = 50.0f;
    public float ShrinkStaminaSec = 30.0f;
    public float SlowStaminaSec = 25.0f;
    public float MaxJumpStamina = 25.0f;
    public bool IsDead;
    public int Coins;
    public float Highscore;
    public string Username = string.Empty;
    public string ClientKey = string.Empty;
    public float MaxStamina;
    public float StaminaRegenSec;
    public float StaminaDurationSec;
    public float RageModeDurationSec;
    public bool IsRessurecting;


    // The first-start values in the order they are written (the mark follows them); an encrypted one carries
    // the test of a usable value. The client key's stands for the placeholder client key setting.
    private static readonly (string Name, string Default, Func<string, bool>? Encrypted)[] FirstStart =
    [
        (StoredKeys.Highscore, "0", IsNumber),
        (StoredKeys.Username, string.Empty, null),
        (StoredKeys.HighscoreTrackList, string.Empty, null),
        (StoredKeys.ClientKey, string.Empty, _ => true),
        (StoredKeys.Coins, "0", t => StoredNumber.TryParse(t, out int _)),
        (StoredKeys.MaxStamina, "150", IsNumber),
        (StoredKeys.StaminaRegenSec, "10", IsNumber),
        (StoredKeys.StaminaDurationSec, "10", IsNumber),
        (StoredKeys.RageModeDurationSec, "5", IsNumber),
    ];

    private readonly Datahandling datahandle = new();

    /// <summary>
    /// Whether <see cref=StoredKeys.Highscore/> holds the stored best distance: read from the store (or from its
    /// backup), or none was stored. False when the stored one cannot be read: <see cref=StoredKeys.Highscore/> is then
    /// a stand-in 0, which the death sequence never writes over and the death screen does not show as a best.
    /// Set by <see cref="LoadPlayerStats"/>.
    /// </summary>
    public bool HighscoreLoaded;

    // Names whose fallback was logged already: the statistics are loaded several times per scene load.
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public PlayerStats() => StartOrder = -100;

    protected override void Start()
    {
        var placeholder = Engine.Settings.Get(GameSettings.PlaceholderClientKey);
        var setUp = Engine.Prefs.HasKey(StoredKeys.SetupComplete);
        FillMissingValues(setUp, placeholder);
        if (setUp && (ReadStored(StoredKeys.ClientKey, AnyText, out string key, out _) ? key : placeholder) != placeholder)
        {
            // Runs up to its first wait for the server here; the rest comes back on the main thread later.
            UpdateServerHighscore().Forget("Highscore sync");
        }

        LoadPlayerStats();
        Stamina = MaxStamina;
    }

    /// <summary>
    /// Reads the stored progress into the fields, each value on its own: one that cannot be read is taken
    /// from the store's backup (and put back into the store), else from its first-start default, with a log line.
    /// </summary>
    public void LoadPlayerStats()
    {
        Coins = ReadStored(StoredKeys.Coins, StoredNumber.TryParse, out int coins, out _) ? coins : 0;
        HighscoreLoaded = ReadStored(StoredKeys.Highscore, StoredNumber.TryParse, out float highscore, out var absent) || absent;
        Highscore = highscore;
        Username = Engine.Prefs.GetString(StoredKeys.Username);
        ClientKey = ReadStored(StoredKeys.ClientKey, AnyText, out string key, out _) ? key : Engine.Settings.Get(GameSettings.PlaceholderClientKey);
        MaxStamina = ReadNumber(StoredKeys.MaxStamina);
        StaminaRegenSec = ReadNumber(StoredKeys.StaminaRegenSec);
        StaminaDurationSec = ReadNumber(StoredKeys.StaminaDurationSec);
        RageModeDurationSec = ReadNumber(StoredKeys.RageModeDurationSec);
    }

    /// <summary>
    /// Raises the server's score for this account to the stored best distance when that is higher.
    /// Never lowers it and never writes the store. Resumes on the main thread.
    /// </summary>
    public async Task UpdateServerHighscore()
    {
        var net = new Networking();
        var serverScore = await net.GetCurrentHighscore();
        if (ReadStored(StoredKeys.Highscore, StoredNumber.TryParse, out float stored, out _) && stored > (float)serverScore &&
            ReadStored(StoredKeys.Highscore, StoredNumber.TryParse, out float latest, out _))
        {
            // Read afresh for the report, as the stored value is what the server is brought up to.
            await net.NewHighscore(latest);
        }
    }

    /// <summary>
    /// The first-start setup, and at every later start its repair: every first-start value that is absent
    /// is written (the backup's when it holds a readable one, else the default), all in one save with the
    /// completion mark last. A value that is present is never replaced here.
    /// </summary>
    private void FillMissingValues(bool setUp, string placeholder)
    {
        var prefs = Engine.Prefs;
        var missing = FirstStart.Where(v => !prefs.HasKey(v.Name)).ToList();
        if (setUp && missing.Count == 0)
        {
            return;
        }

        if (!setUp && missing.Count < FirstStart.Length)
        {
            Log.Warning($"First-start setup found {FirstStart.Length - missing.Count} of its values stored without \"{StoredKeys.SetupComplete}\"; it fills only the missing ones");
        }

        var fromBackup = new List<string>();
        foreach (var (name, value, encrypted) in missing)
        {
            if (encrypted is null ? prefs.Backup.ContainsKey(name) : BackupHolds(name, encrypted))
            {
                prefs.SetString(name, prefs.Backup[name]);
                fromBackup.Add(name);
            }
            else if (encrypted is null)
            {
                prefs.SetString(name, value);
            }
            else
            {
                datahandle.SetDataUnsaved(name, name == StoredKeys.ClientKey ? placeholder : value);
            }
        }

        if (setUp)
        {
            var defaults = missing.Select(v => v.Name).Except(fromBackup);
            Log.Warning($"Stored values were missing and are filled in: {string.Join(", ", fromBackup.Select(n => n + " (from the backup)").Concat(defaults))}");
        }
        else
        {
            prefs.SetString(StoredKeys.SetupComplete, "true");
        }

        try
        {
            prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The first-start values are set but cannot be saved: {e.Message}");
        }
    }

    /// <summary>
    /// An encrypted value that <paramref name="parse"/> takes: the store's; else the backup's, which is put
    /// back into the store (reaching the disk with the next save); else false, with <paramref name="value"/>
    /// at its default. <paramref name="absent"/> tells a value never stored from a damaged one; only the
    /// latter is logged.
    /// </summary>
    private bool ReadStored<T>(string name, TryParse<T> parse, out T value, out bool absent)
    {
        absent = !Engine.Prefs.HasKey(name);
        string problem;
        try
        {
            if (parse(datahandle.GetData(name), out value))
            {
                return true;
            }

            problem = $"Stored value '{name}' is no usable number";
        }
        catch (StoredValueException e)
        {
            problem = e.Message;
        }

        if (TryBackup(name, parse, out value))
        {
            datahandle.RestoreBackupData(name);
            Report(name, $"{problem}; the backup's value is restored");
            return true;
        }

        if (!absent)
        {
            Report(name, $"{problem}; the backup holds no readable one, so the default is used");
        }

        value = default!;
        return false;
    }

    private bool TryBackup<T>(string name, TryParse<T> parse, out T value)
    {
        try
        {
            return parse(datahandle.GetBackupData(name), out value);
        }
        catch (StoredValueException)
        {
            value = default!;
            return false;
        }
    }

    private bool BackupHolds(string name, Func<string, bool> isValid) =>
        TryBackup(name, (string text, out string value) => isValid(value = text), out _);

    private void Report(string name, string message)
    {
        if (reported.Add(name))
        {
            Log.Warning(message);
        }
    }

    /// <summary>A stored number, or its first-start value when neither the store nor the backup has a usable one.</summary>
    private float ReadNumber(string name) =>
        ReadStored(name, StoredNumber.TryParse, out float value, out _)
            ? value
            : float.Parse(FirstStart.First(v => v.Name == name).Default, CultureInfo.InvariantCulture);

    private static bool IsNumber(string text) => StoredNumber.TryParse(text, out float _);

    private static bool AnyText(string text, out string value)
    {
        value = text;
        return true;
    }

    private GameLog Log => Engine.Log;

    private delegate bool TryParse<T>(string text, out T value);
}
