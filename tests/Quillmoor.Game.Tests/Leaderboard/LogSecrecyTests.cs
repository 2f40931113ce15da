/*
 * Runs leaderboard and storage operations against a scripted server, makes several of them fail in
 * different ways, and then searches the whole log text for secrets. LeaderboardRig supplies the
 * game, its log and the server. The first test gathers failures through forgotten tasks, an
 * unobserved await and direct storage calls. The second writes request addresses to the log on
 * purpose and expects the keys in them to be masked. Both read the log only at the end, once
 * everything has been written.
 */
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Threading;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Leaderboard;

/// <summary>The store keys, the signing key and client keys never reach a log line, also through failures.</summary>
public sealed class LogSecrecyTests : IDisposable
{
    private const string NewClientKey = "N3wK3yN3wK3y0000";

    private readonly LeaderboardRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Evaluated when enumerated, so the settings are read from the rig's game at the time of the
    /// check. A new secret has to be added here to be covered.
    /// </summary>
    private IEnumerable<string> Secrets =>
        StoreKeySettings.All.Append(GameSettings.AESSecurityKey).Select(rig.Game.Settings.Get).Append(LeaderboardRig.ClientKey).Append(NewClientKey);

    [Fact]
    public void No_secret_appears_in_the_log_of_any_operation_or_failure()
    {
        using var _ = rig.Game.Enter();
        var net = new Networking();
        // ToList starts every operation now, once. Left lazy, the sequence would start them afresh
        // each time the condition below looked at it.
        var operations = LeaderboardOperations.All.Select(o => LeaderboardOperations.Start(net, o)).ToList();
        rig.Game.RunUntil(() => operations.All(t => t.IsCompleted), 3000, TimeSpan.FromMilliseconds(5));

        rig.Server.Answer("WhitelistRequest.php", ScriptedAnswer.Error(500));
        var whitelistError = net.NewHighscore(10);
        // This must finish while the error answer is in place, because the next line changes the
        // answer for the same page.
        rig.Game.RunUntilCompleted(whitelistError);
        rig.Server.Answer("WhitelistRequest.php", ScriptedAnswer.Ok(string.Empty));
        rig.Server.Answer("GetCurrentHighscore.php", ScriptedAnswer.Error(500));
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("42abc"));
        var failures = new List<Task>
        {
            whitelistError,
            net.GetCurrentHighscore(),
            net.GetHighscoreTableLength(),
            net.CreateUser("bob", 0, NewClientKey),
        };
        rig.Game.RunUntil(() => failures.All(t => t.IsCompleted), 3000, TimeSpan.FromMilliseconds(5));
        // The stored key is spoiled only after the earlier operations are done, so that this
        // affects the last one alone.
        rig.Game.Prefs.SetString("ClientKey", "zz");
        failures.Add(net.NewHighscore(10));
        rig.Game.RunUntilCompleted(failures[^1]);

        // Callers that do not handle the failures: one forgets the result, one awaits it without a catch.
        foreach (var failure in failures)
        {
            // The label opens the log line, and the count of debug lines below searches for it, so
            // the two texts must agree.
            failure.Forget("Leaderboard operation");
        }

        AwaitWithoutCatch(net.GetCurrentHighscore());
        // The exception surfaces later, on a continuation that the engine runs, so the game is
        // pumped until its log line appears.
        rig.Game.RunUntil(() => rig.Game.Log.AllText.Contains("continuation failed", StringComparison.Ordinal), 3000, TimeSpan.FromMilliseconds(5));
        Try(() => new Datahandling().GetData("ClientKey"));
        Try(() => new Datahandling().SetData("coins", "1"));

        var log = rig.Game.Log.AllText;
        // The two error statuses that nobody waits for are debug lines; the other five failures are errors with traces.
        Assert.True(rig.Game.Log.Lines.Count(l => l.Level == LogLevel.Error) >= 5, log);
        Assert.Equal(2, rig.Game.Log.Lines.Count(l => l.Level == LogLevel.Debug && l.Line.Contains("Leaderboard operation failed: ", StringComparison.Ordinal)));
        // Comes after all the failures have been logged; a secret written later would escape the
        // search.
        Assert.All(Secrets, secret => Assert.DoesNotContain(secret, log, StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_text_that_carries_a_request_address_is_logged_with_the_client_keys_masked()
    {
        using var _ = rig.Game.Enter();
        var net = new Networking();
        rig.Server.Answer("GetCurrentHighscore.php", ScriptedAnswer.Ok("5"));
        rig.Complete(net.GetCurrentHighscore());
        rig.Complete(net.CreateUser("bob", 0, NewClientKey));

        foreach (var request in rig.Server.Requests.Where(r => r.TokenMatches is not null))
        {
            // Puts the full request target, client key included, into an exception message, so
            // that only masking in the log can keep it out of the text.
            rig.Game.Engine.Log.Error("Request failed", new HttpRequestException($"GET {rig.Server.BaseUrl}{request.Target}"));
        }

        var log = rig.Game.Log.AllText;
        // Shows that the addresses did reach the log with their key parameter; without this, the
        // two checks below would also pass on an empty log.
        Assert.Contains("&CK=", log, StringComparison.Ordinal);
        Assert.DoesNotContain(LeaderboardRig.ClientKey, log, StringComparison.Ordinal);
        Assert.DoesNotContain(NewClientKey, log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Being async void, it hands the caller no task, so the failure can only surface through the
    /// context it resumes on.
    /// </summary>
    private static async void AwaitWithoutCatch(Task<int> operation) => await operation;

    /// <summary>
    /// Only StoredValueException is logged and swallowed; any other exception fails the test.
    /// </summary>
    private void Try(Action step)
    {
        try
        {
            step();
        }
        catch (StoredValueException e)
        {
            rig.Game.Engine.Log.Error("Step abandoned", e);
        }
    }
}
