using System.Globalization;
using Quillmoor.Leaderboard.Accounts;
using Quillmoor.Leaderboard.Storage;
using Quillmoor.Leaderboard.Tokens;

namespace Quillmoor.Leaderboard.Protocol;

/// <summary>The server's side of the game's leaderboard requests; every answer is plain text.</summary>
internal sealed class LeaderboardProtocol(ILeaderboardStore store, ChallengeService challenges, ClientKeyHash keyHash)
{
    /// <summary>Most entries one page answer holds, however wide the asked range.</summary>
    public const int MaxPageEntries = 100;

    /// <summary>Most distinct names one friends request is answered for.</summary>
    public const int MaxFriends = 500;

    private const string TextContentType = "text/plain; charset=utf-8";

    public async Task<IResult> WhitelistAsync(CancellationToken cancellationToken) =>
        await challenges.IssueAsync(cancellationToken) is { } challenge
            ? Text(challenge)
            : Text(ProtocolTexts.Busy, StatusCodes.Status503ServiceUnavailable);

    public Task<IResult> CreateUserAsync(HttpRequest request, CancellationToken cancellationToken) =>
        WithTokenAsync(request, cancellationToken, async query =>
        {
            var name = QueryValues.Text(query, "Username");
            // A new account starts at 0 and takes the given score as a report would: only one
            // above 0 raises it. The game signs up with 0; a negative value no longer lands in the table.
            if (!QueryValues.TryInteger(query, "Highscore", out var score))
            {
                return BadInteger("Highscore");
            }
            var key = QueryValues.Text(query, "CK");
            // Refusals travel as 200: the game shows any text but an error status only fails silently.
            var refusal = UserNameRules.CheckNew(name) ?? (ClientKeyRules.IsWellFormed(key) ? null : ClientKeyRules.Invalid);
            if (refusal is not null)
            {
                return Text(refusal);
            }
            var created = await store.CreateAccountAsync(new NewAccount(name, keyHash.Create(key), Math.Max(0, score)), cancellationToken);
            return Text(created ? ProtocolTexts.UserCreated : ProtocolTexts.NameTaken);
        });

    public Task<IResult> ChangeHighscoreAsync(HttpRequest request, CancellationToken cancellationToken) =>
        WithTokenAsync(request, cancellationToken, async query =>
        {
            if (!QueryValues.TryInteger(query, "Highscore", out var score))
            {
                return BadInteger("Highscore");
            }
            var account = await FindOwnAccountAsync(query, cancellationToken);
            if (account is null)
            {
                return Text(ProtocolTexts.UnknownAccount, StatusCodes.Status403Forbidden);
            }
            var raised = await store.RaiseScoreAsync(account.Id, score, cancellationToken);
            return Text(raised ? ProtocolTexts.HighscoreUpdated : ProtocolTexts.HighscoreUnchanged);
        });

    public Task<IResult> GetCurrentHighscoreAsync(HttpRequest request, CancellationToken cancellationToken) =>
        WithTokenAsync(request, cancellationToken, async query =>
        {
            var account = await FindOwnAccountAsync(query, cancellationToken);
            return account is null
                ? Text(ProtocolTexts.UnknownAccount, StatusCodes.Status403Forbidden)
                : Digits(account.Score);
        });

    public Task<IResult> GetCurrentLeaderboardPositionAsync(HttpRequest request, CancellationToken cancellationToken) =>
        WithTokenAsync(request, cancellationToken, async query =>
        {
            if (!QueryValues.TryInteger(query, "Highscore", out var score))
            {
                return BadInteger("Highscore");
            }
            return Digits(1 + await store.CountAccountsAboveAsync(score, cancellationToken));
        });

    public Task<IResult> GetHighscoreTableLengthAsync(HttpRequest request, CancellationToken cancellationToken) =>
        WithTokenAsync(request, cancellationToken, async _ => Digits(await store.CountAccountsAsync(cancellationToken)));

