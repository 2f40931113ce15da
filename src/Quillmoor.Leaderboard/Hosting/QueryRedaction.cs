using System.Text;

namespace Quillmoor.Leaderboard.Hosting;

/// <summary>Makes a query string fit for the log: the values of secret keys are replaced.</summary>
internal static class QueryRedaction
{
    public const string Mask = "[redacted]";

    // Longer queries (friends lists) are cut; the log needs their shape, not every name.
    public const int MaxLoggedLength = 512;

    private static readonly string[] SecretKeys = ["SEC", "CK"];

    public static string Redact(string query)
    {
        if (string.IsNullOrEmpty(query))
        {
            return "";
        }
        var text = new StringBuilder(query.Length);
        var pairs = query.TrimStart('?').Split('&');
        for (var i = 0; i < pairs.Length; i++)
        {
            text.Append(i == 0 ? '?' : '&');
            var pair = pairs[i];
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var key = equals < 0 ? pair : pair[..equals];
            // The framework decodes keys and matches them ignoring case, so a disguised "%53ec" is still SEC.
            text.Append(IsSecret(key) && equals >= 0 ? key + "=" + Mask : pair);
        }
        return text.Length > MaxLoggedLength ? string.Concat(text.ToString(0, MaxLoggedLength), "…") : text.ToString();
    }

    private static bool IsSecret(string rawKey)
    {
        string key;
        try
        {
            key = Uri.UnescapeDataString(rawKey.Replace('+', ' ')).Trim();
        }
        catch (UriFormatException)
        {
            key = rawKey;
        }
        return SecretKeys.Any(secret => string.Equals(secret, key, StringComparison.OrdinalIgnoreCase));
    }
}
