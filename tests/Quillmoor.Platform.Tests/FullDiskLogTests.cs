using Quillmoor.Platform.Logging;

namespace Quillmoor.Platform.Tests;

public sealed class FullDiskLogTests
{
    [SkippableFact]
    public void A_log_file_on_a_full_device_drops_its_lines_and_the_other_sinks_go_on()
    {
        // Linux's /dev/full refuses every write with "no space left on device", as a full disk does.
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full");
        using var full = TextWriterLogSink.ForFile("/dev/full");
        var memory = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(full);
        log.AddSink(memory);

        log.Info("first");
        log.Warning("second");

        Assert.Equal(2, memory.Lines.Count);
    }
}
