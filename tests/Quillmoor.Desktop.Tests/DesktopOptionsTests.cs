/*
 * Checks how command line and environment variables become DesktopOptions, and what the program
 * does with input it cannot use. Variables come from a lookup function passed in, so the tests
 * don't depend on the machine's own environment. Good input goes through Parse, which fails the
 * test if parsing fails. Bad input comes from the UnusableValues table and is tried twice, on the
 * parser for its message and on Program.Run for its exit code. Tests that could touch the disk
 * work inside a TempFolder.
 */
using Quillmoor.Desktop.Tests.Support;
using Quillmoor.Game;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Device;

namespace Quillmoor.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Answers null for any name, which stands for a variable that is not set.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    /// <summary>
    /// Parses input that must be valid. The parser's message is handed to the assertion, so a
    /// failing test shows why the input was refused.
    /// </summary>
    private static DesktopOptions Parse(string[] args, Func<string, string?>? environment = null)
    {
        Assert.True(DesktopOptions.TryParse(args, environment ?? NoEnvironment, out var options, out var message), message);
        return options;
    }

    [Fact]
    public void Options_are_read_into_their_values()
    {
        var o = Parse(["--profile", "/tmp/p", "--frames", "12", "--report", "/tmp/r.json", "--screenshot", "/tmp/s.png",
            "--autopilot", "--server", "http://leaderboard.invalid/", "--platform", "android"]);

        Assert.Equal("/tmp/p", o.ProfileDirectory);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/r.json", o.ReportPath);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.True(o.Autopilot);
        Assert.False(o.Headless);
        Assert.Equal("http://leaderboard.invalid/", o.ServerUrl);
        Assert.True(o.ServerGiven);
        Assert.Equal(AppPlatform.Android, o.Platform.Platform);
    }

    [Fact]
    public void Defaults_run_until_closed_on_the_desktop_platform_without_report()
    {
        // With this one variable answered, the expected profile folder can be worked out without
        // looking at the real home folder.
        var o = Parse([], name => name == "XDG_CONFIG_HOME" ? "/home/u/.cfg" : null);

        // Zero frames stands for no limit: the game runs until it is closed.
        Assert.Equal(0, o.Frames);
        Assert.Null(o.ReportPath);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Autopilot);
        Assert.False(o.ServerGiven);
        // The desktop is reported as Other; Android is one of the platforms with a value of its
        // own.
        Assert.Equal(AppPlatform.Other, o.Platform.Platform);
        Assert.Equal(Path.Combine("/home/u/.cfg", "quillmoor"), o.ProfileDirectory);
    }

    [Fact]
    public void An_option_overrides_its_environment_variable()
    {
        Func<string, string?> env = name => name switch
        {
            "QUILLMOOR_SERVER_URL" => "http://from-env.invalid",
            "QUILLMOOR_PROFILE" => "/tmp/from-env",
            _ => null,
        };

        // With no arguments the variables take effect; below, the same variables are still set and
        // the option wins.
        Assert.Equal("/tmp/from-env", Parse([], env).ProfileDirectory);
        Assert.Equal("http://from-env.invalid", Parse([], env).ServerUrl);
        Assert.Equal("http://127.0.0.1:1", Parse(["--server", "http://127.0.0.1:1"], env).ServerUrl);
        Assert.Equal("/tmp/other", Parse(["--profile", "/tmp/other"], env).ProfileDirectory);
    }

    /// <summary>
    /// Bad values against the message they give. "{temp}" stands for a fresh folder of the test holding one
    /// file, "afile"; every row but the profile ones aims the profile at a folder that does not exist yet.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> UnusableValues { get; } = new()
    {
        { ["--bogus"], null, null, "Unknown option '--bogus'" },
        { ["stray"], null, null, "Unexpected argument 'stray'" },
        { ["--frames"], null, null, "Option '--frames' needs a value" },
        { ["--frames", "many"], null, null, "Option '--frames' must be a whole number from 0 to 2147483647 (given: 'many')" },
        { ["--frames", "-1"], null, null, "Option '--frames' must be a whole number from 0 to 2147483647" },
        { ["--frames", "99999999999"], null, null, "Option '--frames' must be a whole number from 0 to 2147483647" },
        { ["--fps", "-1"], null, null, "Option '--fps' must be a whole number from 0 to 1000 (given: '-1')" },
        { ["--fps", "fast"], null, null, "Option '--fps' must be a whole number from 0 to 1000" },
        { [], "QUILLMOOR_FPS", "1e9", "Environment variable QUILLMOOR_FPS must be a whole number from 0 to 1000" },
        { ["--vsync", "maybe"], null, null, "Option '--vsync' must be true or false" },
        { ["--platform", "amiga"], null, null, "Option '--platform' must be one of: desktop, android, ios" },
        { ["--signing-key", "short"], null, null, "Option '--signing-key' must be exactly 32 printable ASCII characters without blanks (given: 5 characters)" },
        { [], "QUILLMOOR_SIGNING_KEY", new string('k', 33), "Environment variable QUILLMOOR_SIGNING_KEY must be exactly 32 printable ASCII characters" },
        { [], "QUILLMOOR_STORE_KEY_COINS", "tooShort", "Environment variable QUILLMOOR_STORE_KEY_COINS must be exactly 32 printable ASCII characters" },
        { [], "QUILLMOOR_STORE_KEY_HIGHSCORE", "abcdefghijklmnop qrstuvwxyz01234", "Environment variable QUILLMOOR_STORE_KEY_HIGHSCORE must be exactly 32" },
        { [], "QUILLMOOR_STORE_KEY_MAXSTAMINA", "abcdefghijklmnopqrstuvwxyz01234\u00e9", "Environment variable QUILLMOOR_STORE_KEY_MAXSTAMINA must be exactly 32" },
        { [], "QUILLMOOR_STORE_KEY_COINS", Settings.Defaults(GameSettings.All).Get(GameSettings.HighscoreKey), "The seven store keys (QUILLMOOR_STORE_KEY_...) must all be different" },
        { ["--server", "notaurl"], null, null, "Option '--server' must be an http:// or https:// address with a host name (and no query) (given: 'notaurl')" },
        { ["--server", "ftp://x"], null, null, "Option '--server' must be an http:// or https:// address" },
        { ["--server", "http://x/?a=1"], null, null, "Option '--server' must be an http:// or https:// address" },
        { [], "QUILLMOOR_CONNECTIVITY_URL", "/generate_204", "Environment variable QUILLMOOR_CONNECTIVITY_URL must be an http:// or https:// address" },
        { ["--profile", "{temp}/afile"], null, null, "is a file, not a folder" },
        { ["--profile", "{temp}/afile/profile"], null, null, "cannot be made: {temp}/afile is a file" },
        { [], "QUILLMOOR_PROFILE", "{temp}/afile", "is a file, not a folder" },
        { ["--report", "{temp}"], null, null, "Option '--report' names a folder" },
        { ["--headless", "--screenshot", "{temp}/x.png"], null, null, "Option '--screenshot' needs a window" },
    };

    /// <summary>
    /// A row holds the arguments, a variable with its value (both null if none is set) and a part
    /// of the expected message. Some rows are wrong in one respect only: the HIGHSCORE key has 32
    /// characters but one is a blank, the MAXSTAMINA key has 32 but the last is not ASCII, and the
    /// second COINS key is well formed but equals the highscore key's default. A new row that makes
    /// files or folders would fail the check of the folder's contents.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableValues))]
    public void An_unusable_value_says_what_is_wrong_and_exits_with_code_two_before_anything_is_made(string[] args, string? variable, string? value, string message)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("afile"), "not a folder");
        // Used on arguments, variable and expected message alike, so a message that names a path
        // is compared with the real one.
        string Place(string text) => text.Replace("{temp}", temp.Path, StringComparison.Ordinal);
        // Rows without a profile get one that does not exist yet, so that making it too early
        // would show. It goes in front because the row with a bare '--frames' must still end
        // without a value.
        string[] withProfile = args.Contains("--profile") || variable == "QUILLMOOR_PROFILE" ? args : ["--profile", "{temp}/profile", .. args];
        var placed = withProfile.Select(Place).ToArray();
        // The value is read just for the row's own variable. In rows without one, variable is null
        // and no name matches it.
        Func<string, string?> environment = name => name == variable ? Place(value!) : null;

        Assert.False(DesktopOptions.TryParse(placed, environment, out _, out var said));
        Assert.Contains(Place(message), said, StringComparison.Ordinal);
        // The message must fit on one line of the terminal.
        Assert.DoesNotContain('\n', said);
        // The same input through the whole program: it has to stop at the options, before a game
        // is started.
        Assert.Equal(Program.UsageError, Program.Run(placed, environment));
        // The file written above is still the sole entry, so neither a profile nor a report or log
        // was left behind.
        Assert.Equal([temp.File("afile")], Directory.GetFileSystemEntries(temp.Path));
        // A signing key must not be repeated in the message, which gives its length instead:
        // 'short' becomes '5 characters'. The key is the variable's value or, where that is null,
        // the last argument of the row.
        if (variable == "QUILLMOOR_SIGNING_KEY" || args.Contains("--signing-key"))
        {
            Assert.DoesNotContain(Place(value ?? args[^1]), said, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_profile_folder_that_is_missing_is_made_when_the_game_starts()
    {
        using var temp = new TempFolder();
        // Its parent folders are missing too, so the start has to make the whole path.
        var profile = temp.File("a/b/profile");

        // Help wins over the other options: the run ends with zero before the profile is touched.
        Assert.Equal(0, Program.Run(["--help", "--profile", profile], NoEnvironment));
        Assert.False(Directory.Exists(profile), "--help makes nothing");
        Assert.Equal(0, Program.Run(["--headless", "--frames", "1", "--scene", "EngineDemo", "--profile", profile], NoEnvironment));
        Assert.True(Directory.Exists(profile));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_zero()
    {
        // Asking for help counts as a successful parse, so the settings are there to build the
        // usage text from.
        var o = Parse(["--help"]);
        var usage = DesktopOptions.Usage(o.Settings);

        foreach (var option in new[] { "--profile", "--frames", "--screenshot", "--report", "--headless", "--autopilot", "--server", "--platform", "--help" })
        {
            Assert.Contains(option, usage, StringComparison.Ordinal);
        }

        // The short form is tried on the program itself, which has to end normally.
        Assert.Equal(0, Program.Run(["-h"], NoEnvironment));
    }

    [Fact]
    public void GameSettings_are_known_to_the_desktop()
    {
        var o = Parse([]);

        // One key of the game and one of the platform: both sets must be registered in the same
        // Settings, or looking up a value of the missing set would fail.
        Assert.True(o.Settings.Has(GameSettings.AESSecurityKey));
        Assert.True(o.Settings.Has(PlatformSettings.TargetFrameRate));
    }
}
