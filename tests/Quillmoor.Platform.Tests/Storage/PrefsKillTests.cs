/*
 * Kills a helper process at varying moments while it saves preferences and checks that the file
 * left behind is one complete version. Both save modes, plain and background, go through 20 kills
 * in the same profile directory, so each round starts from what the previous one left. After a
 * kill the file is parsed as raw JSON first and then opened through PrefsStore, which must agree
 * and log no error.
 */
using System.Text.Json;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Storage;
using Quillmoor.Tests.Support;

namespace Quillmoor.Platform.Tests.Storage;

public sealed class PrefsKillTests
{
    private const string Helper = "Quillmoor.PrefsCrashHelper";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_process_killed_mid_save_leaves_a_whole_written_version(bool background)
    {
        using var t = new TestEngine();
        var helper = HelperAssembly();
        // The fixed seed repeats the same series of delays, from 0 to 39 ms, on each run.
        var random = new Random(20);
        long lastVersion = 0;
        for (var kill = 0; kill < 20; kill++)
        {
            using (var child = ChildProcess.Start(ChildProcess.DotnetHost(), background ? [helper, t.ProfileDirectory, "background"] : [helper, t.ProfileDirectory]))
            {
                // Waiting for this line makes sure the helper has reached its saving phase before
                // the delay starts.
                Assert.Equal("saving", ChildProcess.ReadLine(child, TimeSpan.FromSeconds(60)));
                Thread.Sleep(random.Next(0, 40));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            // Read as another tool would: the file alone, no store.
            var file = Path.Combine(t.ProfileDirectory, PrefsStore.FileName);
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            var version = long.Parse(json.RootElement.GetProperty("version").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            var payload = json.RootElement.GetProperty("payload").GetString()!;
            var unit = $"{version};";
            // The payload repeats its own version, such as "12;12;12;", so removing that unit must
            // leave nothing. A piece from version 13 would remain and fail the check.
            Assert.True(payload.Length >= 40_000 && payload.Replace(unit, string.Empty, StringComparison.Ordinal).Length == 0, $"payload of version {version} is not its own");
            // The version must grow with each kill, which shows that saves do reach the disk and
            // that the helper carries on from the stored number.
            Assert.True(version > lastVersion, $"version {version} after {lastVersion}");
            lastVersion = version;

            var sink = new MemoryLogSink();
            var log = new GameLog();
            log.AddSink(sink);
            Assert.Equal(version.ToString(System.Globalization.CultureInfo.InvariantCulture), new PrefsStore(t.ProfileDirectory, log).GetString("version"));
            Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);
        }
    }

    /// <summary>The helper's build next to this test assembly's (same configuration), built now when missing.</summary>
    private static string HelperAssembly()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = output.Parent!.Name;
        // From tests/project/bin/configuration/framework, the parents lead up through
        // configuration, bin and project to the tests folder.
        var testsFolder = output.Parent.Parent!.Parent!.Parent!.FullName;
        var project = Path.Combine(testsFolder, Helper);
        var assembly = Path.Combine(project, "bin", configuration, output.Name, Helper + ".dll");
        if (!File.Exists(assembly))
        {
            var (exit, text) = ChildProcess.Run(ChildProcess.DotnetHost(), ["build", project, "-c", configuration], TimeSpan.FromMinutes(5));
            // The build output becomes the failure message, so a broken helper build explains
            // itself.
            Assert.True(exit == 0, text);
        }

        return assembly;
    }
}
