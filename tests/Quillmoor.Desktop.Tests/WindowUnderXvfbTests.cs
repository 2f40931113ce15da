/*
 * Starts the built desktop host as a child process under xvfb-run and checks it from outside, by
 * its exit code, console output, screenshot, JSON report and log file. RunUnderXvfb finds the
 * tools, skips the test where they are missing, and hands the command line to ChildProcess. Every
 * test gives the host a profile inside its own temporary folder, so runs share no saved state. The
 * exit code is checked first, with the output in the message, because the later checks mean little
 * after a failed run.
 */
using System.Text.Json;
using Quillmoor.Desktop.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Desktop.Tests;

/// <summary>The real desktop host in a real window, on a virtual X display.</summary>
public sealed class WindowUnderXvfbTests
{
    [SkippableFact]
    public void Window_draws_the_demo_screenshots_it_and_writes_the_report()
    {
        using var temp = new TempFolder();
        // Nothing here creates the pictures folder, so the host has to make it before it can save.
        var shot = temp.File("pictures/shot.png");
        var report = temp.File("report.json");
        var profile = temp.File("profile");

        var (exit, output) = RunUnderXvfb(["--scene", "EngineDemo", "--frames", "60", "--screenshot", shot, "--report", report, "--profile", profile]);

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var picture = PngReader.Decode(File.ReadAllBytes(shot));
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        // Two checks against an empty picture: many colours must occur, and no single one may
        // cover 60% of the 518,400 pixels, which is 311,040. A flat background with a few details
        // could pass the first check alone.
        Assert.True(picture.DistinctColours() > 200, $"Only {picture.DistinctColours()} colours: the picture looks blank.");
        Assert.True(picture.ShareOfCommonestColour() < 0.6, $"One colour covers {picture.ShareOfCommonestColour():P0} of the picture.");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(60, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("fixedSteps").GetInt64() > 0);
        Assert.Equal("EngineDemo", root.GetProperty("scene").GetString());
        Assert.Equal("window", root.GetProperty("host").GetString());
        foreach (var key in new[] { "p50", "p90", "p99", "max" })
        {
            Assert.True(root.GetProperty("frameMs").GetProperty(key).GetDouble() > 0, $"frameMs.{key}");
        }

        // A short run may finish without a garbage collection, so zero is accepted here, unlike
        // for the frame times above.
        foreach (var key in new[] { "gen0", "gen1", "gen2" })
        {
            Assert.True(root.GetProperty("gc").GetProperty(key).GetInt32() >= 0, $"gc.{key}");
        }

        Assert.True(root.GetProperty("allocatedBytes").GetInt64() > 0);
        Assert.True(root.GetProperty("liveObjects").GetInt32() > 0);
        Assert.True(File.Exists(Path.Combine(profile, "quillmoor.log")), "The log goes to the profile folder.");
    }

    [SkippableFact]
    public void Gate_chimes_through_raylib_audio_on_a_null_sound_device()
    {
        using var temp = new TempFolder();
        // ALSA's null device: raylib's audio opens (and drains at once) without a sound card.
        var home = temp.File("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var report = temp.File("report.json");

        // ALSA reads .asoundrc from the home folder, so HOME is redirected for the child only and
        // the user's own sound settings stay out of the test.
        var (exit, output) = RunUnderXvfb(["--scene", "EngineDemo", "--frames", "240", "--report", report, "--profile", temp.File("profile")], ("HOME", home));

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        Assert.Contains("sound: raylib audio", output, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The gate must be hit exactly once, so the frame count matters: the run has to be long
        // enough for the hit.
        Assert.Equal(1, json.RootElement.GetProperty("demo").GetProperty("triggerHits").GetInt32());
    }

    [SkippableFact]
    public void Without_a_sound_device_the_start_says_so_in_one_line_of_its_own()
    {
        using var temp = new TempFolder();
        // No sound server to reach and an ALSA default that names a card no machine has.
        var home = temp.File("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n");
        var profile = temp.File("profile");

        var (exit, output) = RunUnderXvfb(
            ["--scene", "EngineDemo", "--frames", "5", "--profile", profile],
            ("HOME", home),
            ("PULSE_SERVER", "unix:" + temp.File("no-such-socket")));

        // A missing sound device must not make the run fail.
        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        Assert.Contains("sound: no sound device; silent", output, StringComparison.Ordinal);
        // ALSA writes its messages to standard error, which ChildProcess merges into this text, so
        // they would show up here.
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: AUDIO", output, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("android", true)]
    [InlineData("desktop", false)]
    public void An_emulated_phone_draws_its_banner_along_the_bottom_and_the_desktop_none(string platform, bool banner)
    {
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");

        // The autopilot answers the consent question; the banner loads two seconds later.
        var (exit, output) = RunUnderXvfb(["--platform", platform, "--autopilot", "--frames", "280", "--screenshot", shot, "--profile", temp.File("profile")]);

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var picture = PngReader.Decode(File.ReadAllBytes(shot));
        // Left and right of the caption, half-way down the 50-unit strip.
        const int BannerColour = 0xEDE7D9;
        // Row 515 is 25 pixels above the bottom edge of the 540-pixel picture. On the desktop
        // neither point may have the banner's colour, so the same comparison serves both cases.
        foreach (var x in new[] { 120, 860 })
        {
            Assert.Equal(banner, picture.ColourAt(x, 540 - 25) == BannerColour);
        }
    }

    /// <summary>Runs the built desktop host on a fresh virtual display; skips (fails on CI) without xvfb-run.</summary>
    private static (int ExitCode, string Output) RunUnderXvfb(string[] args, params (string Name, string Value)[] environment)
    {
        // The SkipException counts as a skip only under SkippableFact or SkippableTheory, so every
        // test that calls this method needs one of them. With CI set to "true" the assertion fails
        // first, so a missing tool cannot pass unnoticed there.
        var xvfbRun = ChildProcess.FindOnPath("xvfb-run");
        if (xvfbRun is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is missing on CI: .ci/run installs xvfb and xauth.");
            throw new SkipException("xvfb-run is not installed (apt-get install xvfb xauth); the window test is skipped.");
        }

        var desktop = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Desktop.dll");
        Assert.True(File.Exists(desktop), $"The desktop host is built next to the tests: {desktop}");
        // The -a option lets xvfb-run choose a free display number, so runs at the same time do
        // not collide. A run over three minutes comes back as exit code -1 and fails the caller's
        // check.
        return ChildProcess.Run(xvfbRun, ["-a", ChildProcess.DotnetHost(), desktop, .. args], TimeSpan.FromMinutes(3), environment);
    }
}
