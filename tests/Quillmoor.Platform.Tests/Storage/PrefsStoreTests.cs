/*
 * Checks how PrefsStore keeps its values through crashes, damaged files and failing disks, using
 * real files in a temp profile folder. A test changes the folder through one store or by hand,
 * then opens another store on it with Fresh, which knows nothing but what is on disk. Failures are
 * injected through SaveCheckpoint, a callback that a save calls with the name of the point it has
 * reached; throwing there ends the save at that point. Log lines caught by a MemoryLogSink show
 * whether the store treated a file as damaged.
 */
using System.Text;
using System.Text.Json;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Storage;
using Quillmoor.Tests.Support;

namespace Quillmoor.Platform.Tests.Storage;

public sealed class PrefsStoreTests
{
    /// <summary>
    /// CrashPoints turns these names into theory rows. They must match what a save passes to
    /// SaveCheckpoint: a name that is never reported would throw nothing, and the crash test would
    /// fail at Assert.Throws.
    /// </summary>
    private static readonly string[] Checkpoints = ["begin", "temp-half-written", "temp-flushed", "backup-temp-flushed", "backup-written", "renamed"];

    /// <summary>
    /// Opens a second store on the same folder while the engine's own store stays alive, so values
    /// held in memory by the first cannot leak into the result. Pass a sink to inspect what is
    /// logged while the files are being read.
    /// </summary>
    private static PrefsStore Fresh(TestEngine t, MemoryLogSink? sink = null)
    {
        var log = new GameLog();
        log.AddSink(sink ?? new MemoryLogSink());
        return new PrefsStore(t.ProfileDirectory, log);
    }

    /// <summary>Two saves, so the main file holds "Coins" = "second" and the backup "first".</summary>
    private static void SaveFirstThenSecond(TestEngine t)
    {
        var prefs = t.Engine.Prefs;
        prefs.SetString("Coins", "first");
        prefs.Save();
        // The second value needs its own save: the backup is filled from the main file that a save
        // replaces, so one save alone would leave no backup.
        prefs.SetString("Coins", "second");
        prefs.Save();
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
        // A key outside ASCII shows that names survive the encoding as well as values.
        t.Engine.Prefs.SetString("Ключ", "other");
        t.Engine.Prefs.Save();

        var fresh = Fresh(t);

        Assert.True(fresh.HasKey("Key"));
        Assert.Equal(value, fresh.GetString("Key"));
        Assert.Equal("other", fresh.GetString("Ключ"));
        // Parsing the file without the store proves that it is an ordinary JSON object of strings.
        // A wrong encoding that the store undid by itself when reading would pass the checks above
        // and fail here.
        using var json = JsonDocument.Parse(File.ReadAllBytes(MainFile(t)));
        Assert.Equal(value, json.RootElement.GetProperty("Key").GetString());
    }

    [Fact]
    public void An_absent_key_reads_as_empty_text()
    {
        using var t = new TestEngine();

        // HasKey is what tells an absent key from a saved empty text, because GetString gives an
        // empty string for both.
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

        // A save writes the whole set of values, so "Unsaved" goes to disk together with "Later"
        // although it was set before the previous save's file was checked.
        prefs.SetString("Later", "3");
        prefs.Save();
        var fresh = Fresh(t);
        Assert.Equal("2", fresh.GetString("Unsaved"));
        Assert.Equal("3", fresh.GetString("Later"));
    }

