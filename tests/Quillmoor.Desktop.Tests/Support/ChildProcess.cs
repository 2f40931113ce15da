/*
 * Starts a child process, gathers both of its output streams in one buffer through event handlers,
 * and returns the exit code with the merged text. The handlers run on other threads while Run
 * waits, so Append and Text both lock the shared StringBuilder. FindOnPath and DotnetHost work out
 * programs that a caller can hand to Run.
 */
using System.Diagnostics;
using System.Text;

namespace Quillmoor.Desktop.Tests.Support;

/// <summary>Runs a program with an argument list (no shell) and collects its output, within a time limit.</summary>
internal static class ChildProcess
{
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> args, TimeSpan timeout, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        // A child that reads its input gets end-of-file at once instead of waiting until the time
        // limit.
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            // Killing only the direct child would leave its own children running. The code -1
            // marks the timeout, and the output gathered so far is still returned.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"Timed out after {timeout.TotalSeconds:F0} s.\n{Text(output)}");
        }

        // The wait with a time limit can return before the last output events are handled; this
        // one also waits for both streams to end.
        process.WaitForExit();
        return (process.ExitCode, Text(output));
    }

    /// <summary>The full path of <paramref name="name"/> on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }

        return null;
    }

    /// <summary>The dotnet executable that runs these tests.</summary>
    public static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        var self = Environment.ProcessPath;
        // Inside any other executable the bare name is returned, which leaves the search to PATH.
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static void Append(StringBuilder output, string? line)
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

    private static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}
