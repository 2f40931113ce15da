/*
 * Turns the command line into demo accounts and hands them to a profile or a server. Exits with 2
 * for unusable arguments, 1 for the listed seeding failures, and 0 for help or a finished run,
 * even with refused names.
 */
using Quillmoor.Seed;

SeedOptions? options;
try
{
    options = SeedOptions.Parse(args, Environment.GetEnvironmentVariable);
}
catch (FormatException error)
{
    Console.Error.WriteLine(error.Message);
    return 2;
}

if (options is null)
{
    Console.WriteLine(SeedOptions.Usage);
    return 0;
}

var accounts = LeaderboardSeeder.Demo(options.Accounts, options.Seed);
SeedResult result;
try
{
    // Parse sets exactly one target, so Server is non-null when Profile is null.
    result = options.Profile is { } profile
        ? await LeaderboardSeeder.SeedProfileAsync(profile, accounts)
        : await LeaderboardSeeder.SeedAsync(options.Server!, options.SigningKey, accounts);
}
catch (Exception error) when (error is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Seeding failed: {error.Message}");
    return 1;
}

Console.WriteLine($"{result.Created} accounts made.");
if (result.Refused.Count > 0)
{
    // A second run meets every name of the first: one line, not one per name.
    Console.WriteLine($"{result.Refused.Count} refused, for example {result.Refused[0]}.");
}

return 0;