    /// <summary>
    /// Gives ten rows: all six checkpoints with an old file, and the four without the "backup-"
    /// prefix again for a first save.
    /// </summary>
    public static TheoryData<string, bool> CrashPoints()
    {
        var data = new TheoryData<string, bool>();
        foreach (var point in Checkpoints)
        {
            data.Add(point, true);
            if (!point.StartsWith("backup-", StringComparison.Ordinal))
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
        // This save runs before the hook is installed, so it completes and the crash hits the save
        // of "new" alone.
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
        // The exception has to come out of Save itself, so this relies on the engine's store
        // writing on the calling thread. A background store would hold it back until a later save.
        Assert.Throws<IOException>(prefs.Save);

        var sink = new MemoryLogSink();
        var fresh = Fresh(t, sink);
        // The rename is the moment the new content counts. A crash at "temp-flushed" still reads
        // "old", or empty text if there was no file, while a crash at "renamed" reads "new".
        var expected = point == "renamed" ? "new" : hadOldFile ? "old" : string.Empty;
        Assert.Equal(expected, fresh.GetString("Coins"));
        // Half-written temp files are a normal result of a crash and must not be reported as
        // damage.
        Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);

        // The store that comes up after the crash saves over the leftovers.
        fresh.SetString("Coins", "after");
        fresh.Save();
        Assert.Equal("after", Fresh(t).GetString("Coins"));
    }

    [Fact]
    public void Background_saves_reach_the_disk_in_order_and_the_last_one_stays()
    {
        using var t = new TestEngine();
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);
        var prefs = new PrefsStore(t.ProfileDirectory, log, writeInBackground: true);
        var written = new List<string>();
        // Runs on the store's writer thread, hence the lock around the list. At "renamed" the main
        // file already holds the new content, so each call records the version that has just
        // landed.
        prefs.SaveCheckpoint = at =>
        {
            if (at == "renamed")
            {
                lock (written)
                {
                    written.Add(JsonDocument.Parse(File.ReadAllBytes(MainFile(t))).RootElement.GetProperty("Coins").GetString()!);
                }
            }
        };

        for (var i = 1; i <= 200; i++)
        {
            prefs.SetString("Coins", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            prefs.Save();
        }

        // Flush must not return before the queued writes are done: the checks below read the file
        // and the list without any lock.
        prefs.Flush();

        Assert.Equal("200", Fresh(t).GetString("Coins"));
        // Saves that queued up while one was written merge into one write, never out of order.
        var versions = written.Select(int.Parse).ToArray();
        // Gaps are allowed but steps back are not: 1, 57, 200 passes, while 57, 1, 200 fails.
        Assert.Equal(versions.Order(), versions);
        Assert.Equal(200, versions[^1]);
        Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_background_save_that_fails_is_reported_by_the_next_save_and_keeps_the_old_file()
    {
        using var t = new TestEngine();
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);
        var prefs = new PrefsStore(t.ProfileDirectory, log, writeInBackground: true);
        prefs.SetString("Coins", "old");
        prefs.Save();
        prefs.Flush();
        // The hook captures this variable, so setting it to false later lets writes through
        // without installing another hook.
        var diskFull = true;
        prefs.SaveCheckpoint = at =>
        {
            if (diskFull)
            {
                throw new IOException("disk full");
            }
        };

        prefs.SetString("Coins", "new");
        prefs.Save();
        // Flush returns normally although the write failed; the store keeps the failure for the
        // next Save.
        prefs.Flush();

        // The caller hears of it at the next save, which writes on its own thread and fails there.
        Assert.Throws<IOException>(prefs.Save);
        // Both attempts threw at the first checkpoint they reached, so the main file was never
        // replaced.
        Assert.Equal("old", Fresh(t).GetString("Coins"));
        Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);

