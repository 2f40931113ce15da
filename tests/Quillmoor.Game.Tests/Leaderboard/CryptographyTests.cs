/*
 * Checks that Cryptography turns a challenge into the expected upper-case hex token, by comparing
 * it with ReferenceCipher under the same key. Cryptography takes no key argument; it picks up the
 * setting of the engine that is entered, so each test calls Enter before encrypting. Expected
 * lengths are spelled out too, which pins the padding at block edges.
 */
using System.Text;
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Leaderboard;

public sealed class CryptographyTests : IDisposable
{
    private readonly GameTestEngine game = new();

    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own engine, released
    /// here.
    /// </summary>
    public void Dispose() => game.Dispose();

    private string SigningKey => game.Settings.Get(GameSettings.AESSecurityKey);

    /// <summary>
    /// Padding adds 1 to 16 bytes and each byte becomes two hex digits. So 15 bytes fill one block
    /// (32 digits), while 16 need a second block just for padding (64), and an empty challenge
    /// still gives one block.
    /// </summary>
    [Theory]
    [InlineData("", 32)]
    [InlineData("abcdefghijklmno", 32)]
    [InlineData("abcdefghijklmnop", 64)]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", 96)]
    [InlineData("challenge\n", 32)]
    public void Token_is_the_ecb_cipher_of_the_challenge_in_upper_case_hex(string challenge, int length)
    {
        using var _ = game.Enter();
        var token = new Cryptography().EncryptStringToHex(challenge);

        Assert.Equal(length, token.Length);
        Assert.Matches("^[0-9A-F]*$", token);
        Assert.Equal(ReferenceCipher.EcbHex(challenge, SigningKey), token);
    }

    [Theory]
    [InlineData("ééééééé", 14, 32)]
    [InlineData("éééééééé", 16, 64)]
    [InlineData("€€€€€", 15, 32)]
    [InlineData("€€€€€€", 18, 64)]
    [InlineData("😀😀😀😀", 16, 64)]
    public void Non_ascii_counts_in_utf_8(string challenge, int bytes, int length)
    {
        using var _ = game.Enter();
        var token = new Cryptography().EncryptStringToHex(challenge);

        // Guards the test row itself: eight two-byte letters are 16 bytes and spill into a second
        // block, though they are only 8 characters.
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(challenge));
        Assert.Equal(length, token.Length);
        Assert.Equal(ReferenceCipher.EcbHex(challenge, SigningKey), token);
    }

    [Fact]
    public void Equal_blocks_give_equal_stretches()
    {
        using var _ = game.Enter();
        var token = new Cryptography().EncryptStringToHex("0123456789ABCDEF0123456789ABCDEFxyz");

        // 35 bytes pad to 48, three blocks of 32 digits. The first two hold the same text and must
        // match; the third holds the tail and must not.
        Assert.Equal(96, token.Length);
        Assert.Equal(token[..32], token[32..64]);
        Assert.NotEqual(token[..32], token[64..]);
    }

    [Fact]
    public void The_same_challenge_gives_the_same_token_from_any_instance()
    {
        using var _ = game.Enter();
        Assert.Equal(new Cryptography().EncryptStringToHex("c"), new Cryptography().EncryptStringToHex("c"));
    }

    [Fact]
    public void The_key_comes_from_the_setting()
    {
        const string other = "Zx8vT2xK9pLw4ZrN6sYc1HbF3jDg7EuB";
        using var custom = new GameTestEngine(settings: s => s.With(GameSettings.AESSecurityKey, other));
        // Enters the custom engine and not the shared one. The scope is declared last, so it is
        // left before that engine is disposed.
        using var _ = custom.Enter();

        Assert.Equal(ReferenceCipher.EcbHex("c", other), new Cryptography().EncryptStringToHex("c"));
    }
}