    public Task<IResult> LoadLeaderboardEntriesAsync(HttpRequest request, CancellationToken cancellationToken) =>
        WithTokenAsync(request, cancellationToken, async query =>
        {
            if (!QueryValues.TryInteger(query, "from", out var from))
            {
                return BadInteger("from");
            }
            if (!QueryValues.TryInteger(query, "to", out var to))
            {
                return BadInteger("to");
            }
            // The range is [from, to) cut to the table; the game asks for ten times the rows it
            // shows, and the cap keeps any range cheap.
            var start = Math.Max(from, 0);
            var count = (int)Math.Clamp((long)to - start, 0, MaxPageEntries);
            return count == 0
                ? Text("")
                : Text(EntryList.Format(await store.LoadPageAsync(start, count, cancellationToken)));
        });

    public Task<IResult> LoadFriendsLeaderboardAsync(HttpRequest request, CancellationToken cancellationToken) =>
        WithTokenAsync(request, cancellationToken, async query =>
        {
            // Names that no account may hold cannot match one, so they are dropped before the query.
            var names = QueryValues.Text(query, "Users")
                .Split(';', StringSplitOptions.RemoveEmptyEntries)
                .Where(name => UserNameRules.Check(name) is null)
                .ToList();
            return Text(EntryList.Format(await store.LoadNamedAsync(Friends(names), cancellationToken)));
        });

    /// <summary>
    /// At most <see cref="MaxFriends"/> distinct names, the last one always among them: the game
    /// puts the player's own name last, and a list that only grows must not push it off.
    /// </summary>
    internal static IReadOnlyCollection<string> Friends(IReadOnlyList<string> names)
    {
        if (names.Count == 0)
        {
            return [];
        }
        var last = names[^1];
        var chosen = new HashSet<string>(StringComparer.Ordinal) { last };
        foreach (var name in names)
        {
            if (chosen.Count == MaxFriends)
            {
                break;
            }
            chosen.Add(name);
        }
        return chosen;
    }

    private async Task<IResult> WithTokenAsync(HttpRequest request, CancellationToken cancellationToken, Func<IQueryCollection, Task<IResult>> answer)
    {
        var query = request.Query;
        if (QueryValues.HasRepeatedKey(query))
        {
            return Text(ProtocolTexts.RepeatedKey, StatusCodes.Status400BadRequest);
        }
        var verdict = await challenges.CheckAsync(query.TryGetValue("SEC", out var token) ? token.ToString() : null, cancellationToken);
        return verdict switch
        {
            TokenVerdict.Accepted => await answer(query),
            TokenVerdict.Missing => Text(ProtocolTexts.MissingToken, StatusCodes.Status403Forbidden),
            TokenVerdict.Invalid => Text(ProtocolTexts.InvalidToken, StatusCodes.Status403Forbidden),
            _ => Text(ProtocolTexts.ExpiredToken, StatusCodes.Status403Forbidden),
        };
    }

    /// <summary>The account named in the query when the query's client key is its key.</summary>
    private async Task<StoredAccount?> FindOwnAccountAsync(IQueryCollection query, CancellationToken cancellationToken)
    {
        var name = QueryValues.Text(query, "Username");
        var key = QueryValues.Text(query, "CK");
        if (UserNameRules.Check(name) is not null || !ClientKeyRules.IsWellFormed(key))
        {
            return null;
        }
        var account = await store.FindAccountAsync(name, cancellationToken);
        if (account is null)
        {
            return null;
        }
        switch (keyHash.Check(key, account.KeyHash))
        {
            case KeyCheck.Good:
                return account;
            case KeyCheck.GoodButOld:
                await store.ReplaceKeyHashAsync(account.Id, account.KeyHash, keyHash.Create(key), cancellationToken);
                return account;
            default:
                return null;
        }
    }

    private static IResult BadInteger(string key) => Text(ProtocolTexts.NotAnInteger(key), StatusCodes.Status400BadRequest);

    private static IResult Digits(long value) => Text(value.ToString(CultureInfo.InvariantCulture));

    private static IResult Text(string text, int status = StatusCodes.Status200OK) => Results.Text(text, TextContentType, statusCode: status);
}
