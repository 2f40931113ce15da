using Quillmoor.Desktop.Tests.Support;
using Quillmoor.Game;
using Quillmoor.Platform;

namespace Quillmoor.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    private static DesktopOptions Parse(string[] args, Func<string, string?>? environment = null)
    {
        Assert.True(DesktopOptions.TryParse(args, environment ?? NoEnvironment, out var options, out var message), message);
        return options;
    }

    [Fact]
    public void OptionsAreReadIntoTheirValues()
    {
        var o = Parse(["--profile", "/tmp/p", "--frames", "12", "--report", "/tmp/r.json", "--screenshot", "/tmp/s.png",
            "--autopilot", "--server", "http://127.0.0.1:9/", "--platform", "android"]);

        Assert.Equal("/tmp/p", o.ProfileDirectory);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/r.json", o.ReportPath);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.True(o.Autopilot);
        Assert.False(o.Headless);
        Assert.Equal("http://127.0.0.1:9/", o.ServerUrl);
        Assert.True(o.ServerGiven);
        Assert.Equal(AppPlatform.Android, o.Platform.Platform);
    }

    [Fact]
    public void DefaultsRunUntilClosedOnTheDesktopPlatformWithoutReport()
    {
        var o = Parse([], name => name == "XDG_CONFIG_HOME" ? "/home/u/.cfg" : null);

        Assert.Equal(0, o.Frames);
        Assert.Null(o.ReportPath);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Autopilot);
        Assert.False(o.ServerGiven);
        Assert.Equal(AppPlatform.Other, o.Platform.Platform);
        Assert.Equal(Path.Combine("/home/u/.cfg", "quillmoor"), o.ProfileDirectory);
    }

    [Fact]
    public void AnOptionOverridesItsEnvironmentVariable()
    {
        Func<string, string?> env = name => name switch
        {
            "QUILLMOOR_SERVER_URL" => "http://from-env.invalid",
            "QUILLMOOR_PROFILE" => "/tmp/from-env",
            _ => null,
        };

        Assert.Equal("/tmp/from-env", Parse([], env).ProfileDirectory);
        Assert.Equal("http://from-env.invalid", Parse([], env).ServerUrl);
        Assert.Equal("http://127.0.0.1:1", Parse(["--server", "http://127.0.0.1:1"], env).ServerUrl);
        Assert.Equal("/tmp/other", Parse(["--profile", "/tmp/other"], env).ProfileDirectory);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames")]
    [InlineData("--platform", "amiga")]
    [InlineData("--headless", "--screenshot", "/tmp/x.png")]
    [InlineData("stray")]
    [InlineData("--fps", "fast")]
    [InlineData("--vsync", "maybe")]
    public void AnUnusableCommandLineExitsWithCodeTwo(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, NoEnvironment, out _, out var message));
        Assert.NotEmpty(message);
        Assert.Equal(Program.UsageError, Program.Run(args, NoEnvironment));
    }

    [Fact]
    public void HelpListsEveryOptionAndExitsWithZero()
    {
        var o = Parse(["--help"]);
        var usage = DesktopOptions.Usage(o.Settings);

        foreach (var option in new[] { "--profile", "--frames", "--screenshot", "--report", "--headless", "--autopilot", "--server", "--platform", "--help" })
        {
            Assert.Contains(option, usage, StringComparison.Ordinal);
        }

        Assert.Equal(0, Program.Run(["-h"], NoEnvironment));
    }

    [Fact]
    public void GameSettingsAreKnownToTheDesktop()
    {
        var o = Parse([]);

        Assert.True(o.Settings.Has(GameSettings.AESSecurityKey));
        Assert.True(o.Settings.Has(PlatformSettings.TargetFrameRate));
    }
}
