using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.Leaderboard.Accounts;

/// <summary>
/// Client keys are kept only as "hmac-sha256$SALT$HASH" (base64 parts): HMAC-SHA-256 under the
/// server's secret over a salt of the account's own and the key. A generated key carries about
/// 82 bits of randomness, so a keyed hash guards it as well as a stretched one, as API tokens
/// are stored, at a tiny part of the cost per request. Hashes of the older form
/// "pbkdf2-sha256$ITERATIONS$SALT$HASH" are still read and are replaced after their next good check.
/// </summary>
public sealed class ClientKeyHash
{
    public const int SecretBytes = 32;

    private const string Scheme = "hmac-sha256";
    private const string OldScheme = "pbkdf2-sha256";
    private const int OldIterations = 10_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly byte[] secret;

    /// <param name="secret">The same for every instance and every start: it comes from the database.</param>
    public ClientKeyHash(byte[] secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        if (secret.Length < SecretBytes)
        {
            throw new ArgumentException($"The client key secret must hold at least {SecretBytes} bytes.", nameof(secret));
        }
        this.secret = secret;
    }

    public string Create(string clientKey)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return string.Join('$', Scheme, Convert.ToBase64String(salt), Convert.ToBase64String(Keyed(clientKey, salt)));
    }

    public KeyCheck Check(string clientKey, string stored)
    {
        var parts = stored.Split('$');
        try
        {
            if (parts.Length == 3 && parts[0] == Scheme)
            {
                return CryptographicOperations.FixedTimeEquals(Keyed(clientKey, Convert.FromBase64String(parts[1])), Convert.FromBase64String(parts[2]))
                    ? KeyCheck.Good
                    : KeyCheck.Wrong;
            }
            if (parts.Length == 4 && parts[0] == OldScheme
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) && iterations > 0)
            {
                var expected = Convert.FromBase64String(parts[3]);
                var actual = Stretched(clientKey, Convert.FromBase64String(parts[2]), iterations, expected.Length);
                return CryptographicOperations.FixedTimeEquals(actual, expected) ? KeyCheck.GoodButOld : KeyCheck.Wrong;
            }
        }
        catch (FormatException)
        {
        }
        return KeyCheck.Wrong;
    }

    /// <summary>A hash of the older, stretched form, as servers before the keyed hash stored them.</summary>
    internal static string CreateStretched(string clientKey)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Stretched(clientKey, salt, OldIterations, HashBytes);
        return string.Join('$', OldScheme, OldIterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    private byte[] Keyed(string clientKey, byte[] salt)
    {
        var key = Encoding.UTF8.GetBytes(clientKey);
        var message = new byte[salt.Length + key.Length];
        salt.CopyTo(message, 0);
        key.CopyTo(message, salt.Length);
        return HMACSHA256.HashData(secret, message);
    }

    private static byte[] Stretched(string clientKey, byte[] salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(clientKey), salt, iterations, HashAlgorithmName.SHA256, length);
}

public enum KeyCheck
{
    Wrong,
    Good,

    /// <summary>The key is right and its hash is of the older form: store a new one.</summary>
    GoodButOld,
}
