/*
 * Maps the game's request paths to the methods of LeaderboardProtocol, plus a connectivity probe
 * outside the prefix that answers 204 without reaching the protocol. A client first asks
 * WhitelistRequest.php for a challenge; the other paths under the prefix expect a token in the
 * query and refuse the request without one.
 */
namespace Quillmoor.Leaderboard.Protocol;

/// <summary>The game's fixed paths; the ".php" names are what the game was built against.</summary>
internal static class LeaderboardEndpoints
{
    public const string Prefix = "/PHPQuillmoor/";

    public static IEndpointRouteBuilder MapLeaderboardEndpoints(this IEndpointRouteBuilder routes)
    {
        // Resolved once and captured by the handlers, so one instance serves concurrent requests;
        // it must be registered before the app is built.
        var protocol = routes.ServiceProvider.GetRequiredService<LeaderboardProtocol>();
        // Takes no HttpRequest because it hands out the challenge itself, ahead of any token to
        // check.
        routes.MapGet(Prefix + "WhitelistRequest.php", (CancellationToken ct) => protocol.WhitelistAsync(ct));
        routes.MapGet(Prefix + "CreateUser.php", (HttpRequest r, CancellationToken ct) => protocol.CreateUserAsync(r, ct));
        routes.MapGet(Prefix + "ChangeHighscore.php", (HttpRequest r, CancellationToken ct) => protocol.ChangeHighscoreAsync(r, ct));
        routes.MapGet(Prefix + "GetCurrentHighscore.php", (HttpRequest r, CancellationToken ct) => protocol.GetCurrentHighscoreAsync(r, ct));
        routes.MapGet(Prefix + "GetCurrentLeaderboardPosition.php", (HttpRequest r, CancellationToken ct) => protocol.GetCurrentLeaderboardPositionAsync(r, ct));
        routes.MapGet(Prefix + "GetHighscoreTableLength.php", (HttpRequest r, CancellationToken ct) => protocol.GetHighscoreTableLengthAsync(r, ct));
        routes.MapGet(Prefix + "LoadLeaderboardEntries.php", (HttpRequest r, CancellationToken ct) => protocol.LoadLeaderboardEntriesAsync(r, ct));
        routes.MapGet(Prefix + "LoadFriendsLeaderboard.php", (HttpRequest r, CancellationToken ct) => protocol.LoadFriendsLeaderboardAsync(r, ct));
        // The game probes connectivity here when it is pointed at this server.
        routes.MapGet("/generate_204", () => Results.StatusCode(StatusCodes.Status204NoContent));
        return routes;
    }
}
