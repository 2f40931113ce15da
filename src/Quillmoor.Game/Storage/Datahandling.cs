using System.Security.Cryptography;
using System.Text;
using Quillmoor.Platform;
using Quillmoor.Platform.Storage;

namespace Quillmoor.Game.Storage;

/// <summary>
/// Encrypted access to the seven progress values in the prefs store. Each value is AES-256-CBC encrypted
/// (all-zero IV, PKCS#7) under a key of its own and stored as upper-case hex under its logical name.
/// Instances hold no state but their keys: every instance sees the same store at once. Main thread only.
/// </summary>
public sealed class Datahandling
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Named as the game's design names these fields.
#pragma warning disable IDE1006
    private readonly string HighscoreKey;
    private readonly string ClientKeyKey;
    private readonly string CoinsKey;
    private readonly string MaxStaminaKey;
    private readonly string StaminaRegenSecKey;
    private readonly string StaminaDurationSecKey;
    private readonly string RageModeDurationSecKey;
    private readonly byte[] IVOffset = new byte[16];
#pragma warning restore IDE1006
    private readonly PrefsStore store;

    public Datahandling()
    {
        var engine = Engine.Current;
        var settings = engine.Settings;
        HighscoreKey = settings.Get(GameSettings.HighscoreKey);
        ClientKeyKey = settings.Get(GameSettings.ClientKeyKey);
        CoinsKey = settings.Get(GameSettings.CoinsKey);
        MaxStaminaKey = settings.Get(GameSettings.MaxStaminaKey);
        StaminaRegenSecKey = settings.Get(GameSettings.StaminaRegenSecKey);
        StaminaDurationSecKey = settings.Get(GameSettings.StaminaDurationSecKey);
        RageModeDurationSecKey = settings.Get(GameSettings.RageModeDurationSecKey);
        store = engine.Prefs;
    }

    /// <summary>Encrypts <paramref name="value"/> under the key of <paramref name="DataToSet"/>, stores it and saves the store.</summary>
    /// <exception cref="StoredValueException">
    /// The name is not one of the seven (nothing is written), or the save failed (the value is kept in
    /// memory and reaches the disk with the next save that succeeds).
    /// </exception>
    public void SetData(string DataToSet, string value)
    {
        SetDataUnsaved(DataToSet, value);
        try
        {
            store.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoredValueException($"'{DataToSet}' is set but cannot be saved: {e.Message}", e);
        }
    }

    /// <summary>
    /// Encrypts and stores like <see cref="SetData"/> without saving, so that several values reach the
    /// disk together in the caller's one save.
    /// </summary>
    /// <exception cref="StoredValueException">The name is not one of the seven; nothing is written.</exception>
    public void SetDataUnsaved(string DataToSet, string value)
    {
        var key = SelectKey(DataToSet);
        string text;
        try
        {
            text = EncryptAndEncode(value, key);
        }
        catch (CryptographicException e)
        {
            throw new StoredValueException($"'{DataToSet}' is not an encrypted value", e);
        }

        store.SetString(DataToSet, text);
    }

    /// <summary>Reads and decrypts the value stored under <paramref name="DataToGet"/>.</summary>
    /// <exception cref="StoredValueException">Unknown name, absent value, or a stored text that does not decrypt; the store is left as it is.</exception>
    public string GetData(string DataToGet) => Decrypt(DataToGet, store.GetString(DataToGet), "Stored value");

    /// <summary>
    /// Reads and decrypts the value that the store's backup held under <paramref name="DataToGet"/> when the
    /// store was opened: the older version of a value that the store now holds damaged.
    /// </summary>
    /// <exception cref="StoredValueException">As <see cref="GetData"/>, for the backup's text.</exception>
    public string GetBackupData(string DataToGet) =>
        Decrypt(DataToGet, store.Backup.GetValueOrDefault(DataToGet, string.Empty), "Backup of the value");

    /// <summary>Puts the backup's stored text of <paramref name="DataToRestore"/> back into the store, unsaved; false when the backup has none.</summary>
    public bool RestoreBackupData(string DataToRestore)
    {
        if (!store.Backup.TryGetValue(DataToRestore, out var text))
        {
            return false;
        }

        store.SetString(DataToRestore, text);
        return true;
    }

    /// <summary>
    /// The number stored under <paramref name="DataToGet"/> as every reader of a stored number takes it
    /// (<see cref="StoredNumber.TryParse(string, out float)"/>); false when the value is absent, damaged or no
    /// usable number. Reads the store as it is now, nothing else, and logs nothing.
    /// </summary>
    public bool TryGetNumber(string DataToGet, out float value)
    {
        value = 0f;
        try
        {
            return StoredNumber.TryParse(GetData(DataToGet), out value);
        }
        catch (StoredValueException)
        {
            return false;
        }
    }

    private string Decrypt(string name, string stored, string what)
    {
        var key = SelectKey(name);
        try
        {
            return DecodeAndDecrypt(stored, key);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or DecoderFallbackException)
        {
            throw new StoredValueException($"{what} '{name}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The key bytes of a logical name; the empty key (which the cipher refuses) for any other name.</summary>
    private byte[] SelectKey(string name)
    {
        var text = name switch
        {
            StoredKeys.Highscore => HighscoreKey,
            StoredKeys.ClientKey => ClientKeyKey,
            StoredKeys.Coins => CoinsKey,
            StoredKeys.MaxStamina => MaxStaminaKey,
            StoredKeys.StaminaRegenSec => StaminaRegenSecKey,
            StoredKeys.StaminaDurationSec => StaminaDurationSecKey,
            StoredKeys.RageModeDurationSec => RageModeDurationSecKey,
            _ => string.Empty,
        };
        return Encoding.ASCII.GetBytes(text);
    }

    private static Aes GetCryptoAlgorithm()
    {
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.KeySize = 256;
        aes.BlockSize = 128;
        return aes;
    }

    private byte[] AesEncrypt(string inputText, byte[] Key)
    {
        using var aes = GetCryptoAlgorithm();
        aes.Key = CheckedKey(Key);
        return aes.EncryptCbc(Utf8.GetBytes(inputText), IVOffset, PaddingMode.PKCS7);
    }

    private string AesDecrypt(byte[] inputBytes, byte[] Key)
    {
        using var aes = GetCryptoAlgorithm();
        aes.Key = CheckedKey(Key);
        if (inputBytes.Length == 0 || inputBytes.Length % 16 != 0)
        {
            throw new CryptographicException($"{inputBytes.Length} bytes is not a whole number of cipher blocks");
        }

        return Utf8.GetString(aes.DecryptCbc(inputBytes, IVOffset, PaddingMode.PKCS7));
    }

    private static byte[] CheckedKey(byte[] key) =>
        key.Length == 32 ? key : throw new CryptographicException("No 256-bit key for this name");

    private static string ByteArrayToHexString(byte[] ba) => Convert.ToHexString(ba);

    private static byte[] StringToByteArray(string hex)
    {
        if (hex.Length % 2 != 0)
        {
            throw new FormatException("odd number of hexadecimal digits");
        }

        var bytes = new byte[hex.Length / 2];
        for (var i = 0; i < hex.Length; i += 2)
        {
            bytes[i / 2] = (byte)((Nibble(hex[i]) << 4) | Nibble(hex[i + 1]));
        }

        return bytes;
    }

    private static int Nibble(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => throw new FormatException("not a hexadecimal digit"),
    };

    private string EncryptAndEncode(string plaintext, byte[] Key) => ByteArrayToHexString(AesEncrypt(plaintext, Key));

    private string DecodeAndDecrypt(string cipherText, byte[] Key) => AesDecrypt(StringToByteArray(cipherText), Key);
}
