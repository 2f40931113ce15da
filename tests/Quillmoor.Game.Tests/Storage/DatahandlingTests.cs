/*
 * Checks how Datahandling keeps values in the preference store: encrypted under a key that depends
 * on the value's name, written as upper-case hex and read back unchanged. Expected texts come from
 * ReferenceCipher with the key in the engine's settings, so a wrong key shows even where writing
 * and reading agree. Each test enters its engine first, because a Datahandling is built without a
 * store and works on the current engine. Damaged, absent or unknown entries must fail and leave
 * the store as it was.
 */
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Storage;

public sealed class DatahandlingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees values that
    /// another one stored.
    /// </summary>
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, string> NamesAndKeySettings => new()
    {
        { "Highscore", GameSettings.HighscoreKey },
        { "ClientKey", GameSettings.ClientKeyKey },
        { "Coins", GameSettings.CoinsKey },
        { "MaxStamina", GameSettings.MaxStaminaKey },
        { "StaminaRegenSec", GameSettings.StaminaRegenSecKey },
        { "StaminaDurationSec", GameSettings.StaminaDurationSecKey },
        { "RageModeDurationSec", GameSettings.RageModeDurationSecKey },
    };

    [Theory]
    [MemberData(nameof(NamesAndKeySettings))]
    public void Each_name_is_stored_under_its_own_key_as_upper_case_hex(string name, string keySetting)
    {
        using var _ = game.Enter();
        new Datahandling().SetData(name, "150");

        var stored = game.Prefs.GetString(name);
        // Reading back would also succeed if two names had swapped keys, so the text is compared
        // with one made from the key this name must use.
        Assert.Equal(ReferenceCipher.CbcHex("150", game.Settings.Get(keySetting)), stored);
        Assert.Matches("^[0-9A-F]{32}$", stored);
        Assert.Equal("150", new Datahandling().GetData(name));
    }

    /// <summary>
    /// A 16-byte block gives 32 hex digits and padding adds at least one byte, so 15 bytes fit one
    /// block while 16 need a second, 64 digits. Bytes count, not characters: seven é are 14 bytes,
    /// eight are 16.
    /// </summary>
    [Theory]
    [InlineData("", 32)]
    [InlineData("150", 32)]
    [InlineData("123456789012345", 32)]
    [InlineData("K3y9aQ7mP2xW5nZ8", 64)]
    [InlineData("1234567890123456789012345678901", 64)]
    [InlineData("12345678901234567890123456789012", 96)]
    [InlineData("ééééééé", 32)]
    [InlineData("éééééééé", 64)]
    [InlineData("1234,5", 32)]
    public void Stored_length_follows_the_utf_8_byte_count_and_the_value_reads_back(string value, int length)
    {
        using var _ = game.Enter();
        var data = new Datahandling();

        data.SetData("ClientKey", value);

        var stored = game.Prefs.GetString("ClientKey");
        Assert.Equal(length, stored.Length);
        Assert.Equal(ReferenceCipher.CbcHex(value, game.Settings.Get(GameSettings.ClientKeyKey)), stored);
        Assert.Equal(value, data.GetData("ClientKey"));
    }

    /// <summary>
    /// Equal texts show that nothing random enters the encryption, which the comparisons with
    /// ReferenceCipher in the other tests rely on.
    /// </summary>
    [Fact]
    public void The_same_value_twice_gives_the_same_text()
    {
        using var _ = game.Enter();
        var data = new Datahandling();
        data.SetData("Coins", "42");
        var first = game.Prefs.GetString("Coins");

        data.SetData("Coins", "42");

        Assert.Equal(first, game.Prefs.GetString("Coins"));
    }

    [Fact]
    public void Every_SetData_is_saved_and_seen_by_every_instance()
    {
        using var _ = game.Enter();
        new Datahandling().SetData("Coins", "7");
        // ReloadPrefs reads the profile from disk into a new store, so this holds only if SetData
        // itself saved.
        Assert.Equal(game.Prefs.GetString("Coins"), game.ReloadPrefs().GetString("Coins"));

        new Datahandling().SetData("Coins", "8");

        Assert.Equal(game.Prefs.GetString("Coins"), game.ReloadPrefs().GetString("Coins"));
        Assert.Equal("8", new Datahandling().GetData("Coins"));
    }

    [Fact]
    public void Lower_case_hex_reads_the_same_as_upper_case()
    {
        using var _ = game.Enter();
        var key = game.Settings.Get(GameSettings.HighscoreKey);
        game.Prefs.SetString("Highscore", ReferenceCipher.CbcHex("1234.5", key).ToLowerInvariant());

        Assert.Equal("1234.5", new Datahandling().GetData("Highscore"));
    }

    [Theory]
    [InlineData("odd length")]
    [InlineData("non-hex character")]
    [InlineData("half a block")]
    [InlineData("one byte too many")]
    [InlineData("another key")]
    [InlineData("empty")]
    public void An_unreadable_stored_text_fails_and_is_left_untouched(string damage)
    {
        using var _ = game.Enter();
        var good = ReferenceCipher.CbcHex("150", game.Settings.Get(GameSettings.MaxStaminaKey));
        // The good text is one block of 32 digits: the cuts leave 31 digits or 8 bytes, and the
        // added 00 makes 17 bytes. The Coins text is well formed but belongs to another key. The
        // last arm takes any other name, so a new kind of damage without its own arm would be
        // tested as empty.
        var stored = damage switch
        {
            "odd length" => good[..^1],
            "non-hex character" => "G" + good[1..],
            "half a block" => good[..16],
            "one byte too many" => good + "00",
            "another key" => ReferenceCipher.CbcHex("150", game.Settings.Get(GameSettings.CoinsKey)),
            _ => string.Empty,
        };
        game.Prefs.SetString("MaxStamina", stored);
        game.Prefs.Save();

        Assert.Throws<StoredValueException>(() => new Datahandling().GetData("MaxStamina"));

        Assert.Equal(stored, game.Prefs.GetString("MaxStamina"));
        Assert.Equal(stored, game.ReloadPrefs().GetString("MaxStamina"));
    }

    [Fact]
    public void An_absent_value_fails_and_stays_absent()
    {
        using var _ = game.Enter();
        Assert.Throws<StoredValueException>(() => new Datahandling().GetData("RageModeDurationSec"));

        Assert.False(game.Prefs.HasKey("RageModeDurationSec"));
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("Username")]
    [InlineData("HIGHSCORE")]
    [InlineData("clientKey")]
    [InlineData("Friends")]
    [InlineData("")]
    public void Names_outside_the_seven_fail_without_writing(string name)
    {
        using var _ = game.Enter();
        var coinsKey = game.Settings.Get(GameSettings.CoinsKey);
        // The refused name holds a text that is readable under the Coins key, so the failure must
        // come from the name, not from a missing or damaged value.
        game.Prefs.SetString(name, ReferenceCipher.CbcHex("5", coinsKey));
        game.Prefs.Save();
        // Written but not saved: it reaches the disk only if something saves the store.
        game.Prefs.SetString("Marker", "unsaved");
        var before = game.Prefs.Snapshot;
        var data = new Datahandling();

        Assert.Throws<StoredValueException>(() => data.GetData(name));
        Assert.Throws<StoredValueException>(() => data.SetData(name, "9"));

        Assert.Equal(before, game.Prefs.Snapshot);
        Assert.False(game.ReloadPrefs().HasKey("Marker"));
    }

    // The reader the death screen asks whether the stored highscore can be read; null stores nothing.
    [Theory]
    [InlineData("en-GB", "1234.5", true, 1234.5f)]
    [InlineData("en-GB", "1234,5", true, 1234.5f)]
    [InlineData("de-DE", "1234.5", true, 1234.5f)]
    [InlineData("de-DE", "0", true, 0f)]
    [InlineData("en-GB", "NaN", false, 0f)]
    [InlineData("en-GB", "-Infinity", false, 0f)]
    [InlineData("de-DE", "∞", false, 0f)]
    [InlineData("en-GB", "far", false, 0f)]
    [InlineData("en-GB", null, false, 0f)]
    public void TryGetNumber_tells_whether_a_stored_number_can_be_used(string culture, string? value, bool readable, float expected)
    {
        // A comma groups digits in en-GB and a point does in de-DE, so plain culture parsing could
        // turn 1234,5 or 1234.5 into 12345; both must give 1234.5. NaN and infinities count as
        // unusable and give 0, like an absent value.
        using var _ = new CultureScope(culture);
        using var entered = game.Enter();
        if (value != null)
        {
            new Datahandling().SetData("Highscore", value);
        }

        Assert.Equal(readable, new Datahandling().TryGetNumber("Highscore", out var number));
        Assert.Equal(expected, number);
    }

    [Fact]
    public void TryGetNumber_is_false_for_a_damaged_text()
    {
        // Not named _ as elsewhere, because a variable of that name would stop the out _ below
        // from being a discard.
        using var entered = game.Enter();
        game.Prefs.SetString("Highscore", "0123456789ABCDEF");

        Assert.False(new Datahandling().TryGetNumber("Highscore", out _));
        Assert.Equal("0123456789ABCDEF", game.Prefs.GetString("Highscore"));
    }
}
