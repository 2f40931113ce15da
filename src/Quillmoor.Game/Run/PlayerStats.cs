using System.Globalization;
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;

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
    private readonly Datahandling datahandle = new();

    public PlayerStats() => StartOrder = -100;

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        var placeholder = Engine.Settings.Get(GameSettings.PlaceholderClientKey);
        if (!prefs.HasKey("SetupComplete"))
        {
            datahandle.SetData("Highscore", 0.0f.ToString(CultureInfo.CurrentCulture));
            prefs.SetString("Username", string.Empty);
            prefs.SetString("HighscoreTrackList", string.Empty);
            datahandle.SetData("ClientKey", placeholder);
            prefs.SetString("SetupComplete", "true");
            datahandle.SetData("Coins", "0");
            datahandle.SetData("MaxStamina", "150");
            datahandle.SetData("StaminaRegenSec", "10");
            datahandle.SetData("StaminaDurationSec", "10");
            datahandle.SetData("RageModeDurationSec", "5");
            prefs.Save();
        }
        else if (datahandle.GetData("ClientKey") != placeholder)
        {
            // Runs up to its first wait for the server here; the rest comes back on the main thread later.
            UpdateServerHighscore().Forget("Highscore sync");
        }

        LoadPlayerStats();
        Stamina = MaxStamina;
    }

    /// <summary>Reads the stored progress into the fields; a value that does not parse stops the load there.</summary>
    public void LoadPlayerStats()
    {
        var culture = CultureInfo.CurrentCulture;
        Coins = int.Parse(datahandle.GetData("Coins"), NumberStyles.Integer, culture);
        Highscore = float.Parse(datahandle.GetData("Highscore"), NumberStyles.Float, culture);
        Username = Engine.Prefs.GetString("Username");
        ClientKey = datahandle.GetData("ClientKey");
        MaxStamina = float.Parse(datahandle.GetData("MaxStamina"), NumberStyles.Float, culture);
        StaminaRegenSec = float.Parse(datahandle.GetData("StaminaRegenSec"), NumberStyles.Float, culture);
        StaminaDurationSec = float.Parse(datahandle.GetData("StaminaDurationSec"), NumberStyles.Float, culture);
        RageModeDurationSec = float.Parse(datahandle.GetData("RageModeDurationSec"), NumberStyles.Float, culture);
    }

    /// <summary>
    /// Raises the server's score for this account to the stored best distance when that is higher.
    /// Never lowers it and never writes the store. Resumes on the main thread.
    /// </summary>
    public async Task UpdateServerHighscore()
    {
        var net = new Networking();
        var serverScore = await net.GetCurrentHighscore();
        var stored = ParseStoredHighscore();
        if (stored > (float)serverScore)
        {
            await net.NewHighscore(ParseStoredHighscore());
        }
    }

    private float ParseStoredHighscore() =>
        float.Parse(datahandle.GetData("Highscore"), NumberStyles.Float, CultureInfo.CurrentCulture);
}
