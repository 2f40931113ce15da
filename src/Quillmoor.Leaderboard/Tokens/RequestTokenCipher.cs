using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.Leaderboard.Tokens;

/// <summary>
/// Reverses the game's token: upper-case hex of AES-256-ECB/PKCS#7 over the challenge's UTF-8
/// bytes, keyed with the 32 ASCII bytes of the signing key.
/// </summary>
internal sealed class RequestTokenCipher
{
    // Our challenges are 32 bytes (a 96-digit token); the bound only keeps junk from being decrypted.
    public const int MaxTokenLength = 256;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] key;

    public RequestTokenCipher(string signingKey)
    {
        if (!IsValidKey(signingKey))
        {
            throw new ArgumentException("The signing key must be exactly 32 printable ASCII characters.", nameof(signingKey));
        }
        key = Encoding.ASCII.GetBytes(signingKey);
    }

    public static bool IsValidKey(string? signingKey) =>
        signingKey is { Length: 32 } && signingKey.All(c => c is >= ' ' and <= '~');

    /// <summary>The challenge inside <paramref name="token"/>, or null when the token is not one of ours.</summary>
    public string? TryOpen(string token)
    {
        if (token.Length == 0 || token.Length > MaxTokenLength || token.Length % 32 != 0 || !token.All(char.IsAsciiHexDigit))
        {
            return null;
        }
        try
        {
            // Aes instances are not thread-safe; one per call is cheap next to the database round trip.
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptEcb(Convert.FromHexString(token), PaddingMode.PKCS7);
            return StrictUtf8.GetString(plain);
        }
        catch (CryptographicException)
        {
            return null;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
