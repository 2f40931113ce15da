/*
 * Checks how Settings.Resolve picks a value from the command line, the environment or the default,
 * and how secret values are kept out of the logs. Resolve receives the environment as a lookup
 * function, so the tests never touch real variables. The two secret tests hand the resolved
 * settings to a TestEngine, write through its log and then search what was recorded.
 */
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Platform.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// The definitions cover an ordinary setting, a secret one and a flag. The flag has null for
    /// its environment name, so it can be given on the command line alone.
    /// </summary>
    private static readonly SettingDefinition[] Definitions =
    [
        new("Server", "https://default.example", "QUILLMOOR_SERVER_URL", "server"),
        new("SigningKey", "built-in-key", "QUILLMOOR_SIGNING_KEY", "signing-key", IsSecret: true),
        new("Headless", "false", null, "headless", IsFlag: true),
    ];

    [Theory]
    [InlineData(null, new string[0], "https://default.example")]
    [InlineData("https://env.example", new string[0], "https://env.example")]
    [InlineData("https://env.example", new[] { "--server", "https://cli.example" }, "https://cli.example")]
    [InlineData(null, new[] { "--server=https://inline.example" }, "https://inline.example")]
    [InlineData("", new string[0], "https://default.example")]
    public void The_command_line_overrides_the_environment_which_overrides_the_default(string? environment, string[] args, string expected)
    {
        var settings = Settings.Resolve(Definitions, args, name => name == "QUILLMOOR_SERVER_URL" ? environment : null);

        Assert.Equal(expected, settings.Get("Server"));
        // An empty environment value counts as not given, just like a missing one: the default
        // applies and IsGiven is false.
        Assert.Equal(!string.IsNullOrEmpty(environment) || args.Length > 0, settings.IsGiven("Server"));
    }

    [Fact]
    public void A_flag_takes_no_value()
    {
        // If the flag took a value it would swallow "--server" and leave "x" as a stray word,
        // which is an error.
        var settings = Settings.Resolve(Definitions, ["--headless", "--server", "x"], _ => null);

        Assert.True(settings.GetBool("Headless"));
        Assert.Equal("x", settings.Get("Server"));
    }

    [Theory]
    [InlineData(new[] { "--colour", "red" }, "--colour")]
    [InlineData(new[] { "--server" }, "--server")]
    [InlineData(new[] { "stray" }, "stray")]
    public void A_bad_command_line_fails_with_a_message_naming_the_culprit(string[] args, string named)
    {
        var error = Assert.Throws<ArgumentException>(() => Settings.Resolve(Definitions, args, _ => null));

        // The cases are an unknown option, an option without its value and a word that belongs to
        // no option. For the first, the message must name the option and not the value after it.
        Assert.Contains($"'{named}'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_secret_setting_never_reaches_a_log_line()
    {
        const string Secret = "k3y-Th4t-Must-N0t-Leak";
        var settings = Settings.Resolve(Definitions, ["--signing-key", Secret], _ => null);
        using var t = new TestEngine(settings, logToFile: true);
        var log = t.Engine.Log;

        log.Info($"using key {Secret}");
        // The secret sits in the outer message and is the whole of the inner one, so masking has
        // to reach nested exceptions.
        log.Warning("signing failed", new InvalidOperationException($"bad key {Secret}", new FormatException(Secret)));
        // Two occurrences back to back fail a mask that replaces just the first.
        log.Error("wrapped", new AggregateException(new InvalidOperationException($"{Secret}{Secret}")));
        // This exception is caught and logged by the engine, not by a direct log call here.
        t.Load(scene => Scenes.SceneBuild.Recorder(scene, "Thrower", []).OnUpdate = _ => throw new InvalidOperationException($"token for {Secret} refused"));
        t.Step();
        // Disposed ahead of the using so that the log file is finished before it is read.
        t.Engine.Dispose();

        var lines = t.Log.Lines.Select(l => l.Line).ToList();
        Assert.True(lines.Count >= 4);
        // The rest of the message must survive; dropping the whole line would also hide the secret
        // but lose the error.
        Assert.Contains(lines, l => l.Contains("token for", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Secret, StringComparison.Ordinal));
        var file = File.ReadAllText(Path.Combine(t.ProfileDirectory, "quillmoor.log"));
        Assert.Contains("token for", file, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, file, StringComparison.Ordinal);
    }

    [Fact]
    public void A_secrets_default_value_is_masked_too()
    {
        using var t = new TestEngine(Settings.Defaults(Definitions));

        t.Engine.Log.Error("failed", new InvalidOperationException("key was built-in-key"));

        Assert.DoesNotContain("built-in-key", t.Log.AllText, StringComparison.Ordinal);
    }
}
