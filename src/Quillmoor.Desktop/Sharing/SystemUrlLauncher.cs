using System.ComponentModel;
using System.Diagnostics;
using Quillmoor.Platform;
using Quillmoor.Platform.Web;

namespace Quillmoor.Desktop.Sharing;

/// <summary>
/// Opens web addresses with the system's handler: xdg-open on Linux and open on macOS, started without
/// a shell with the address as its one argument, and the shell's URL association on Windows. Only
/// absolute http and https addresses are handed on. Returns at once; nothing waits for the browser.
/// Main thread of an engine.
/// </summary>
internal sealed class SystemUrlLauncher(string? handler = null) : IUrlLauncher
{
    /// <summary>The program that opens addresses here; null on Windows, where the shell does.</summary>
    public string? Handler { get; } = handler ?? DefaultHandler();

    public string Name => Handler ?? "the Windows shell";

    public void Open(string url)
    {
        // Called from game code on the engine's thread: its log is the one to write to.
        var log = Engine.Current.Log;
        if (!IsWebAddress(url))
        {
            log.Warning($"Not opened: '{Shorten(url)}' is no absolute http or https address");
            return;
        }

        var start = Handler is { } program
            ? new ProcessStartInfo(program) { UseShellExecute = false, ArgumentList = { url } }
            : new ProcessStartInfo(url) { UseShellExecute = true };
        start.RedirectStandardOutput = Handler != null;
        start.RedirectStandardError = Handler != null;
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                log.Warning($"{Name} did not start for the address");
                return;
            }

            // The handler's output is not ours to show, and the process handle is let go once it ends.
            if (Handler != null)
            {
                process.OutputDataReceived += static (_, _) => { };
                process.ErrorDataReceived += static (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                process.EnableRaisingEvents = true;
                process.Exited += (_, _) => process.Dispose();
            }
            else
            {
                process.Dispose();
            }

            log.Debug($"Opened a {new Uri(url).Host} address with {Name}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open the address: {Name} cannot be started ({e.Message})");
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private static string? DefaultHandler() =>
        OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static string Shorten(string url) => url.Length <= 60 ? url : url[..60] + "…";
}
