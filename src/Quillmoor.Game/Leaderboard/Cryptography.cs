using System.Security.Cryptography;
using System.Text;
using Quillmoor.Platform;

namespace Quillmoor.Game.Leaderboard;

/// <summary>
/// The request token: the server's challenge encrypted under the signing key shared with the server
/// (AES-256-ECB, PKCS#7, UTF-8 plaintext) as upper-case hex. Holds no changing state.
/// </summary>
public sealed class Cryptography
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Named as the game's design names these fields.
#pragma warning disable IDE1006
    private readonly string AESSecurityKey;
#pragma warning restore IDE1006

    public Cryptography() => AESSecurityKey = Engine.Current.Settings.Get(GameSettings.AESSecurityKey);

    /// <summary>The token for the challenge <paramref name="TextToEncrypt"/>, exactly as received.</summary>
    public string EncryptStringToHex(string TextToEncrypt)
    {
        var key = Encoding.ASCII.GetBytes(AESSecurityKey);
        return Convert.ToHexString(EncryptStringToBytes_Aes(TextToEncrypt, key));
    }

    private static byte[] EncryptStringToBytes_Aes(string plainText, byte[] Key)
    {
        using var aes = Aes.Create();
        aes.KeySize = 256;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Key;
        return aes.EncryptEcb(Utf8.GetBytes(plainText), PaddingMode.PKCS7);
    }
}
