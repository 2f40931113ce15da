using System.Net;
using System.Net.Sockets;

namespace Quillmoor.Tests.Support;

/// <summary>Ports on 127.0.0.1 that a test finds at run time, never fixed numbers that something else may own.</summary>
internal static class Loopback
{
    /// <summary>A port that was free a moment ago.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>An address where nothing listens: a port the system handed out and that was closed again at once.</summary>
    public static string ClosedUrl(string path = "") => $"http://127.0.0.1:{FreePort()}{path}";
}
