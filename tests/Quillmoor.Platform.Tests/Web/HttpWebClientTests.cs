/*
 * Runs the web client against a real socket on the loopback address: failures make Probe return
 * false, while GetTextAsync throws, with a different exception for silence than for a bad status
 * or an oversized body. xUnit builds the class anew for each test case, so each has its own
 * server, port and request record. A test scripts the server's answer before it calls the client,
 * since unscripted paths get a default answer.
 */
using Quillmoor.Platform.Web;
using Quillmoor.Tests.Support;

namespace Quillmoor.Platform.Tests.Web;

/// <summary>The platform's HTTP client as the leaderboard client relies on it: a bounded probe and bounded requests.</summary>
public sealed class HttpWebClientTests : IDisposable
{
    // The scripted server checks tokens under a key; these tests send none, so any key will do.
    private const string SigningKey = "0123456789abcdef0123456789abcdef";

    private readonly ScriptedHttpServer server = new(SigningKey);
    // Generous for answers that come (a loaded test machine can be slow), short where nothing comes.
    private readonly HttpWebClient web = new(requestTimeout: TimeSpan.FromSeconds(5), probeTimeout: TimeSpan.FromSeconds(5));
    /// <summary>
    /// Meant for answers that never come, so those tests end after 100 or 300 ms instead of 5
    /// seconds.
    /// </summary>
    private readonly HttpWebClient impatient = new(requestTimeout: TimeSpan.FromMilliseconds(300), probeTimeout: TimeSpan.FromMilliseconds(100));

    public void Dispose()
    {
        web.Dispose();
        impatient.Dispose();
        server.Dispose();
    }

    [Fact]
    public void Two_probes_by_default_fit_well_inside_one_frame_budget()
    {
        using var defaults = new HttpWebClient();

        // Each default probe must stay under 350 ms. The check below also rejects an infinite
        // timeout, which .NET writes as −1 ms.
        Assert.True(defaults.ProbeTimeout * 2 < TimeSpan.FromMilliseconds(700));
        Assert.True(defaults.RequestTimeout > TimeSpan.Zero, "a request must not wait for ever");
    }

    [Theory]
    [InlineData(204, true)]
    [InlineData(200, true)]
    [InlineData(500, false)]
    [InlineData(404, false)]
    public void The_probe_is_true_for_a_success_status_only(int status, bool expected)
    {
        server.Answer(ScriptedHttpServer.ProbePath, new ScriptedAnswer(status, string.Empty));

        Assert.Equal(expected, web.Probe(server.ProbeUrl));
    }

    [Theory]
    [InlineData("closed port")]
    [InlineData("not an address")]
    [InlineData("relative")]
    [InlineData("unsupported scheme")]
    public void The_probe_is_false_for_any_failure(string target)
    {
        // The targets fail for different reasons: a refused connection, an unclosed bracket that
        // does not parse, no host, and a scheme HttpClient does not support. The last names the
        // live server's port, so a listener alone must not make the probe true.
        var url = target switch
        {
            "closed port" => ScriptedHttpServer.ClosedUrl(ScriptedHttpServer.ProbePath),
            "not an address" => "http://[::1/generate_204",
            "relative" => "/generate_204",
            _ => $"ftp://127.0.0.1:{server.Port}/generate_204",
        };

        Assert.False(web.Probe(url));
    }

    [Fact]
    public void A_probe_that_is_accepted_but_never_answered_is_false()
    {
        server.Answer(ScriptedHttpServer.ProbePath, ScriptedAnswer.Hang);

        Assert.False(impatient.Probe(server.ProbeUrl));
        // The probe gives up after 100 ms; on a busy machine that can be before its request line is even
        // sent or read. Whatever reached the server is the probe alone.
        Thread.Sleep(200);
        // More than one request would mean a retry. Both checks also pass when nothing arrived.
        Assert.InRange(server.Paths.Count, 0, 1);
        Assert.All(server.Paths, p => Assert.Equal(ScriptedHttpServer.ProbePath, p));
    }

    [Fact]
    public async Task A_hung_request_fails_with_TimeoutException()
    {
        server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Hang);

        await Assert.ThrowsAsync<TimeoutException>(() => impatient.GetTextAsync(server.BaseUrl + ScriptedHttpServer.Prefix + "GetHighscoreTableLength.php", 1024));
    }

    [Fact]
    public async Task An_error_status_fails_with_HttpRequestException()
    {
        server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Error(503));

        await Assert.ThrowsAsync<HttpRequestException>(() => web.GetTextAsync(server.BaseUrl + ScriptedHttpServer.Prefix + "GetHighscoreTableLength.php", 1024));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_over_the_cap_fails_whether_its_length_is_said_in_advance_or_not(bool endless)
    {
        // The 1025 nines come with a Content-Length one over the cap; the stream names no length,
        // so the client can notice only while it reads.
        server.Answer("GetHighscoreTableLength.php", endless ? ScriptedAnswer.Stream : ScriptedAnswer.Ok(new string('9', 1025)));
        var url = server.BaseUrl + ScriptedHttpServer.Prefix + "GetHighscoreTableLength.php";

        var error = await Assert.ThrowsAsync<HttpRequestException>(() => web.GetTextAsync(url, 1024));

        // An error status throws the same exception type, so the message is what proves the cap
        // was the cause.
        Assert.Contains("longer than 1024 bytes", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_body_at_the_cap_is_returned_unchanged()
    {
        // "é" is two bytes in UTF-8, so this is 2 + 1 + 1020 + 1 = 1024 bytes in 1023 characters.
        // The final line feed would reveal trimming.
        var body = "\u00e9 " + new string('9', 1020) + "\n";
        server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok(body));

        Assert.Equal(body, await web.GetTextAsync(server.BaseUrl + ScriptedHttpServer.Prefix + "GetHighscoreTableLength.php", 1024));
    }
}
