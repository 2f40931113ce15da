namespace Quillmoor.Leaderboard.Hosting;

/// <summary>
/// Leaves process signals to whoever hosts the server: the default console lifetime would take
/// Ctrl+C and SIGTERM away from a game that embeds it.
/// </summary>
internal sealed class PassiveHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