        // Once the disk takes writes again, saves go back to the writer.
        diskFull = false;
        // Writes "new", which stayed in memory through both failures, and ends the failed state.
        // The save of "later" after it needs a Flush again before the file can be read.
        prefs.Save();
        prefs.SetString("Coins", "later");
        prefs.Save();
        prefs.Flush();
        Assert.Equal("later", Fresh(t).GetString("Coins"));
    }

    /// <summary>
    /// Each entry must be rejected as a whole, for one of several reasons: bytes that are no text,
    /// a root that is no object, a value that is no string, a cut-off end or an empty file. The
    /// entry with a null "Name" also has a good "Coins", which must not be rescued.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles() => new()
    {
        new byte[] { 0xFF, 0xFE, 0x00, 0x42, 0x13, 0x37 },
        Encoding.UTF8.GetBytes("[\"Coins\", \"12\"]"),
        Encoding.UTF8.GetBytes("{\"Coins\": 12}"),
        Encoding.UTF8.GetBytes("{\"Coins\": \"12\", \"Name\": null}"),
        Encoding.UTF8.GetBytes("{\"Coins\": \"1"),
        Encoding.UTF8.GetBytes("\"just text\""),
        Array.Empty<byte>(),
        // Well-formed JSON whose string holds a byte sequence that is no UTF-8.
        WithRawBytes("{\"Coins\": \"1", [0xC3, 0x28], "\"}"),
        WithRawBytes("{\"Co", [0xFF], "ins\": \"1\"}"),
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
        // Nothing of the damaged file may be merged in. If "Name" or a garbled key had been kept,
        // the count would be 2.
        Assert.Equal(1, store.Count);
        // The copy is found by its bytes, so its name is left to the store. The pattern also
        // matches the ".bak" file, so a save that pushed the damaged content into the backup would
        // yield a second match and fail Assert.Single.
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
        SaveFirstThenSecond(t);
        // Damages the file after both saves, so "second" is lost and the older "first" is the best
        // that can be restored.
        File.WriteAllBytes(MainFile(t), corrupt);

        var sink = new MemoryLogSink();
        var restored = Fresh(t, sink);

        Assert.Equal("first", restored.GetString("Coins"));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(Directory.GetFiles(t.ProfileDirectory), f => f != MainFile(t) && File.ReadAllBytes(f).AsSpan().SequenceEqual(corrupt));
    }

    [Fact]
    public void The_backup_as_found_at_start_is_readable_and_stays_as_it_was()
    {
        using var t = new TestEngine();
        SaveFirstThenSecond(t);

        var store = Fresh(t);
        store.SetString("Coins", "third");
        store.Save();

        Assert.Equal("third", store.GetString("Coins"));
        // Backup is a snapshot taken when the store opens. The save above moved "second" into the
        // backup on disk, yet this store still shows the "first" it found.
        Assert.Equal("first", store.Backup["Coins"]);
        // The engine's store opened before any file existed, so its snapshot stays empty even
        // after its own two saves.
        Assert.Empty(t.Engine.Prefs.Backup);
        Assert.Equal("second", Fresh(t).Backup["Coins"]);
    }

    [Fact]
    public void A_main_file_that_lost_values_its_backup_holds_does_not_push_the_backup_out_at_the_next_save()
    {
        using var t = new TestEngine();
        // The main file is valid but lacks "Coins", which the backup has. Copying it over the
        // backup as usual would destroy the last copy of that value.
        File.WriteAllText(MainFile(t), """{"Muted": "true"}""");
        File.WriteAllText(MainFile(t) + ".bak", """{"Muted": "false", "Coins": "kept"}""");

        var store = Fresh(t);
        store.SetString("HasConsent", "false");
        store.Save();

        Assert.Equal("kept", Fresh(t).Backup.GetValueOrDefault("Coins"));
        Assert.Equal("false", Fresh(t).GetString("HasConsent"));

        // Once the file is one the store wrote (the game's repair puts the values back with its save), saves go on as ever.
        store.SetString("Coins", "repaired");
        store.Save();
        store.SetString("Coins", "later");
        // Here the usual rotation is back: this save moves the "repaired" content into the backup,
        // where it replaces "kept".
        store.Save();

        Assert.Equal("repaired", Fresh(t).Backup.GetValueOrDefault("Coins"));
        Assert.Equal("later", Fresh(t).GetString("Coins"));
    }

    /// <summary>
    /// Each row holds the kind that Make creates, the words expected in the error line, and whether
    /// the main file or the backup is replaced.
    /// </summary>
    public static TheoryData<string, string, bool> NotRegularFiles() => new()
    {
        { "folder", "a folder", true },
        { "fifo", "a FIFO", true },
        { "folder", "a folder", false },
        { "fifo", "a FIFO", false },
    };

    [SkippableTheory]
    [MemberData(nameof(NotRegularFiles))]
    public void Something_other_than_a_file_in_place_of_a_prefs_file_is_set_aside_unread(string kind, string named, bool inPlaceOfMain)
    {
        using var t = new TestEngine();
        SaveFirstThenSecond(t);
        var replaced = inPlaceOfMain ? MainFile(t) : MainFile(t) + ".bak";
        // The path must be free first, since neither a folder nor a FIFO can be created over an
        // existing file.
        File.Delete(replaced);
        Make(kind, replaced);

        var sink = new MemoryLogSink();
        // NOTE: a store that opened the FIFO would wait for a writer for ever; fail instead of hanging.
        var opening = Task.Run(() => Fresh(t, sink));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(30)), $"the store waits on {named}");
        var store = opening.Result;

        Assert.Equal(inPlaceOfMain ? "first" : "second", store.GetString("Coins"));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains(named, StringComparison.Ordinal));
        // Lists entries of all kinds, because Directory.GetFiles would leave out a folder that was
        // set aside.
        Assert.Single(Directory.GetFileSystemEntries(t.ProfileDirectory, Path.GetFileName(replaced) + ".unreadable-*"));
        store.SetString("Coins", "third");
        store.Save();
        var reopened = Fresh(t);
        Assert.Equal("third", reopened.GetString("Coins"));
        // With the main file gone there was nothing valid to rotate, so the backup keeps "first".
        // With the backup gone, the intact main file holding "second" becomes the new backup.
        Assert.Equal(inPlaceOfMain ? "first" : "second", reopened.Backup["Coins"]);
    }

    [SkippableFact]
    public void A_read_only_folder_with_an_unreadable_main_file_reads_the_backup_and_refuses_saves()
    {
        using var t = new TestEngine();
        SaveFirstThenSecond(t);
        var corrupt = WithRawBytes("{\"Coins\": \"", [0xC3, 0x28], "\"}");
        File.WriteAllBytes(MainFile(t), corrupt);
        var sink = new MemoryLogSink();
        // Declared outside the block because the same store, with "third" still in memory, has to
        // save again once the folder is writable.
        PrefsStore store;
        using (new ReadOnlyFolder(t.ProfileDirectory))
        {
            store = Fresh(t, sink);

            Assert.Equal("first", store.GetString("Coins"));
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("left in place", StringComparison.Ordinal));
            store.SetString("Coins", "third");
            var refused = Record.Exception(store.Save);
            // Either type is accepted, as the refusal may come from permission bits or from the
            // immutable flag.
            Assert.True(refused is IOException or UnauthorizedAccessException, $"{refused}");
            Assert.Equal(corrupt, File.ReadAllBytes(MainFile(t)));
            // A refused save must not drop the value from memory; the save after the block depends
            // on it.
            Assert.Equal("third", store.GetString("Coins"));
        }

        // Once the folder takes writes again, the unreadable file goes aside before anything is saved.
        store.Save();
        Assert.Equal("third", Fresh(t).GetString("Coins"));
        Assert.Contains(Directory.GetFiles(t.ProfileDirectory), f => f != MainFile(t) && File.ReadAllBytes(f).AsSpan().SequenceEqual(corrupt));
        // The unreadable main file was set aside and not rotated, so the good backup survives the
        // save.
        Assert.Equal("first", Fresh(t).Backup["Coins"]);
    }

    /// <summary>
    /// Joins the parts as bytes, because encoding a string as UTF-8 could not produce the invalid
    /// sequences these cases need.
    /// </summary>
    private static byte[] WithRawBytes(string before, byte[] raw, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. raw, .. Encoding.UTF8.GetBytes(after)];

    /// <summary>
    /// Creates the thing that takes the place of a prefs file. The folder gets a file inside, so it
    /// cannot be removed by a plain, non-recursive delete.
    /// </summary>
    private static void Make(string kind, string path)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside"), "{}");
            return;
        }

        Skip.If(OperatingSystem.IsWindows(), "no FIFOs in the Windows file system");
        var (exit, output) = ChildProcess.Run("mkfifo", [path], TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, output);
    }
}
