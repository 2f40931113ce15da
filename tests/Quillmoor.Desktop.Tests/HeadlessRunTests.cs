using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quillmoor.Desktop.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Desktop.Tests;

/// <summary>The headless runner, in this process: virtual time, no window, no raylib.</summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public void Five_thousand_headless_frames_run_the_demo_smoothly_and_report_it()
    {
        using var temp = new TempFolder();
        var report = temp.File("r.json");
        var profile = temp.File("profile");

        var exit = Program.Run(["--headless", "--scene", "EngineDemo", "--frames", "5000", "--report", report, "--profile", profile], _ => null);

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(5000, root.GetProperty("frames").GetInt32());
        // 5000 frames of 1/70 s at 0.02 s per step: 3571.4 steps.
        var expectedSteps = 5000 * (1.0 / 70.0) / 0.02;
        Assert.InRange(root.GetProperty("fixedSteps").GetInt64(), (long)expectedSteps - 1, (long)expectedSteps + 1);
        Assert.Equal("EngineDemo", root.GetProperty("scene").GetString());
        Assert.Equal("headless", root.GetProperty("host").GetString());

        var demo = root.GetProperty("demo");
        Assert.True(demo.GetProperty("landed").GetBoolean());
        Assert.True(demo.GetProperty("runnerMaxSpeed").GetDouble() >= 143.9, "The runner reaches 144 units/s.");
        // About 64 s at top speed after the ramp: well past 9,000 units, where seams and float precision would show.
        Assert.True(demo.GetProperty("distance").GetDouble() > 9000, $"distance {demo.GetProperty("distance")}");
        Assert.Equal(0, demo.GetProperty("hops").GetInt32());
        Assert.True(demo.GetProperty("maxGroundedVerticalSpeed").GetDouble() < 0.5, "No bumps on the seams.");
        Assert.True(demo.GetProperty("groundedSteps").GetInt32() > 3500);
        Assert.Equal(1, demo.GetProperty("triggerHits").GetInt32());
        Assert.True(File.Exists(Path.Combine(profile, "quillmoor.log")));

        // NOTE: holds while no test in this assembly draws in-process (the window test runs a child process).
        var modules = Process.GetCurrentProcess().Modules.Cast<ProcessModule>().Select(m => m.ModuleName);
        Assert.DoesNotContain(modules, m => m.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Autopilot_signs_up_and_plays_run_after_run_headless_with_the_embedded_server()
    {
        using var temp = new TempFolder();
        var report = temp.File("r.json");
        var profile = temp.File("profile");

        var exit = Program.Run(["--headless", "--autopilot", "--frames", "60000", "--report", report, "--profile", profile], _ => null);

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        // The run may end during one of the autopilot's visits after a death.
        var scene = root.GetProperty("scene").GetString();
        Assert.Contains(scene, new[] { "GameplayScene", "LeaderboardScene", "ShopScene" });
        // A fresh profile: the autopilot signs up on the screen, plays, dies and starts again through the menu.
        // Some runs go far past 10,000 units, and the visits to the shop and leaderboard take frames too, so
        // the test gives twice the 30,000 frames that two runs usually need.
        Assert.StartsWith("Pilot", root.GetProperty("username").GetString(), StringComparison.Ordinal);
        Assert.True(root.GetProperty("runs").GetInt32() >= 2, $"runs {root.GetProperty("runs")}");
        if (scene == "GameplayScene")
        {
            Assert.Contains(root.GetProperty("screen").GetString(), new[] { "menu", "running", "dead" });
        }
        // The autopilot is flawless below a speed of 60 (x = 3000); past that it starts to make mistakes, so
        // most runs end after 4200, where the speed stops growing, and some a little before.
        Assert.True(root.GetProperty("distance").GetDouble() >= 3000, $"distance {root.GetProperty("distance")}");
        Assert.True(root.GetProperty("deaths").GetInt32() >= 1);
        Assert.True(root.GetProperty("coins").GetInt32() > 0, "The coins of a run are stored at its death.");
        // The consent question of the first start is answered, and after the first death the shop buys upgrades.
        Assert.Equal("false", new Quillmoor.Platform.Storage.PrefsStore(profile, new Quillmoor.Platform.Logging.GameLog()).GetString(Quillmoor.Game.Storage.StoredKeys.HasConsent));
        Assert.True(root.GetProperty("upgrades").GetProperty("maxStamina").GetDouble() > 150, $"upgrades {root.GetProperty("upgrades")}");
        if (scene == "GameplayScene")
        {
            // Copies left behind are removed: what lives stays bounded however far the run went.
            Assert.InRange(root.GetProperty("liveObjects").GetInt32(), 10, 400);
            Assert.InRange(root.GetProperty("physicsBodies").GetInt32(), 1, 300);
        }

        Assert.True(File.Exists(Path.Combine(profile, "leaderboard.db")), "Without a server address the game runs its own.");
    }

    [Theory]
    [InlineData("30", 700, 23.3333, 1166)]
    [InlineData("70", 700, 10.0, 500)]
    [InlineData("0", 700, 14.0, 700)]
    public void Headless_frames_last_one_frame_of_the_target_rate(string fps, int frames, double seconds, long steps)
    {
        using var temp = new TempFolder();
        var report = temp.File("r.json");

        var exit = Program.Run(["--headless", "--scene", "EngineDemo", "--fps", fps, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report", report, "--profile", temp.File("profile"), "--server", "http://127.0.0.1:9"], _ => null);

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(seconds, json.RootElement.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.InRange(json.RootElement.GetProperty("fixedSteps").GetInt64(), steps - 1, steps + 1);
    }

    [Fact]
    public void A_given_server_address_starts_no_server_of_its_own()
    {
        using var temp = new TempFolder();
        var profile = temp.File("profile");

        var exit = Program.Run(["--headless", "--frames", "3", "--profile", profile, "--server", Loopback.ClosedUrl()], _ => null);

        Assert.Equal(0, exit);
        Assert.False(File.Exists(Path.Combine(profile, "leaderboard.db")));
    }

    [Fact]
    public void Headless_run_without_report_leaves_no_report()
    {
        using var temp = new TempFolder();

        var exit = Program.Run(["--headless", "--frames", "3", "--profile", temp.File("profile")], _ => null);

        Assert.Equal(0, exit);
        Assert.DoesNotContain(Directory.GetFiles(temp.Path, "*.json", SearchOption.AllDirectories), f => Path.GetFileName(f) != "prefs.json");
    }
}
