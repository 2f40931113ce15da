/*
 * Checks the run report: the order, nesting and rounding of its JSON, how it is written to disk,
 * and the percentiles that RunRecorder works out.
 */
using System.Text.Json;
using Quillmoor.Desktop.Reporting;
using Quillmoor.Desktop.Tests.Support;

namespace Quillmoor.Desktop.Tests;

public sealed class RunReportTests
{
    [Fact]
    public void Report_keeps_the_order_of_its_keys_and_nests_sections()
    {
        var report = new RunReport().Set("frames", 3).Set("scene", "S").Set("ok", true);
        report.Section("frameMs").Set("p50", 1.23456789);
        // Setting a key again replaces its value but keeps its first place, ahead of 'scene'.
        report.Set("frames", 4);

        using var json = JsonDocument.Parse(report.ToJson());
        var keys = json.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["frames", "scene", "ok", "frameMs"], keys);
        Assert.Equal(4, json.RootElement.GetProperty("frames").GetInt32());
        // Numbers are rounded to four decimals.
        Assert.Equal(1.2346, json.RootElement.GetProperty("frameMs").GetProperty("p50").GetDouble());
        Assert.Same(report.Section("frameMs"), report.Section("frameMs"));
    }

    [Fact]
    public void Report_is_written_into_folders_that_do_not_exist_yet()
    {
        using var temp = new TempFolder();
        var path = temp.File("a/b/report.json");

        new RunReport().Set("frames", 1).WriteTo(path);

        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("frames").GetInt32());
        // No temporary file may stay next to the finished report.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(0.50, 5)]
    [InlineData(0.90, 9)]
    [InlineData(0.99, 10)]
    [InlineData(0.10, 1)]
    public void Percentiles_use_the_nearest_rank(double q, double expected)
    {
        // The rank is q times the count, rounded up: 0.99 * 10 = 9.9 gives the 10th value. An
        // empty list gives 0.
        double[] sorted = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

        Assert.Equal(expected, RunRecorder.Percentile(sorted, q));
        Assert.Equal(0, RunRecorder.Percentile([], q));
    }
}
