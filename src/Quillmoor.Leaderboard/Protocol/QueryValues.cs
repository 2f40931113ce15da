using System.Globalization;

namespace Quillmoor.Leaderboard.Protocol;

/// <summary>Reads the protocol's query values; a key given twice is ambiguous and refused as a whole.</summary>
internal static class QueryValues
{
    public static bool HasRepeatedKey(IQueryCollection query) => query.Any(pair => pair.Value.Count > 1);

    /// <summary>The value, or the empty text when the key is absent (the game always sends every key).</summary>
    public static string Text(IQueryCollection query, string key) =>
        query.TryGetValue(key, out var values) ? values.ToString() : "";

    public static bool TryInteger(IQueryCollection query, string key, out int value) =>
        int.TryParse(Text(query, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
