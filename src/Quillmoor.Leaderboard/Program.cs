/*
 * Runs the standalone server from argument parsing to shutdown; the exit code is 2 for bad
 * options, 1 for a failed start and 0 after help or a requested stop.
 */
using System.Runtime.InteropServices;
using Quillmoor.Leaderboard;

LeaderboardServerOptions? options;
try
{
    options = LeaderboardCommandLine.Parse(args, Environment.GetEnvironmentVariable);
}
catch (FormatException error)
{
    Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine(LeaderboardCommandLine.Usage);
    return 2;
}
if (options is null)
{
    Console.WriteLine(LeaderboardCommandLine.Usage);
    return 0;
}

using var stop = new CancellationTokenSource();
// Suppressing the signal's default action keeps the process alive, so the token can end the wait
// below and the server is disposed before exit. Registering before StartAsync lets a signal cancel
// a start under way too.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => { signal.Cancel = true; stop.Cancel(); });
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.Cancel(); });

LeaderboardServer server;
try
{
    server = await LeaderboardServer.StartAsync(options, stop.Token);
}
catch (Exception error) when (error is not OperationCanceledException)
{
    Console.Error.WriteLine(LeaderboardCommandLine.DescribeStartFailure(error, options.Database));
    return 1;
}
await using var running = server;
Console.WriteLine($"Quillmoor leaderboard listening on {string.Join(", ", server.Urls)}");
await server.WaitForShutdownAsync(stop.Token);
return 0;
