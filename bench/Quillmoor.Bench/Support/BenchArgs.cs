using System.Globalization;

namespace Quillmoor.Bench.Support;

/// <summary>
/// The options of one benchmark: <c>--name value</c> pairs and the <c>--short</c> flag (the CI smoke form:
/// a few seconds, same code paths, same JSON). An option the benchmark does not know is refused.
/// </summary>
public sealed class BenchArgs
{
    private readonly Dictionary<string, string> values = [];

    private BenchArgs(bool isShort) => IsShort = isShort;

    /// <summary>Run the short form, whose figures prove only that the benchmark runs.</summary>
    public bool IsShort { get; }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says why and the result is null.</summary>
    public static BenchArgs? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> known, out string error)
    {
        error = string.Empty;
        var isShort = args.Contains("--short");
        var parsed = new BenchArgs(isShort);
        var rest = args.Where(a => a != "--short").ToArray();
        for (var i = 0; i < rest.Length; i += 2)
        {
            if (!known.Contains(rest[i]) || i + 1 >= rest.Length)
            {
                error = i + 1 >= rest.Length && known.Contains(rest[i])
                    ? $"option {rest[i]} needs a value"
                    : $"unknown option {rest[i]}";
                return null;
            }

            parsed.values[rest[i]] = rest[i + 1];
        }

        return parsed;
    }

    public int Int(string name, int full, int brief)
    {
        if (!values.TryGetValue(name, out var text))
        {
            return IsShort ? brief : full;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            throw new ArgumentException($"option {name} must be a whole number above 0, not '{text}'");
        }

        return value;
    }

    /// <summary>The text of <paramref name="name"/>, or null when it is not given.</summary>
    public string? Text(string name) => values.GetValueOrDefault(name);

    /// <summary>Where the JSON goes: <c>--json FILE</c>, or bench-results/NAME.json in the working folder.</summary>
    public string JsonPath(string benchmark) =>
        Path.GetFullPath(values.TryGetValue("--json", out var path) ? path : Path.Combine("bench-results", benchmark + ".json"));
}
