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

    private static bool IsAllowed(Rune rune) =>
        Rune.IsLetter(rune) || Rune.IsDigit(rune) || rune.Value is ' ' or '-' or '_' or '.';
}
