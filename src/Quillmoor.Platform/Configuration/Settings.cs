using System.Globalization;

namespace Quillmoor.Platform.Configuration;

/// <summary>
/// Resolved settings: defaults, then environment variables, then command-line options. There are no
/// configuration files. Immutable once made; tests build their own with <see cref="With"/>.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, SettingDefinition> definitions;
    private readonly Dictionary<string, string> values;
    private readonly HashSet<string> given;

    private Settings(Dictionary<string, SettingDefinition> definitions, Dictionary<string, string> values, HashSet<string> given)
    {
        this.definitions = definitions;
        this.values = values;
        this.given = given;
    }

    public IReadOnlyCollection<SettingDefinition> Definitions => definitions.Values;

    /// <summary>Settings with every default, nothing read from the environment or the command line.</summary>
    public static Settings Defaults(IEnumerable<SettingDefinition> defs) => Resolve(defs, [], _ => null);

    /// <summary>
    /// Resolves the settings. Throws <see cref="ArgumentException"/> for an unknown option, one that lacks its value,
    /// or a value that its definition's check refuses, with a one-line message fit to show the user.
    /// </summary>
    public static Settings Resolve(IEnumerable<SettingDefinition> defs, IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var byName = new Dictionary<string, SettingDefinition>(StringComparer.Ordinal);
        foreach (var d in defs)
        {
            byName[d.Name] = d;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var given = new HashSet<string>(StringComparer.Ordinal);
        // Where each given value came from, for the message about a value that cannot be used.
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var d in byName.Values)
        {
            values[d.Name] = d.DefaultValue;
            if (d.EnvironmentVariable is { } env && environment(env) is { Length: > 0 } fromEnv)
            {
                values[d.Name] = fromEnv;
                given.Add(d.Name);
                sources[d.Name] = $"Environment variable {env}";
            }
        }

        var byOption = byName.Values.Where(d => d.Option != null).ToDictionary(d => d.Option!, StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"Unexpected argument '{arg}'. Options start with '--'.");
            }

            var key = arg[2..];
            string? inline = null;
            var eq = key.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                inline = key[(eq + 1)..];
                key = key[..eq];
            }

            if (!byOption.TryGetValue(key, out var def))
            {
                throw new ArgumentException($"Unknown option '--{key}'. Try --help.");
            }

            string value;
            if (def.IsFlag)
            {
                value = inline ?? "true";
            }
            else if (inline != null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                throw new ArgumentException($"Option '--{key}' needs a value.");
            }

            values[def.Name] = value;
            given.Add(def.Name);
            sources[def.Name] = $"Option '--{key}'";
        }

        foreach (var name in given)
        {
            var def = byName[name];
            if (def.Check?.Invoke(values[name]) is { } problem)
            {
                throw new ArgumentException($"{sources[name]} {problem} (given: {Shown(def, values[name])}).");
            }
        }

        return new Settings(byName, values, given);
    }

    // A secret is never echoed, not even in the message about it.
    private static string Shown(SettingDefinition def, string value)
    {
        if (def.IsSecret)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{value.Length} characters");
        }

        const int Longest = 40;
        var text = value.Length > Longest ? value[..Longest] + "..." : value;
        return "'" + new string([.. text.Select(c => char.IsControl(c) ? '?' : c)]) + "'";
    }

    /// <summary>A copy with one value replaced (the setting must exist).</summary>
    public Settings With(string name, string value)
    {
        if (!definitions.ContainsKey(name))
        {
            throw new KeyNotFoundException($"No setting named '{name}'.");
        }

        var copy = new Dictionary<string, string>(values, StringComparer.Ordinal) { [name] = value };
        return new Settings(definitions, copy, [.. given, name]);
    }

    /// <summary>A copy that knows further settings (their defaults, unless already known).</summary>
    public Settings Including(IEnumerable<SettingDefinition> more)
    {
        var defs = new Dictionary<string, SettingDefinition>(definitions, StringComparer.Ordinal);
        var vals = new Dictionary<string, string>(values, StringComparer.Ordinal);
        foreach (var d in more)
        {
            if (defs.TryAdd(d.Name, d))
            {
                vals[d.Name] = d.DefaultValue;
            }
        }

        return new Settings(defs, vals, [.. given]);
    }

    public bool Has(string name) => values.ContainsKey(name);

    /// <summary>True when the value came from the environment or the command line rather than the default.</summary>
    public bool IsGiven(string name) => given.Contains(name);

    public string Get(string name) => values.TryGetValue(name, out var v) ? v : throw new KeyNotFoundException($"No setting named '{name}'.");

    public int GetInt(string name)
    {
        var text = Get(name);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"Setting '{name}' must be a whole number.");
    }

    public float GetFloat(string name)
    {
        var text = Get(name);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"Setting '{name}' must be a number.");
    }

    public bool GetBool(string name)
    {
        var text = Get(name);
        return text.Trim().ToLowerInvariant() switch
        {
            "1" or "true" or "yes" or "on" => true,
            "0" or "false" or "no" or "off" or "" => false,
            _ => throw new FormatException($"Setting '{name}' must be true or false."),
        };
    }

    /// <summary>The values of the secret settings, for the log's redaction.</summary>
    public IEnumerable<string> SecretValues => definitions.Values.Where(d => d.IsSecret).Select(d => values[d.Name]);

    /// <summary>One line per option, for --help.</summary>
    public string HelpText()
    {
        var lines = definitions.Values
            .Where(d => d.Option != null)
            .OrderBy(d => d.Option, StringComparer.Ordinal)
            .Select(d =>
            {
                var left = d.IsFlag ? $"--{d.Option}" : $"--{d.Option} VALUE";
                var env = d.EnvironmentVariable is null ? string.Empty : $" [{d.EnvironmentVariable}]";
                return $"  {left,-28} {d.Description}{env}";
            });
        return string.Join(Environment.NewLine, lines);
    }
}
