using System.Security.Cryptography;
using Quillmoor.Leaderboard.Storage;

namespace Quillmoor.Leaderboard.Tokens;

/// <summary>Issues single-use challenges and checks the tokens made from them.</summary>
internal sealed class ChallengeService(ILeaderboardStore store, RequestTokenCipher cipher, TimeProvider clock, TimeSpan lifetime)
{
    public const int ChallengeLength = 32;

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    // Expired challenges are swept now and then rather than on every request.
    private static readonly TimeSpan PruneInterval = TimeSpan.FromSeconds(30);

    private long nextPruneTicks;

    /// <summary>Null when the store holds as many live challenges as it can.</summary>
    public async Task<string?> IssueAsync(CancellationToken cancellationToken)
    {
        var now = clock.GetUtcNow();
        await PruneIfDueAsync(now, cancellationToken);
        var challenge = RandomNumberGenerator.GetString(Alphabet, ChallengeLength);
        return await store.AddChallengeAsync(challenge, now, now + lifetime, cancellationToken) ? challenge : null;
    }

    public async Task<TokenVerdict> CheckAsync(string? token, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(token))
        {
            return TokenVerdict.Missing;
        }
        // Anything but one of our challenges inside was not made with the signing key.
        var challenge = cipher.TryOpen(token);
        if (challenge is not { Length: ChallengeLength } || !challenge.All(char.IsAsciiLetterOrDigit))
        {
            return TokenVerdict.Invalid;
        }
        return await store.ConsumeChallengeAsync(challenge, clock.GetUtcNow(), cancellationToken)
            ? TokenVerdict.Accepted
            : TokenVerdict.NotLive;
    }

    private async Task PruneIfDueAsync(DateTimeOffset now, CancellationToken cancellationToken)
    {
        var due = Interlocked.Read(ref nextPruneTicks);
        if (now.UtcTicks < due || Interlocked.CompareExchange(ref nextPruneTicks, (now + PruneInterval).UtcTicks, due) != due)
        {
            return;
        }
        await store.PruneChallengesAsync(now, cancellationToken);
    }
}
