using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillmoor.Game.Storage;
using Quillmoor.Tests.Support;

namespace Quillmoor.FaultSoak;

/// <summary>What the game's <c>--report</c> says about the stored progress at exit: −1 for a number that cannot be read.</summary>
internal sealed record GameReport(IReadOnlyDictionary<string, double> Numbers, string Username)
{
    /// <summary>The report in <paramref name="file"/>; null, with the reason, when it is missing or not as the README describes.</summary>
    public static GameReport? TryRead(string file, out string problem)
    {
        problem = string.Empty;
        try
        {
            return Read(file);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = $"the report cannot be read: {e.Message}";
            return null;
        }
    }

    public static GameReport Read(string file)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = json.RootElement;
        var upgrades = root.GetProperty("upgrades");
        // The report names each stored number as its key with a lower-case first letter.
        var numbers = StoredValues.NumberNames.ToDictionary(
            name => name,
            name => (name is StoredKeys.Highscore or StoredKeys.Coins ? root : upgrades).GetProperty(char.ToLowerInvariant(name[0]) + name[1..]).GetDouble(),
            StringComparer.Ordinal);
        return new GameReport(numbers, root.GetProperty("username").GetString() ?? string.Empty);
    }

    public double Highscore => Numbers[StoredKeys.Highscore];

    public double Coins => Numbers[StoredKeys.Coins];

    public string HighscoreText => Highscore.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// The built game (the desktop DLL beside this program), started headless as a child with a clean
/// environment: no QUILLMOOR_* and no CI of the caller's, and a home folder of its own.
/// </summary>
internal sealed partial class GameProcess(string dll, string home)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>Runs the game to its end; the exit code is -1 when it had to be killed after a minute.</summary>
    public (int ExitCode, string Output) Run(string profile, params string[] args) =>
        ChildProcess.Run(ChildProcess.DotnetHost(), Arguments(profile, args), Timeout, Environment());

    /// <summary>Starts the game and leaves it running; the caller kills it.</summary>
    public Running Start(string profile, params string[] args) =>
        new(ChildProcess.Start(ChildProcess.DotnetHost(), Arguments(profile, args), Environment()));

    /// <summary>Whether the game's output shows a crash: an unhandled exception or any stack frame.</summary>
    public static bool ShowsCrash(string output) =>
        output.Contains("Unhandled exception", StringComparison.Ordinal) || StackFrame().IsMatch(output);

    [GeneratedRegex(@"^\s+at \S+\(.*\)", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    private string[] Arguments(string profile, string[] args) => [dll, "--headless", "--profile", profile, .. args];

    private (string, string)[] Environment() => [("HOME", home), ("DOTNET_CLI_HOME", home)];

    /// <summary>A game that runs until it is killed; its output is collected meanwhile.</summary>
    internal sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();

        public Running(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => Append(e.Data);
            process.ErrorDataReceived += (_, e) => Append(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>
        /// Kills the game at once (SIGKILL where it runs); null when it was running until then, else the exit
        /// code it had ended with by itself.
        /// </summary>
        public int? Kill()
        {
            int? endedBefore = process.HasExited ? process.ExitCode : null;
            if (endedBefore is null)
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended between the look and the kill.
                    endedBefore = process.ExitCode;
                }
            }

            process.WaitForExit();
            return endedBefore;
        }

        public string Output
        {
            get
            {
                lock (output)
                {
                    return output.ToString();
                }
            }
        }

        public void Dispose() => process.Dispose();

        private void Append(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }
}
