using System.Text;

namespace Quillmoor.Leaderboard.Hosting;

/// <summary>
/// Makes a query string fit for the log: only the values of the keys the server reads and that
/// hold no secret are kept. Every other value is masked, so a token or key under a look-alike
/// name ("CK%00", "SEC[]") is never written out.
/// </summary>
internal static class QueryRedaction
{
    public const string Mask = "[redacted]";

    // Longer queries (friends lists) are cut; the log needs their shape, not every name.
    public const int MaxLoggedLength = 512;

    private static readonly string[] ShownKeys = ["Username", "Highscore", "from", "to", "Users"];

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
            text.Append(equals >= 0 && !IsShown(key) ? key + "=" + Mask : pair);
        }
        return text.Length > MaxLoggedLength ? string.Concat(text.ToString(0, MaxLoggedLength), "…") : text.ToString();
    }

    // The framework decodes keys and matches them ignoring case, so "%55sername" is Username.
    private static bool IsShown(string rawKey)
    {
        string key;
        try
        {
            key = Uri.UnescapeDataString(rawKey.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            key = rawKey;
        }
        return ShownKeys.Any(shown => string.Equals(shown, key, StringComparison.OrdinalIgnoreCase));
    }
}
