/*
 * Plays the game's client over HTTP: CallAsync fetches a fresh challenge, encrypts it into a token
 * and sends that with the request, so one timed operation is two round trips. ChallengeAsync and
 * EmptyAsync are single requests, which gives a floor to compare the rest with. An unexpected
 * status throws and so ends the load run, rather than being counted as a quick answer.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Quillmoor.Leaderboard;

namespace Quillmoor.Bench.Leaderboard;

/// <summary>The game's side of an operation: a challenge, its token, then the request.</summary>
internal sealed class GameClient(HttpClient client)
{
    /// <summary>
    /// Tokens are made with the default key, so they suit only a server that still uses it.
    /// </summary>
    private static readonly byte[] Key = Encoding.ASCII.GetBytes(LeaderboardServerOptions.DefaultSigningKey);

    public Task<string> ChallengeAsync() => client.GetStringAsync("/PHPQuillmoor/WhitelistRequest.php");

    public async Task EmptyAsync()
    {
        using var response = await client.GetAsync("/generate_204");
        if (response.StatusCode != HttpStatusCode.NoContent)
        {
            throw new InvalidOperationException($"generate_204 answered {(int)response.StatusCode}");
        }
    }

    /// <summary>
    /// The query goes straight after the token, so it must be empty or start with '&amp;' and be
    /// URL-safe already.
    /// </summary>
    public async Task CallAsync(string endpoint, string query)
    {
        var challenge = await ChallengeAsync();
        using var aes = Aes.Create();
        aes.Key = Key;
        var token = Convert.ToHexString(aes.EncryptEcb(Encoding.UTF8.GetBytes(challenge), PaddingMode.PKCS7));
        using var response = await client.GetAsync($"/PHPQuillmoor/{endpoint}?SEC={token}{query}");
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"{endpoint} answered {(int)response.StatusCode}");
        }
        await response.Content.ReadAsStringAsync();
    }

    // The game asks for page p with from = 10p - 10 and to = 100p; the server cuts that to 100 entries.
    public Task PageAsync(long page) =>
        CallAsync("LoadLeaderboardEntries.php", FormattableString.Invariant($"&from={(page * 10) - 10}&to={page * 100}"));

    public Task PositionAsync(int score) => CallAsync("GetCurrentLeaderboardPosition.php", FormattableString.Invariant($"&Highscore={score}"));

    public Task ReportAsync(int player, int score) =>
        CallAsync("ChangeHighscore.php", FormattableString.Invariant($"&Username=player{player}&Highscore={score}&CK={BenchTable.Key}"));
}
