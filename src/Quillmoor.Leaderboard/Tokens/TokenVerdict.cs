namespace Quillmoor.Leaderboard.Tokens;

public enum TokenVerdict
{
    Accepted,
    Missing,

    /// <summary>Not hex, the wrong length, or not made with the signing key.</summary>
    Invalid,

    /// <summary>Made with the signing key, but its challenge is expired, used or was never issued here.</summary>
    NotLive,
}
