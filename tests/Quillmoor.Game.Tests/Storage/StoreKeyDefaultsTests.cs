/*
 * Checks the default encryption keys in the game's settings table: marked secret, 32 printable
 * ASCII characters long and, for the store keys, all different.
 */
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Game.Tests.Storage;

public sealed class StoreKeyDefaultsTests
{
    [Fact]
    public void The_seven_store_keys_are_distinct_secret_texts_of_32_printable_characters()
    {
        var definitions = GameSettings.All.Where(d => StoreKeySettings.All.Contains(d.Name)).ToList();

        // The filter silently drops a listed name that has no definition, so the count is compared
        // before the definitions are checked.
        Assert.Equal(StoreKeySettings.All.Length, definitions.Count);
        Assert.All(definitions, d =>
        {
            Assert.True(d.IsSecret, d.Name);
            Assert.Matches("^[!-~]{32}$", d.DefaultValue);
        });
        Assert.Equal(StoreKeySettings.All.Length, definitions.Select(d => d.DefaultValue).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void The_signing_key_is_a_secret_text_of_32_printable_characters()
    {
        var definition = GameSettings.All.Single(d => d.Name == GameSettings.AESSecurityKey);

        Assert.True(definition.IsSecret);
        // This pattern admits spaces, which the one for the store keys does not.
        Assert.Matches("^[ -~]{32}$", Settings.Defaults(GameSettings.All).Get(GameSettings.AESSecurityKey));
    }
}
