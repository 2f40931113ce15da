using System.Globalization;

namespace Quillmoor.Platform.Configuration;

/// <summary>
/// Checks for <see cref="SettingDefinition.Check"/>: each returns null for a usable value, otherwise what
/// the value must be ("must be ..."), which <see cref="Settings.Resolve"/> turns into the user's message.
/// </summary>
public static class SettingChecks
{
    public static Func<string, string?> WholeNumber(int min, int max) => text =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"must be a whole number from {min} to {max}");

    public static Func<string, string?> Flag { get; } = text =>
        text.Trim().ToLowerInvariant() is "1" or "true" or "yes" or "on" or "0" or "false" or "no" or "off" or ""
            ? null
            : "must be true or false";

    public static Func<string, string?> OneOf(params string[] choices) => text =>
        choices.Contains(text.Trim().ToLowerInvariant(), StringComparer.Ordinal) ? null : $"must be one of: {string.Join(", ", choices)}";

    /// <summary>An absolute http or https address with a host; a query or fragment is refused, as paths are appended to it.</summary>
    public static Func<string, string?> WebAddress { get; } = text =>
        Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0
            ? null
            : "must be an http:// or https:// address with a host name (and no query)";

    /// <summary>Exactly <paramref name="length"/> printable ASCII characters without blanks: a 256-bit key's text, say.</summary>
    public static Func<string, string?> AsciiKey(int length) => text =>
        text.Length == length && IsPrintableAscii(text)
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"must be exactly {length} printable ASCII characters without blanks");

    /// <summary>From <paramref name="min"/> to <paramref name="max"/> printable ASCII characters without blanks.</summary>
    public static Func<string, string?> AsciiText(int min, int max) => text =>
        text.Length >= min && text.Length <= max && IsPrintableAscii(text)
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"must be {min} to {max} printable ASCII characters without blanks");

    /// <summary>At most <paramref name="max"/> characters, none of them a control character.</summary>
    public static Func<string, string?> Text(int max) => text =>
        text.Length <= max && !text.Any(char.IsControl)
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"must be at most {max} characters without control characters");

    private static bool IsPrintableAscii(string text) => text.All(c => c is > ' ' and <= '~');
}
