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
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => { signal.Cancel = true; stop.Cancel(); });
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.Cancel(); });

await using var server = await LeaderboardServer.StartAsync(options, stop.Token);
Console.WriteLine($"Quillmoor leaderboard listening on {string.Join(", ", server.Urls)}");
await server.WaitForShutdownAsync(stop.Token);
return 0;
