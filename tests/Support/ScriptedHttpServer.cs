/*
 * Serves scripted answers from background tasks: AcceptLoop gives each connection its own Serve
 * task, which reads the request head, has Handle record it and choose an answer, waits if a hold
 * is queued, and writes the reply. Tests script answers and read the record from their own
 * threads, so that state is shared under one lock. The server listens once constructed, and
 * Dispose cancels the token that the loop, reads, writes and holds wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillmoor.Tests.Support;

namespace Quillmoor.Tests.Support;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 that stands in for the leaderboard server and the connectivity
/// endpoint. It records every request line exactly as sent, issues challenges from the whitelist
/// endpoint, checks each token against the challenges it issued (each usable once, under the shared
/// key) and answers every other path as scripted. One request per connection.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    public const string Prefix = "/PHPQuillmoor/";
    public const string WhitelistPath = Prefix + "WhitelistRequest.php";
    public const string ProbePath = "/generate_204";

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly string signingKey;
    /// <summary>
    /// Guards the record, the scripts, the holds, the open challenges and their counter, and the
    /// parked clients. Waiting on a hold or the network happens outside it.
    /// </summary>
    private readonly object gate = new();
    private readonly List<RecordedRequest> requests = [];
    private readonly Dictionary<string, ScriptedAnswer> answers = new(StringComparer.Ordinal);
    /// <summary>
    /// Issued and not yet used. If the same text is issued twice it is listed twice, and so can be
    /// used twice.
    /// </summary>
    private readonly List<string> openChallenges = [];
    /// <summary>
    /// Connections of hanging answers, kept open until Dispose; closing one earlier would show the
    /// client a failure instead of silence.
    /// </summary>
    private readonly List<TcpClient> held = [];
    private readonly Dictionary<string, Queue<(ScriptedAnswer Answer, Task Release)>> holds = new(StringComparer.Ordinal);
    /// <summary>
    /// Moves on only when Challenge is asked for a text; a scripted whitelist body leaves it as it
    /// is.
    /// </summary>
    private int challenges;

    public ScriptedHttpServer(string signingKey)
    {
        this.signingKey = signingKey;
        listener.Start();
        // Port 0 lets the system choose, so the number is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public string ProbeUrl => BaseUrl + ProbePath;

    /// <summary>The challenge for the n-th whitelist request (from 1).</summary>
    public Func<int, string> Challenge { get; set; } = n => $"challenge-{n:D4}-of-the-test-server";

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (gate)
            {
                // A copy, so a test can go through it while further requests are being recorded.
                return [.. requests];
            }
        }
    }

    public IReadOnlyList<string> Paths => [.. Requests.Select(r => r.Path)];

    /// <summary>Scripts the answer for a path ("/generate_204") or an endpoint name ("CreateUser.php").</summary>
    public void Answer(string endpoint, ScriptedAnswer answer)
    {
        lock (gate)
        {
            // "CreateUser.php" is stored as "/PHPQuillmoor/CreateUser.php". A second script for
            // the same path replaces the first.
            answers[endpoint.StartsWith('/') ? endpoint : Prefix + endpoint] = answer;
        }
    }

    /// <summary>
    /// The next request to <paramref name="endpoint"/> gets <paramref name="answer"/>, and only once the
    /// returned source is completed; later requests are answered as scripted. Holds queue up in order.
    /// </summary>
    public TaskCompletionSource Hold(string endpoint, ScriptedAnswer answer)
    {
        // Without this option, completing the source could run the server's continuation on the
        // test's own thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            var path = endpoint.StartsWith('/') ? endpoint : Prefix + endpoint;
            if (!holds.TryGetValue(path, out var queue))
            {
                holds[path] = queue = new Queue<(ScriptedAnswer, Task)>();
            }

            queue.Enqueue((answer, release.Task));
        }

        return release;
    }

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string ClosedUrl(string path) => Loopback.ClosedUrl(path);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // Not awaited, so a held or hanging request does not keep the next connection waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var target = await ReadTarget(stream);
            if (target is null)
            {
                client.Dispose();
                return;
            }

            // Runs before any hold is waited for, so a held request is already recorded, and its
            // token used up, while the test still holds the answer. The hold's answer then
            // replaces the one chosen here.
            var answer = Handle(target);
            if (TakeHold(target) is { } hold)
            {
                // The stop token ends a hold that the test never releases; the catch below then
                // closes the connection.
                await hold.Release.WaitAsync(stop.Token);
                answer = hold.Answer;
            }

            if (answer.Hangs)
            {
                lock (gate)
                {
                    held.Add(client);
                }

                return;
            }

            var body = Encoding.UTF8.GetBytes(answer.Body);
            if (answer.Endless)
            {
                await Stream(stream, body);
                client.Dispose();
                return;
            }

            // Content-Length counts the encoded bytes, not the characters: "é" counts as 2.
            var head = $"HTTP/1.1 {answer.Status} Scripted\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(body, stop.Token);
            await stream.FlushAsync(stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    /// <summary>Repeats <paramref name="body"/> without a length; stops at 256 MiB so a client that reads it all still ends.</summary>
    private async Task Stream(NetworkStream stream, byte[] body)
    {
        await stream.WriteAsync("HTTP/1.1 200 Scripted\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n\r\n"u8.ToArray(), stop.Token);
        // With the 64 KiB body of ScriptedAnswer.Stream this is 4096 rounds. A client that hangs
        // up earlier makes the write throw, which Serve catches.
        for (long sent = 0; sent < 256L * 1024 * 1024; sent += body.Length)
        {
            await stream.WriteAsync(body, stop.Token);
        }
    }

    private (ScriptedAnswer Answer, Task Release)? TakeHold(string target)
    {
        lock (gate)
        {
            return holds.TryGetValue(target.Split('?')[0], out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
        }
    }

    /// <summary>The request target of the request line; null when the connection closes before the head ends.</summary>
    private async Task<string?> ReadTarget(NetworkStream stream)
    {
        var head = new List<byte>();
        var buffer = new byte[4096];
        // One read may bring only part of the head, so bytes are gathered until the blank line.
        // The head must be the last thing received, as in a GET without a body.
        while (!EndsHead(head))
        {
            var n = await stream.ReadAsync(buffer, stop.Token);
            if (n == 0)
            {
                return null;
            }

            head.AddRange(buffer.AsSpan(0, n));
        }

        var text = Encoding.Latin1.GetString([.. head]);
        var requestLine = text[..text.IndexOf("\r\n", StringComparison.Ordinal)];
        // "GET /a?b=1 HTTP/1.1" gives "/a?b=1".
        return requestLine.Split(' ')[1];
    }

    private static bool EndsHead(List<byte> head)
    {
        var n = head.Count;
        return n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n';
    }

    private ScriptedAnswer Handle(string target)
    {
        var path = target.Split('?')[0];
        lock (gate)
        {
            // A script wins over the built-in answers, with one exception: a plain 200 for the
            // whitelist path falls through, so that its body is issued as a challenge and a token
            // for it can match.
            if (answers.TryGetValue(path, out var scripted) && (path != WhitelistPath || scripted.Status != 200 || scripted.Endless))
            {
                // The token is checked and used up here too, but a mismatch only shows in the
                // record; the scripted answer is sent regardless.
                requests.Add(new RecordedRequest(target, null, TokenMatchesIn(target)));
                return scripted;
            }

            if (path == WhitelistPath)
            {
                var challenge = scripted?.Body ?? Challenge(++challenges);
                openChallenges.Add(challenge);
                requests.Add(new RecordedRequest(target, challenge, null));
                return ScriptedAnswer.Ok(challenge);
            }

            if (path == ProbePath)
            {
                requests.Add(new RecordedRequest(target, null, null));
                return new ScriptedAnswer(204, string.Empty);
            }

            var matches = TokenMatchesIn(target);
            requests.Add(new RecordedRequest(target, null, matches));
            // Only a token that fails is refused; a request without one has null here and gets
            // "OK".
            return matches == false ? new ScriptedAnswer(403, "Invalid token") : ScriptedAnswer.Ok("OK");
        }
    }

    /// <summary>Null without a token; otherwise whether it opens an issued challenge, which it then uses up.</summary>
    private bool? TokenMatchesIn(string target)
    {
        const string marker = "?SEC=";
        var at = target.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        // For "?SEC=AB12&Username=Ada" the token is "AB12". SEC has to be the first parameter, as
        // the marker includes the question mark.
        var rest = target[(at + marker.Length)..];
        var token = rest.Split('&')[0];
        // Encrypts each open challenge and compares the hex, which is upper-case, so a lower-case
        // token does not match. Changes the list, so the caller must hold the lock.
        var challenge = openChallenges.FirstOrDefault(c => ReferenceCipher.EcbHex(c, signingKey) == token);
        return challenge is not null && openChallenges.Remove(challenge);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (gate)
        {
            foreach (var client in held)
            {
                client.Dispose();
            }
        }

        stop.Dispose();
    }
}
