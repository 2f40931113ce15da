/*
 * Gathers the wording of the server's answers: constants for outcomes and refusals, and one method
 * that builds a refusal around the name of a query key.
 */
namespace Quillmoor.Leaderboard.Protocol;

/// <summary>Fixed answer texts. The game compares "User created" to the letter and shows the rest.</summary>
public static class ProtocolTexts
{
    public const string UserCreated = "User created";
    public const string NameTaken = "User name is taken";
    public const string HighscoreUpdated = "Highscore updated";
    public const string HighscoreUnchanged = "Highscore unchanged";

    public const string MissingToken = "Missing token";
    public const string InvalidToken = "Invalid token";
    public const string ExpiredToken = "Expired or used token";
    public const string UnknownAccount = "Unknown user or wrong client key";
    public const string RepeatedKey = "Repeated query key";
    public const string TooManyRequests = "Too many requests";
    public const string ServerError = "Server error";
    public const string Busy = "Server busy, try again later";

    /// <summary>
    /// Fits what QueryValues.TryInteger refuses, such as an absent key, "1.5" or 2147483648; for
    /// the key "score" it gives "score must be a 32-bit whole number".
    /// </summary>
    public static string NotAnInteger(string key) => $"{key} must be a 32-bit whole number";
}
