/*
 * Runs the built game as a child process under a user without special rights, because root would
 * be let into a read-only folder and prove nothing. Folder prepares directories with a Unix mode,
 * RunGame starts the game and returns its exit code and output, and Read takes single values from
 * the JSON report. The first test plays on a writable profile until an account exists, then locks
 * the folder and plays again. The second asks for a profile inside a folder that is already
 * locked.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillmoor.Desktop.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Desktop.Tests;

/// <summary>The built game on a profile folder that takes no writes, run as a user the folder really refuses.</summary>
[UnsupportedOSPlatform("windows")]
public sealed partial class ReadOnlyProfileTests
{
    /// <summary>
    /// Read, write and enter for owner, group and others, since the game may run as another user
    /// than the tests.
    /// </summary>
    private const UnixFileMode Open = (UnixFileMode)0b111_111_111;
    /// <summary>
    /// The same without the write bits: files can be listed and read, but none can be added or
    /// removed.
    /// </summary>
    private const UnixFileMode ReadOnly = (UnixFileMode)0b101_101_101;

    [SkippableFact]
    public void A_profile_that_turned_read_only_still_plays_says_once_that_progress_cannot_be_saved_and_keeps_its_account_for_the_session()
    {
        using var temp = new TempFolder();
        File.SetUnixFileMode(temp.Path, Open);
        var profile = Folder(temp.File("profile"), Open);
        var output = Folder(temp.File("out"), Open);
        var report = Path.Combine(output, "report.json");
        string[] play = ["--headless", "--autopilot", "--frames", "3000", "--profile", profile, "--report", report];
        // Headless frames race ahead of the sign-up's real-time answer on a busy machine; the next start tries again.
        var signedUp = string.Empty;
        // Stops at the first start that reports a name; later starts go on with the same profile.
        for (var attempt = 0; attempt < 5 && signedUp.Length == 0; attempt++)
        {
            var (firstExit, firstText) = RunGame(temp, play);
            Assert.True(firstExit == 0, $"exit code {firstExit}:\n{firstText}");
            signedUp = Read(report, "username");
        }

        Assert.NotEqual(string.Empty, signedUp);
        File.SetUnixFileMode(profile, ReadOnly);
        // Names and contents of the files, compared again after the locked run to show that
        // nothing got through.
        var before = Directory.GetFiles(profile).ToDictionary(f => f, File.ReadAllBytes);

        var (exit, text) = RunGame(temp, play);

        Assert.True(exit == 0, $"exit code {exit}:\n{text}");
        Assert.Single(Regex.Matches(text, "Progress cannot be saved"));
        Assert.DoesNotContain("Unhandled exception", text, StringComparison.Ordinal);
        Assert.DoesNotContain(" ERROR ", text, StringComparison.Ordinal);
        // The name comes from the first runs, so the locked run has used the stored account and
        // not signed up anew.
        Assert.Equal(signedUp, Read(report, "username"));
        Assert.True(double.Parse(Read(report, "distance"), System.Globalization.CultureInfo.InvariantCulture) > 100, text);
        Assert.Equal(before, Directory.GetFiles(profile).ToDictionary(f => f, File.ReadAllBytes));
        // The temporary folder's path is known just from the game's own output.
        var session = SessionFolder().Match(text);
        Assert.True(session.Success, text);
        Assert.Contains($"data in {session.Groups[1].Value}/leaderboard.db", text, StringComparison.Ordinal);
        Assert.False(Directory.Exists(session.Groups[1].Value), "the session's database goes with the session");
    }

    [SkippableFact]
    public void A_profile_that_cannot_be_made_in_a_read_only_folder_exits_with_code_two_and_a_line()
    {
        using var temp = new TempFolder();
        File.SetUnixFileMode(temp.Path, Open);
        var parent = Folder(temp.File("parent"), ReadOnly);
        var profile = Path.Combine(parent, "profile");

        var (exit, text) = RunGame(temp, ["--headless", "--frames", "1", "--profile", profile]);

        Assert.Equal(Program.UsageError, exit);
        Assert.StartsWith($"The profile folder {profile} cannot be made: ", text, StringComparison.Ordinal);
        Assert.Single(text.Trim().Split('\n'));
        Assert.False(Directory.Exists(profile));
    }

    /// <summary>
    /// Gives text without its quotes, a number as written in the JSON, and an empty string for
    /// null.
    /// </summary>
    private static string Read(string report, string property)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        return json.RootElement.GetProperty(property).ToString();
    }

    private static string Folder(string path, UnixFileMode mode)
    {
        Directory.CreateDirectory(path);
        // Set separately because the mode of a new directory is cut down by the process's umask.
        File.SetUnixFileMode(path, mode);
        return path;
    }

    private static (int ExitCode, string Output) RunGame(TempFolder temp, string[] args)
    {
        var desktop = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Desktop.dll");
        var command = ChildProcess.Unprivileged(ChildProcess.DotnetHost(), [desktop, .. args]);
        // Reports the test as skipped, which needs SkippableFact on the callers.
        Skip.If(command is null, "The tests run as root without setpriv: no user here is refused by a read-only folder.");
        // Gives the child a home it can write to, whichever user it runs as.
        var home = Folder(temp.File("home"), Open);
        return ChildProcess.Run(command.Value.Program, command.Value.Args, TimeSpan.FromMinutes(2), ("HOME", home), ("DOTNET_CLI_HOME", home));
    }

    [GeneratedRegex(@"keeps its data in (\S+) for this session only")]
    private static partial Regex SessionFolder();
}
