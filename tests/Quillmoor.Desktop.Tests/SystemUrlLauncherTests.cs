/*
 * Runs SystemUrlLauncher against handler paths inside a temporary folder and judges it by what the
 * handler recorded and what reached the log. The accepted addresses use a real shell script as
 * handler; the refused addresses and the failed start use a path where no file exists. Each call
 * to Open happens inside an entered engine, whose memory sink the test then searches.
 */
using Quillmoor.Desktop.Sharing;
using Quillmoor.Desktop.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;

namespace Quillmoor.Desktop.Tests;

/// <summary>The desktop's address opener, with a stand-in handler program that records what it was given.</summary>
public sealed class SystemUrlLauncherTests
{
    [SkippableTheory]
    [InlineData("https://twitter.com/intent/tweet?text=I%20just%20scored%2012%20%23Quillmoor")]
    [InlineData("http://quillmoor.example.com/Quillmoor/?a=1&b=$(touch%20x)")]
    public void A_web_address_goes_to_the_handler_as_its_one_argument_without_a_shell(string url)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());
        using var temp = new TempFolder();
        var record = temp.File("args.txt");
        var handler = temp.File("open.sh");
        // The script writes its argument count and first argument to a .part file and then renames
        // it, so the record is complete as soon as it exists.
        File.WriteAllText(handler, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        using var engine = NewEngine(temp, out var log);

        using (engine.Enter())
        {
            new SystemUrlLauncher(handler).Open(url);
        }

        // The handler is a separate process and may finish after Open returns. If no record
        // appears within ten seconds, reading it below fails the test.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        // A count of 1 proves that the address was not split, and the second line that it arrived
        // unchanged.
        Assert.Equal(["1", url], File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(temp.Path, "x")));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/intent/tweet")]
    [InlineData("ftp://example.com/x")]
    [InlineData("")]
    public void Anything_but_an_absolute_http_or_https_address_is_logged_and_not_opened(string url)
    {
        using var temp = new TempFolder();
        using var engine = NewEngine(temp, out var log);

        using (engine.Enter())
        {
            // A handler that cannot start would log its own line: none comes, as nothing is started.
            new SystemUrlLauncher(temp.File("no-such-opener")).Open(url);
        }

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("Not opened", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains("cannot be started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_handler_is_logged_and_nothing_else_happens()
    {
        using var temp = new TempFolder();
        using var engine = NewEngine(temp, out var log);

        using (engine.Enter())
        {
            // The address itself is acceptable, so the launcher gets as far as starting the
            // handler, and only that step fails.
            new SystemUrlLauncher(temp.File("no-such-opener")).Open("https://example.com/");
        }

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("cannot be started", StringComparison.Ordinal));
    }

    /// <summary>
    /// The profile lies inside the temporary folder, so callers declare the folder first: using
    /// declarations are disposed in reverse order, which ends the engine before its folder is
    /// deleted.
    /// </summary>
    private static Engine NewEngine(TempFolder temp, out MemoryLogSink log)
    {
        log = new MemoryLogSink();
        return new Engine(new EngineOptions { ProfileDirectory = temp.File("profile"), LogSinks = [log] });
    }
}
