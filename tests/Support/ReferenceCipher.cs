using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.Tests.Support;

/// <summary>The two cipher forms computed straight from the platform's AES, to check the game's code against.</summary>
public static class ReferenceCipher
{
    public static string CbcHex(string value, string keyText)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(keyText);
        return Convert.ToHexString(aes.EncryptCbc(Encoding.UTF8.GetBytes(value), new byte[16], PaddingMode.PKCS7));
    }

    public static string EcbHex(string text, string keyText)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(keyText);
        return Convert.ToHexString(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }
}
