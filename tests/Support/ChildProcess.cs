using System.Diagnostics;
using System.Text;

namespace Quillmoor.Tests.Support;

/// <summary>
/// Every process a test starts goes through here: an argument list (no shell), and an environment without
/// the caller's game settings (QUILLMOOR_*) and without CI, so that what a developer or a server operator
/// has set in their shell never changes what a child does. A test passes what its child needs.
/// </summary>
internal static class ChildProcess
{
    /// <summary>The settings of the machine that a child must not inherit.</summary>
    public static bool IsAmbient(string variable) =>
        variable.StartsWith("QUILLMOOR_", StringComparison.OrdinalIgnoreCase) || variable.Equals("CI", StringComparison.OrdinalIgnoreCase);

    /// <summary>Starts <paramref name="program"/> with its standard streams redirected (input closed); the caller waits and reads.</summary>
    public static Process Start(string program, IEnumerable<string> args, params (string Name, string Value)[] environment)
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

        foreach (var name in start.Environment.Keys.Where(IsAmbient).ToList())
        {
            start.Environment.Remove(name);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        process.StandardInput.Close();
        return process;
    }

    /// <summary>The next line of <paramref name="process"/>'s standard output; fails the test after <paramref name="timeout"/>, so a child that hangs never hangs the run.</summary>
    public static string? ReadLine(Process process, TimeSpan timeout)
    {
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"No line from the child within {timeout.TotalSeconds:F0} s.");
        }

        return line.Result;
    }

    /// <summary>Runs <paramref name="program"/> to its end (killed after <paramref name="timeout"/>) and collects standard output and error.</summary>
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> args, TimeSpan timeout, params (string Name, string Value)[] environment)
    {
        var output = new StringBuilder();
        using var process = Start(program, args, environment);
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"Timed out after {timeout.TotalSeconds:F0} s.\n{Text(output)}");
        }

        process.WaitForExit();
        return (process.ExitCode, Text(output));
    }

    /// <summary>
    /// The command that runs <paramref name="program"/> as a user without privileges: as such where the tests
    /// run as an ordinary user, through setpriv as "nobody" where they run as root (root writes into read-only
    /// folders). Null when the tests run as root and setpriv is missing.
    /// </summary>
    public static (string Program, string[] Args)? Unprivileged(string program, IEnumerable<string> args)
    {
        if (!Environment.IsPrivilegedProcess)
        {
            return (program, [.. args]);
        }

        return FindOnPath("setpriv") is { } setpriv
            ? (setpriv, ["--reuid=65534", "--regid=65534", "--clear-groups", program, .. args])
            : null;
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
