/*
 * Seeds one profile by letting the autopilot play, then strains the built game in two ways at
 * once: a background task kills and restarts it on that profile, while this thread runs the damage
 * soak on variants made from its prefs.json. Seeding comes first because both soaks start from the
 * progress it stored. Both add to one Findings, whose count decides between exit codes 0 and 1.
 * The profiles and scratch folders sit under one temporary root, deleted at the end unless --keep
 * is given.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmoor.FaultSoak;
using Quillmoor.Game.Storage;

// Usage: Quillmoor.FaultSoak [--kills N] [--profiles N] [--max-delay SECONDS] [--jobs N] [--seed N] [--keep]
// Drives the built game beside this program; exit code 1 when a fault was found, 2 for a bad command line.
const string Usage = "Usage: Quillmoor.FaultSoak [--kills N] [--profiles N] [--max-delay SECONDS] [--jobs N] [--seed N] [--keep]";
// One job is set aside for the kill soak: 16 processors give 8 jobs, 7 of them for the damage
// soak. A single processor halves to 0, which the clamp raises to 1.
int kills = 30, profiles = 300, jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 8), seed = Random.Shared.Next();
double maxDelay = 1.5;
var keep = false;
for (var i = 0; i < args.Length; i++)
{
    var option = args[i];
    if (option is "--help" or "-h")
    {
        Console.WriteLine(Usage);
        return 0;
    }

    // Handled before a value is taken, since --keep has none and would otherwise swallow the next
    // argument.
    if (option == "--keep")
    {
        keep = true;
        continue;
    }

    var value = i + 1 < args.Length ? args[++i] : null;
    // A missing value is null, which fails each of these parsers. The range check on the delay
    // also turns away NaN, and its floor equals the shortest delay passed to the kill soak.
    var ok = option switch
    {
        "--kills" => Whole(value, 0, 100_000, out kills),
        "--profiles" => Whole(value, 0, 100_000, out profiles),
        "--jobs" => Whole(value, 1, 256, out jobs),
        "--seed" => Whole(value, 0, int.MaxValue, out seed),
        "--max-delay" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out maxDelay) && maxDelay is >= 0.05 and <= 600,
        _ => false,
    };
    if (!ok)
    {
        // A trailing --kills or an unknown --foo 3 gets the first message, --kills abc the second.
        Console.Error.WriteLine(value is null || !option.StartsWith("--", StringComparison.Ordinal) || option is not ("--kills" or "--profiles" or "--jobs" or "--seed" or "--max-delay")
            ? $"Unknown option or missing value: {option}\n{Usage}"
            : $"{option} cannot be {value}\n{Usage}");
        return 2;
    }
}

var dll = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Desktop.dll");
if (!File.Exists(dll))
{
    Console.Error.WriteLine($"The built game is missing beside this program: {dll}");
    return 2;
}

var root = Path.Combine(Path.GetTempPath(), "quillmoor-faultsoak-" + Guid.NewGuid().ToString("N")[..12]);
var watch = Stopwatch.StartNew();
var findings = new Findings();
try
{
    var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
    var game = new GameProcess(dll, home);
    var random = new Random(seed);
    Console.WriteLine($"fault soak: seed {seed}, {kills} kills (0.05 to {maxDelay.ToString(CultureInfo.InvariantCulture)} s), {profiles} damaged profiles");

    var profile = Path.Combine(root, "killed");
    var seeded = Seed(game, profile, Path.Combine(root, "seed-report.json"));
    if (seeded is null)
    {
        Console.Error.WriteLine("FAULT the autopilot did not reach a signed-up profile with a highscore in six starts");
        return 1;
    }

    Console.WriteLine($"seeded: signed up as {seeded.Username}, highscore {seeded.HighscoreText}, {seeded.Coins} coins");
    // Read before the kill soak starts, because its games go on saving to this same profile.
    var good = File.ReadAllBytes(Path.Combine(profile, "prefs.json"));
    // Each StoredValues call deletes and rebuilds this folder, so the kill soak, which runs
    // meanwhile, gets a different one.
    var scratch = Path.Combine(root, "scratch");
    var original = StoredValues.Of(good, scratch);

    // The backup is an older save: a lower highscore and fewer coins, so a start that takes it over a readable
    // main file shows.
    var damage = new Damage(random, (name, plain) => StoredValues.Encrypted(name, plain, scratch));
    var older = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(good)!;
    foreach (var name in new[] { StoredKeys.Highscore, StoredKeys.Coins })
    {
        // The cast drops the fraction, so a highscore of 1235 becomes 617.
        older[name] = StoredValues.Encrypted(name, ((int)(original.Numbers[name] / 2)).ToString(CultureInfo.CurrentCulture), scratch);
    }

    var backup = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(older, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    var variants = DamageSoak.Variants(good, backup, damage, profiles);

    // Random is not thread-safe, so the kill soak's task gets a generator of its own, seeded from
    // the main one to stay tied to --seed.
    var killSoak = new KillSoak(game, findings, new Random(random.Next()), profile, Path.Combine(root, "kill-check"), seeded);
    var damageSoak = new DamageSoak(game, findings, Path.Combine(root, "damaged"));
    var killing = Task.Run(() => killSoak.Run(kills, 0.05, maxDelay));
    damageSoak.Run(variants, Math.Max(1, jobs - 1));
    // Figures is set only as the last step of the kill soak's Run, so it must not be read before
    // this wait, which also rethrows an exception from the task.
    killing.Wait();

    Console.WriteLine(killSoak.Figures);
    Console.WriteLine(damageSoak.Figures);
}
finally
{
    // The early return after a failed seeding passes through here too.
    if (keep)
    {
        Console.WriteLine($"kept {root}");
    }
    else
    {
        Directory.Delete(root, recursive: true);
    }
}

// At most 20 faults are printed in full, while the summary and the exit code go by the whole
// count.
findings.Print(Console.Error, 20);
Console.WriteLine($"fault soak: {(findings.Count == 0 ? "no faults" : $"{findings.Count} faults")} in {watch.Elapsed.TotalSeconds:F1} s (seed {seed})");
return findings.Count == 0 ? 0 : 1;

// A signed-up profile with a highscore, played on the game's own server. Headless frames can race
// ahead of the sign-up's answer on a busy machine, and a good first run outlasts one start, so the play goes on
// over several starts on the same profile until it has one.
static GameReport? Seed(GameProcess game, string profile, string report)
{
    // The profile carries over, so a sign-up in one start and a highscore in a later one add up.
    // Only a missing name or score leads to another try; a failed run or an unreadable report ends
    // the seeding at once.
    for (var attempt = 0; attempt < 6; attempt++)
    {
        var (exit, output) = game.Run(profile, "--autopilot", "--frames", "20000", "--report", report);
        if (exit != 0 || GameProcess.ShowsCrash(output))
        {
            Console.Error.WriteLine($"FAULT the seeding run failed (exit code {exit}):\n{output}");
            return null;
        }

        if (GameReport.TryRead(report, out var problem) is not { } seeded)
        {
            Console.Error.WriteLine($"FAULT the seeding run's report: {problem}");
            return null;
        }

        if (seeded.Username.Length > 0 && seeded.Highscore > 0)
        {
            return seeded;
        }
    }

    return null;
}

// NumberStyles.None admits digits only, so -1 and +5 fail before the range is looked at.
static bool Whole(string? text, int min, int max, out int value) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
