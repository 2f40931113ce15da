using System.Text;
using System.Text.Json;
using Quillmoor.Platform.Storage;

namespace Quillmoor.Platform.Tests.Storage;

public sealed class PrefsStoreTests
{
    private static readonly string[] Checkpoints = ["begin", "temp-half-written", "temp-flushed", "backup-written", "renamed"];

    private static PrefsStore Fresh(TestEngine t, MemoryLogSink? sink = null)
    {
        var log = new GameLog();
        log.AddSink(sink ?? new MemoryLogSink());
        return new PrefsStore(t.ProfileDirectory, log);
    }

    private static string MainFile(TestEngine t) => Path.Combine(t.ProfileDirectory, PrefsStore.FileName);

    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("Grüße aus Köln, ½ €")]
    [InlineData("日本語のテキスト")]
    [InlineData("emoji 😀 and 𝄞")]
    [InlineData("quote \" backslash \\ tab \t newline \n end")]
    public void A_saved_text_is_read_back_by_a_new_store(string value)
    {
        using var t = new TestEngine();
        t.Engine.Prefs.SetString("Key", value);
        t.Engine.Prefs.SetString("Ключ", "other");
        t.Engine.Prefs.Save();

        var fresh = Fresh(t);

        Assert.True(fresh.HasKey("Key"));
        Assert.Equal(value, fresh.GetString("Key"));
        Assert.Equal("other", fresh.GetString("Ключ"));
        using var json = JsonDocument.Parse(File.ReadAllBytes(MainFile(t)));
        Assert.Equal(value, json.RootElement.GetProperty("Key").GetString());
    }

    [Fact]
    public void An_absent_key_reads_as_empty_text()
    {
        using var t = new TestEngine();

        Assert.False(t.Engine.Prefs.HasKey("Missing"));
        Assert.Equal(string.Empty, t.Engine.Prefs.GetString("Missing"));
    }

    [Fact]
    public void A_write_reaches_the_disk_only_with_the_next_save()
    {
        using var t = new TestEngine();
        var prefs = t.Engine.Prefs;
        prefs.SetString("Saved", "1");
        prefs.Save();
        prefs.SetString("Unsaved", "2");

        Assert.False(Fresh(t).HasKey("Unsaved"));
        Assert.DoesNotContain("Unsaved", File.ReadAllText(MainFile(t)), StringComparison.Ordinal);

        prefs.SetString("Later", "3");
        prefs.Save();
        var fresh = Fresh(t);
        Assert.Equal("2", fresh.GetString("Unsaved"));
        Assert.Equal("3", fresh.GetString("Later"));
    }

    public static TheoryData<string, bool> CrashPoints()
    {
        var data = new TheoryData<string, bool>();
        foreach (var point in Checkpoints)
        {
            data.Add(point, true);
            if (point != "backup-written")
            {
                // The first save has no old file to back up, so it never reaches that point.
                data.Add(point, false);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void A_save_that_dies_at_any_point_leaves_the_old_or_the_new_content(string point, bool hadOldFile)
    {
        using var t = new TestEngine();
        var prefs = t.Engine.Prefs;
        if (hadOldFile)
        {
            prefs.SetString("Coins", "old");
            prefs.Save();
        }

        prefs.SetString("Coins", "new");
        prefs.SaveCheckpoint = at =>
        {
            if (at == point)
            {
                throw new IOException($"crash at {at}");
            }
        };
        Assert.Throws<IOException>(prefs.Save);

        var sink = new MemoryLogSink();
        var fresh = Fresh(t, sink);
        var expected = point == "renamed" ? "new" : hadOldFile ? "old" : string.Empty;
        Assert.Equal(expected, fresh.GetString("Coins"));
        Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);

        // The store that comes up after the crash saves over the leftovers.
        fresh.SetString("Coins", "after");
        fresh.Save();
        Assert.Equal("after", Fresh(t).GetString("Coins"));
    }

    public static TheoryData<byte[]> CorruptFiles() => new()
    {
        new byte[] { 0xFF, 0xFE, 0x00, 0x42, 0x13, 0x37 },
        Encoding.UTF8.GetBytes("[\"Coins\", \"12\"]"),
        Encoding.UTF8.GetBytes("{\"Coins\": 12}"),
        Encoding.UTF8.GetBytes("{\"Coins\": \"12\", \"Name\": null}"),
        Encoding.UTF8.GetBytes("{\"Coins\": \"1"),
        Encoding.UTF8.GetBytes("\"just text\""),
        Array.Empty<byte>(),
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_main_file_is_reported_kept_aside_and_never_overwritten(byte[] corrupt)
    {
        using var t = new TestEngine();
        File.WriteAllBytes(MainFile(t), corrupt);

        var sink = new MemoryLogSink();
        var store = Fresh(t, sink);
        store.SetString("Coins", "5");
        store.Save();

        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains(PrefsStore.FileName, StringComparison.Ordinal));
        Assert.Equal(1, store.Count);
        var kept = Directory.GetFiles(t.ProfileDirectory, PrefsStore.FileName + "*")
            .Where(f => f != MainFile(t))
            .Where(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(corrupt))
            .ToList();
        Assert.Single(kept);
        Assert.Equal("5", Fresh(t).GetString("Coins"));
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_main_file_falls_back_to_the_backup(byte[] corrupt)
    {
        using var t = new TestEngine();
        var prefs = t.Engine.Prefs;
        prefs.SetString("Coins", "first");
        prefs.Save();
        prefs.SetString("Coins", "second");
        prefs.Save();
        File.WriteAllBytes(MainFile(t), corrupt);

        var sink = new MemoryLogSink();
        var restored = Fresh(t, sink);

        Assert.Equal("first", restored.GetString("Coins"));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(Directory.GetFiles(t.ProfileDirectory), f => f != MainFile(t) && File.ReadAllBytes(f).AsSpan().SequenceEqual(corrupt));
    }
}
