using System.Collections.Concurrent;
using System.Net;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Support;

/// <summary>
/// A leaderboard stand-in on a real HTTP listener on 127.0.0.1: it answers the connectivity probe, hands
/// out challenges, answers the score query with <see cref="ServerScore"/> and records every request.
/// </summary>
public sealed class RecordingLeaderboard : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task loop;

    public RecordingLeaderboard()
    {
        var port = Loopback.FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>The body of the score query's answer.</summary>
    public string ServerScore { get; set; } = "0";

    /// <summary>Path and query of every request but the probes, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Score queries answered so far.</summary>
    public int ScoreAnswers => answered;

    private int answered;

    public IEnumerable<string> Calls(string endpoint) => Requests.Where(r => r.Contains("/PHPQuillmoor/" + endpoint, StringComparison.Ordinal));

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            var path = context.Request.Url!.PathAndQuery;
            var body = string.Empty;
            if (path.StartsWith("/generate_204", StringComparison.Ordinal))
            {
                context.Response.StatusCode = 204;
            }
            else
            {
                Requests.Enqueue(path);
                body = path.Contains("WhitelistRequest", StringComparison.Ordinal) ? "challenge-" + Requests.Count
                    : path.Contains("GetCurrentHighscore", StringComparison.Ordinal) ? ServerScore
                    : "Highscore changed";
            }

            var bytes = System.Text.Encoding.UTF8.GetBytes(body);
            if (bytes.Length > 0)
            {
                await context.Response.OutputStream.WriteAsync(bytes);
            }

            context.Response.Close();
            if (path.Contains("GetCurrentHighscore", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref answered);
            }
        }
    }


    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }
}
