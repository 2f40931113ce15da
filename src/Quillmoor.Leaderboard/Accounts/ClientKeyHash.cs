using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.Leaderboard.Accounts;

/// <summary>
/// Client keys are kept only as "pbkdf2-sha256$ITERATIONS$SALT$HASH" (base64 parts) with a salt
/// per account. A generated key carries about 82 bits of randomness, so stretching need not be
/// heavy; the iteration count travels with each hash so it can be raised later.
/// </summary>
public static class ClientKeyHash
{
    private const string Scheme = "pbkdf2-sha256";
    private const int Iterations = 10_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Create(string clientKey)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(clientKey, salt, Iterations);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Matches(string clientKey, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations <= 0)
        {
            return false;
        }
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Derive(clientKey, Convert.FromBase64String(parts[2]), iterations, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private static byte[] Derive(string clientKey, byte[] salt, int iterations, int length = HashBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(clientKey), salt, iterations, HashAlgorithmName.SHA256, length);
}
