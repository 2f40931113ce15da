using System.Reflection;
using Quillmoor.Game.Run;
using Quillmoor.Game.World;

namespace Quillmoor.Game.Tests.Run;

/// <summary>
/// Each component declares its agreed fields first and in their agreed order; fields that serve only
/// the code itself follow them.
/// </summary>
public sealed class ComponentLayoutTests
{
    public static TheoryData<Type, string[]> Layouts => new()
    {
        {
            typeof(PlayerStats),
            ["DefaultPlayerSpeed", "PlayerSpeed", "MaxSpeed", "SpeedModifier", "JumpForce", "TotalJumpTicks", "UnitsToDoubleSpeed",
                "Stamina", "CoinsToGen100XFrom", "CoinsToGen100XTo", "ShrinkStaminaSec", "SlowStaminaSec", "MaxJumpStamina", "IsDead",
                "Coins", "Highscore", "Username", "ClientKey", "MaxStamina", "StaminaRegenSec", "StaminaDurationSec",
                "RageModeDurationSec", "IsRessurecting", "datahandle"]
        },
        {
            typeof(PlayerControllerScript),
            ["rigid", "anim", "capsule", "spriteRenderer", "PlayerStats", "PlayerJumpSprite", "PlayerFallSprite", "IsRunning",
                "IsJumping", "StaminaPotionActive", "SlowTapPressed", "JumpTapPressed", "ShrinkTapPressed", "audHandle"]
        },
        {
            typeof(PlayerCollideHandler),
            ["PlayerStats", "PlayerCanDie", "RageModeActive", "RagePotionTotalTicks", "RagePotionTicks", "StaminaPotionTotalTicks",
                "StaminaPotionTicks", "PlayerControl", "rigid", "anim", "audHandle"]
        },
        {
            typeof(AudioHandler),
            ["SoundSources", "CoinClip", "JumpClip", "LoseClip", "UpgradeClip", "ClickClip", "MainSoundTrack", "ShrinkClip", "MainSource"]
        },
        { typeof(CameraController), ["PlayerObject", "CameraOffset", "ScaleConstant", "newOffset"] },
        { typeof(GroundGenerator), ["GroundObject", "PlayerObject", "LastGeneratedGroundXPos"] },
        {
            typeof(DangerousObjectGenerator),
            ["PlayerObject", "DangerousGroundObjectsObject", "StartGenerating", "DefaultObjectGap", "ObjectGap", "LastGenerated",
                "DangerousGroundObjects", "PlayerStats"]
        },
        {
            typeof(PickUpObjectsGenerator),
            ["PlayerObject", "PickupObjectsObject", "StartGenerating", "DefaultObjectGap", "ObjectGap", "LastGenerated", "PickupObjects", "PlayerStats"]
        },
        {
            typeof(PotionGenerator),
            ["PlayerObject", "PotionObjectsObject", "StartGenerating", "DefaultObjectGap", "ObjectGap", "LastGenerated", "PotionObjects", "PlayerStats"]
        },
        { typeof(PLXBack), ["OffSetXTile", "Player", "renderer", "PlayerControl", "rigid"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_documented_fields_come_first_in_their_order(Type component, string[] expected)
    {
        var declared = component
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Select(f => f.Name)
            .Take(expected.Length);

        Assert.Equal(expected, declared);
    }
}
