using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.Leaderboard.Tests.Support;

/// <summary>Makes request tokens the way the game does, independently of the server's code.</summary>
public static class TokenMaker
{
    public const string GameKey = "Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7EuA";

    public static string Token(string challenge, string signingKey = GameKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(signingKey);
        return Convert.ToHexString(aes.EncryptEcb(Encoding.UTF8.GetBytes(challenge), PaddingMode.PKCS7));
    }
}
