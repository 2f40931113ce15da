/*
 * Pins the public surface of the run components by reflection, so that renaming, adding, removing
 * or moving a public field fails a test. Layouts pairs a component type with the field names
 * expected of it, and the theory runs once per pair, reading the type's fields and comparing the
 * two lists. No game is started and no component is created: the types alone are looked at. A
 * deliberate change to a component's public fields therefore needs the same change in its list
 * here.
 */
using System.Reflection;
using Quillmoor.Game.Run;
using Quillmoor.Game.World;

namespace Quillmoor.Game.Tests.Run;

/// <summary>
/// Each component's public fields, the ones the designers fill in and other components read, are the
/// agreed ones in their agreed order. Private fields are the code's own business and may move freely.
/// </summary>
public sealed class ComponentLayoutTests
{
    /// <summary>
    /// An expression-bodied property, so each read builds a new table. The order within a list
    /// matters as much as the names: swapping "Coins" and "Highscore" in the PlayerStats list would
    /// fail although both fields still exist.
    /// </summary>
    public static TheoryData<Type, string[]> Layouts => new()
    {
        {
            typeof(PlayerStats),
            ["DefaultPlayerSpeed", "PlayerSpeed", "MaxSpeed", "SpeedModifier", "JumpForce", "TotalJumpTicks", "UnitsToDoubleSpeed", "Stamina", "CoinsToGen100XFrom", "CoinsToGen100XTo", "ShrinkStaminaSec", "SlowStaminaSec", "MaxJumpStamina", "IsDead", "Coins", "Highscore", "Username", "ClientKey", "MaxStamina", "StaminaRegenSec", "StaminaDurationSec", "RageModeDurationSec", "IsRessurecting", "HighscoreLoaded"]
        },
        {
            typeof(PlayerControllerScript),
            ["PlayerStats", "PlayerJumpSprite", "PlayerFallSprite", "IsRunning", "IsJumping", "StaminaPotionActive", "SlowTapPressed", "JumpTapPressed", "ShrinkTapPressed"]
        },
        {
            typeof(PlayerCollideHandler),
            ["PlayerStats", "PlayerCanDie", "RageModeActive", "RagePotionTotalTicks", "RagePotionTicks", "StaminaPotionTotalTicks", "StaminaPotionTicks", "PlayerControl"]
        },
        {
            typeof(AudioHandler),
            ["SoundSources", "CoinClip", "JumpClip", "LoseClip", "UpgradeClip", "ClickClip", "MainSoundTrack", "ShrinkClip", "MainSource"]
        },
        { typeof(CameraController), ["PlayerObject", "CameraOffset", "ScaleConstant"] },
        { typeof(GroundGenerator), ["GroundObject", "PlayerObject", "LastGeneratedGroundXPos"] },
        {
            typeof(DangerousObjectGenerator),
            ["PlayerObject", "DangerousGroundObjectsObject", "StartGenerating", "DefaultObjectGap", "ObjectGap", "LastGenerated", "DangerousGroundObjects", "PlayerStats"]
        },
        {
            typeof(PickUpObjectsGenerator),
            ["PlayerObject", "PickupObjectsObject", "StartGenerating", "DefaultObjectGap", "ObjectGap", "LastGenerated", "PickupObjects", "PlayerStats"]
        },
        {
            typeof(PotionGenerator),
            ["PlayerObject", "PotionObjectsObject", "StartGenerating", "DefaultObjectGap", "ObjectGap", "LastGenerated", "PotionObjects", "PlayerStats"]
        },
        {
            typeof(Quillmoor.Game.Screens.UIController),
            ["PlayerObject", "ScoreCounter", "HighScoreCounter", "CoinCounter", "TitleText", "LoggedInText", "StaminaBarObject",
                "DeathScreen", "RespawnButton", "RessurectButton", "MenuScreen", "PlayButton", "ShopButton", "LeaderboardButton",
                "CreditsButton", "HELPMEButton", "ClickToContinueBtn", "OriginalStaminaBarScaleX", "DeathScoreText", "BackgroundTint",
                "PlayerStats", "PlayerControl", "PlayerColHandler", "SignupScreen", "UsernameInput", "ErrorLabel", "SignupButton",
                "ShareFaceBookButton", "ShareTwitterButton", "CurrentActiveObject"]
        },
        { typeof(PLXBack), ["OffSetXTile", "Player", "PlayerControl"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_public_fields_are_the_agreed_ones_in_their_order(Type component, string[] expected)
    {
        // Instance leaves out static fields and constants, Public leaves out private ones, and
        // DeclaredOnly leaves out those inherited from a base class. Properties do not appear
        // either, so turning a listed field into a property counts as removing it.
        var declared = component
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Select(f => f.Name);

        // Compares element by element, in the order reflection returns the fields, so one field
        // inserted early shifts the names after it and the failure shows the first position that
        // differs.
        Assert.Equal(expected, declared);
    }
}
