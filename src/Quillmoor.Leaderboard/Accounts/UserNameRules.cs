using System.Text;

namespace Quillmoor.Leaderboard.Accounts;

/// <summary>
/// Which user names an account may take. The entry list has no escape, so ";" and ":" must never
/// reach it; the allowed set (letters, digits, blank, "-", "_", ".") also keeps out control
/// characters and look-alike punctuation.
/// </summary>
public static class UserNameRules
{
    /// <summary>Longest name, in Unicode characters.</summary>
    public const int MaxLength = 20;

    public const string Empty = "User name is empty";
    public const string TooLong = "User name is too long (at most 20 characters)";
    public const string BadCharacters = "User name may hold only letters, digits, blanks and - _ .";
    public const string BlankAtEdge = "User name must not begin or end with a blank";
    public const string Invisible = "User name may not hold invisible characters";
    public const string NothingVisible = "User name needs at least one letter or digit";

    // Letters by their category that draw nothing: the Hangul fillers. Format and control
    // characters are no letters and are refused by the allowed set already.
    private static readonly int[] InvisibleLetters = [0x115F, 0x1160, 0x3164, 0xFFA0];

    /// <summary>Null when <paramref name="name"/> may be taken, else the refusal to show the player.</summary>
    public static string? Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            return Empty;
        }
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (!IsAllowed(rune))
            {
                return BadCharacters;
            }
            length++;
        }
        if (length > MaxLength)
        {
            return TooLong;
        }
        return name[0] == ' ' || name[^1] == ' ' ? BlankAtEdge : null;
    }

    /// <summary>
    /// The rule for a new account: <see cref="Check"/>, and a name that shows: no invisible
    /// character and at least one letter or digit. Existing accounts are only held to <see cref="Check"/>.
    /// </summary>
    public static string? CheckNew(string name)
    {
        if (Check(name) is { } refusal)
        {
            return refusal;
        }
        if (name.EnumerateRunes().Any(IsInvisible))
        {
            return Invisible;
        }
        return name.EnumerateRunes().Any(rune => Rune.IsLetterOrDigit(rune)) ? null : NothingVisible;
    }

    private static bool IsInvisible(Rune rune) =>
        InvisibleLetters.Contains(rune.Value)
        || Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.Control;

    private static bool IsAllowed(Rune rune) =>
        Rune.IsLetter(rune) || Rune.IsDigit(rune) || rune.Value is ' ' or '-' or '_' or '.';
}
