/*
 * Makes damaged prefs files out of a good one and describes each as a PrefsFile that can be placed
 * on disk. Kinds pairs a label with a function from the good bytes to the damaged result. Some
 * functions work on the raw bytes or text; others go through Edit, which parses the file, changes
 * its entries and serializes it again. All random choices come from one Random, so the results
 * depend on the order of calls, and calls must not overlap because Random is not thread-safe.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmoor.FaultSoak;

/// <summary>
/// Only the Bytes shape uses the byte array of a PrefsFile; the other shapes carry an empty one.
/// </summary>
internal enum Shape
{
    Absent,
    Bytes,
    Folder,
    Fifo,
}

/// <summary>What stands at the place of one prefs file: nothing, bytes, or something that is no regular file.</summary>
internal sealed record PrefsFile(Shape Shape, byte[] Bytes)
{
    public static readonly PrefsFile None = new(Shape.Absent, []);

    public static PrefsFile Of(byte[] bytes) => new(Shape.Bytes, bytes);

    public static PrefsFile Of(string text) => Of(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Damage does not imply unreadable: a flipped bit can leave a file that still parses, so the
    /// content decides and not the kind of damage.
    /// </summary>
    public bool Readable => Shape == Shape.Bytes && StoredValues.IsReadableFile(Bytes);
}

/// <summary>
/// The ways a prefs file is damaged, each made from a good file with the game's own encryption for values that
/// are well-formed ciphertext of a bad number.
/// </summary>
internal sealed class Damage(Random random, Func<string, string, string> encrypt)
{
    private static readonly string[] ValueNames =
        ["Highscore", "Username", "HighscoreTrackList", "ClientKey", "Coins", "MaxStamina", "StaminaRegenSec", "StaminaDurationSec", "RageModeDurationSec"];

    /// <summary>
    /// Pick gives each position the same chance, so the repeats make Highscore the target in 3 of 6
    /// draws.
    /// </summary>
    private static readonly string[] Numbers = ["Highscore", "Highscore", "Highscore", "Coins", "MaxStamina", "RageModeDurationSec"];

    /// <summary>
    /// Each read builds a new list, but the damage itself is drawn only when Make is called.
    /// Truncation keeps at least one byte and drops at least one.
    /// </summary>
    public IReadOnlyList<(string Kind, Func<byte[], PrefsFile> Make)> Kinds =>
    [
        ("byte flip", FlipBits),
        ("truncated", good => PrefsFile.Of(good[..random.Next(1, good.Length)])),
        ("empty file", _ => PrefsFile.Of([])),
        ("invalid UTF-8 in a string", InvalidUtf8),
        ("JSON of the wrong shape", WrongShape),
        ("value not a number", good => WithNumber(good, Pick("abc", "", " ", "12abc", "0x1F", "1.2.3", "--5"))),
        ("NaN or infinity", good => WithNumber(good, Pick("NaN", "Infinity", "-Infinity", "∞", "1e39", "-1e39"))),
        ("other decimal separator", OtherSeparator),
        ("value not ciphertext", NotCiphertext),
        ("missing key", good => Edit(good, values => values.Remove(Pick([.. ValueNames, "SetupComplete"])))),
        ("damaged key name", DamagedKeyName),
        ("byte order mark", good => PrefsFile.Of([0xEF, 0xBB, 0xBF, .. good])),
        ("folder", _ => new PrefsFile(Shape.Folder, [])),
        ("FIFO", _ => new PrefsFile(Shape.Fifo, [])),
    ];

    private PrefsFile FlipBits(byte[] good)
    {
        // The clone protects the good bytes, which are used again for other variants. One to three
        // flips follow, and two that hit the same bit cancel out.
        var bytes = (byte[])good.Clone();
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        }

        return PrefsFile.Of(bytes);
    }

    private PrefsFile InvalidUtf8(byte[] good)
    {
        // Inside the quotes of one value: a stray byte, a broken sequence or an encoded surrogate half.
        var name = Pick(ValueNames);
        var text = Encoding.UTF8.GetString(good);
        // Finds the quoted name, the colon after it and then the value's opening quote. For
        // "Coins": "AB" with the name's quote at 0, the colon is at 7, start is 10 and end is 12.
        // The good file must contain the name, or the search throws.
        var start = text.IndexOf('"', text.IndexOf(':', text.IndexOf($"\"{name}\"", StringComparison.Ordinal)) + 1) + 1;
        var end = text.IndexOf('"', start);
        var at = start + random.Next(end - start + 1);
        byte[] bad = Pick<byte[]>([0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xE2, 0x82]);
        var prefix = Encoding.UTF8.GetBytes(text[..at]);
        // Within the value one character is replaced; at the closing quote nothing is, so the
        // quote survives and the bad bytes go in front of it.
        var replaced = at < end ? 1 : 0;
        // The parts are joined as bytes, since decoding the bad ones into a string would turn them
        // into replacement characters.
        return PrefsFile.Of([.. prefix, .. bad, .. Encoding.UTF8.GetBytes(text[(at + replaced)..])]);
    }

    private PrefsFile WrongShape(byte[] good)
    {
        // Trailing white space is removed so that the last character is the closing brace, which
        // one of the choices below cuts off.
        var text = Encoding.UTF8.GetString(good).TrimEnd();
        var values = Values(good);
        // The good file holds strings only, so a bare number, or an object in the next line, is
        // valid JSON of the wrong type.
        var number = new Dictionary<string, object>(values.Select(p => KeyValuePair.Create(p.Key, (object)p.Value))) { ["Highscore"] = 1234.5 };
        var nested = new Dictionary<string, object>(values.Select(p => KeyValuePair.Create(p.Key, (object)p.Value))) { ["Coins"] = new { Coins = values["Coins"] } };
        return PrefsFile.Of(Pick(
            "[]",
            "{}",
            "null",
            "42",
            "\"prefs\"",
            $"[{text}]",
            JsonSerializer.Serialize(number),
            JsonSerializer.Serialize(nested),
            text + "}",
            text[..^1] + ",}",
            text + text));
    }

    private PrefsFile WithNumber(byte[] good, string plain)
    {
        var name = Pick(Numbers);
        return Edit(good, values => values[name] = encrypt(name, plain));
    }

    private PrefsFile OtherSeparator(byte[] good)
    {
        // A highscore with a fraction, written under a culture of the other decimal separator.
        var separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator == "," ? "." : ",";
        var whole = random.Next(1000, 90000);
        var fraction = random.Next(1, 1000);
        // The format keeps leading zeros, so 1234 and 7 give 1234,007 where the current culture
        // uses a point.
        return Edit(good, values => values["Highscore"] = encrypt("Highscore", $"{whole}{separator}{fraction:000}"));
    }

    private PrefsFile NotCiphertext(byte[] good)
    {
        var name = Pick(Numbers);
        return Edit(good, values =>
        {
            var token = values[name];
            // The last choice is a genuine token that belongs to another key; Coins takes the one
            // of Highscore and the rest take that of Coins, so a value never gets its own. All
            // choices are computed before one is picked, so both keys must be present.
            values[name] = Pick(
                "ZZZZ",
                string.Empty,
                token[..^1],
                token[..^2],
                token + "00",
                token.ToLowerInvariant(),
                Convert.ToHexString(Bytes(16)),
                values[name == "Coins" ? "Highscore" : "Coins"]);
        });
    }

    private PrefsFile DamagedKeyName(byte[] good)
    {
        // The value stays intact under a name that differs by a letter, by case or by a trailing
        // space.
        var (from, to) = Pick(("SetupComplete", "SetupCompletf"), ("SetupComplete", "setupcomplete"), ("SetupComplete", "SetupComplete "), ("Highscore", "Highscorf"), ("Coins", "Coinz"));
        return Edit(good, values =>
        {
            values[to] = values[from];
            values.Remove(from);
        });
    }

    private static Dictionary<string, string> Values(byte[] good) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(good) ?? throw new InvalidDataException("The good prefs file is no JSON object.");

    /// <summary>
    /// The result is well-formed JSON again, so the damage lies only in the entries that the
    /// callback changed.
    /// </summary>
    private static PrefsFile Edit(byte[] good, Action<Dictionary<string, string>> change)
    {
        var values = Values(good);
        change(values);
        return PrefsFile.Of(JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true }));
    }

    private byte[] Bytes(int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private T Pick<T>(params T[] choices) => choices[random.Next(choices.Length)];
}
