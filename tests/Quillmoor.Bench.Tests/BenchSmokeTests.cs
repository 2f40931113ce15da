/*
 * Starts the benchmark program as a child process and judges it from outside, by its exit code,
 * its output and the JSON it leaves. The theory writes that JSON into a temporary folder of its
 * own, which is deleted whether or not the checks pass. Benchmarks that need a window are started
 * through xvfb-run, whose path comes from a helper that can also skip or fail the test.
 */
using System.Text.Json;
using Quillmoor.Tests.Support;

namespace Quillmoor.Bench.Tests;

/// <summary>
/// Each benchmark in its short form, as its own process: it runs to the end and writes its JSON. The
/// figures of a short run prove nothing and are not looked at.
/// </summary>
public sealed class BenchSmokeTests
{
    /// <summary>
    /// Must stay skippable: the SkipException from XvfbRun would count as a failure under a plain
    /// Theory.
    /// </summary>
    [SkippableTheory]
    [InlineData("pacing", true)]
    [InlineData("split", true)]
    [InlineData("alloc", false)]
    [InlineData("soak", false)]
    [InlineData("prefs", false)]
    public void The_short_form_runs_and_writes_its_json(string benchmark, bool needsWindow)
    {
        var folder = Directory.CreateTempSubdirectory("quillmoor-bench-smoke-").FullName;
        try
        {
            var json = Path.Combine(folder, benchmark + ".json");
            var bench = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Bench.dll");
            string[] args = [bench, benchmark, "--short", "--json", json];
            // xvfb-run starts the dotnet host itself, so the host's path moves into the arguments;
            // -a lets it pick a free display number.
            var (exit, output) = needsWindow
                ? ChildProcess.Run(XvfbRun(), ["-a", ChildProcess.DotnetHost(), .. args], TimeSpan.FromMinutes(3))
                : ChildProcess.Run(ChildProcess.DotnetHost(), args, TimeSpan.FromMinutes(3));

            // Checked before the file is read, so a failed run shows its output and not just a
            // missing file.
            Assert.True(exit == 0, $"exit code {exit}:\n{output}");
            using var result = JsonDocument.Parse(File.ReadAllText(json));
            Assert.Equal(benchmark, result.RootElement.GetProperty("benchmark").GetString());
            Assert.True(result.RootElement.GetProperty("short").GetBoolean());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_option_is_refused_with_the_usage_exit_code()
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Bench.dll");

        var (exit, output) = ChildProcess.Run(ChildProcess.DotnetHost(), [bench, "alloc", "--frams", "10"], TimeSpan.FromMinutes(1));

        Assert.Equal(2, exit);
        Assert.Contains("unknown option --frams", output, StringComparison.Ordinal);
    }

    private static string XvfbRun()
    {
        if (ChildProcess.FindOnPath("xvfb-run") is { } found)
        {
            return found;
        }

        // On CI a missing tool fails here, before the skip below could hide it.
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is missing on CI: .ci/run installs xvfb and xauth.");
        throw new SkipException("xvfb-run is not installed (apt-get install xvfb xauth); the window benchmarks' smoke run is skipped.");
    }
}
