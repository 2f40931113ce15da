using System.Numerics;
using Quillmoor.Game.Automation;
using Quillmoor.Game.Content;
using Quillmoor.Game.Run;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Game.World;
using Quillmoor.Platform;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The playing field: the runner, its floor, the obstacles, coins and potions ahead, the camera and the
/// scrolling background.
/// <para>
/// Tuning. The step stays at the engine's 0.02 s. The runner weighs 1 and gravity pulls at 40 units/s²
/// (the engine's −9.81 would make the jump float for 3 s). A push of JumpForce / (2i) changes the
/// velocity by F·dt/m, so the 29 pushes of a held jump (i = 1..29) add 6·H(29) ≈ 24 units/s over the
/// first 0.58 s against gravity: the feet rise 3.8 units and land after 1.04 s, and stay above 2 units
/// for 0.66 s. A tap gives only the first push, 6 units/s: a hop of 0.39 units lasting 0.3 s.
/// </para>
/// <para>
/// Heights. The walkable ground is y = −1.5, so the standing runner (capsule 1×2, centred on its object)
/// spans −1.5..0.5. Low obstacles (crate, bramble, rock) are 1.06 to 1.4 units tall on the ground: a held
/// jump passes the tallest with 2.4 units to spare, staying above it for 0.7 s, far more than the 3.6
/// units (obstacle plus runner plus clearance) it needs at any speed. High obstacles have their lower
/// edge at y = 0: the axe is deadly from there up its chain to y = 7 (no jump reaches over it), the crow
/// from 0 to 0.9. Standing (top 0.5) touches them; shrunk to 0.48 the capsule is 0.96 tall, top at −0.54,
/// 0.54 below them, and its top drops under them after 13 of the 26 shrink steps (0.26 s). Coins stand
/// at whole heights −1..4 with 1.5-unit triggers: −1, 0 and 1 touch a standing runner, 4 (trigger down to
/// 3.25) is reached by the head at the top of a held jump (4.3); potions at −1..4 likewise.
/// </para>
/// <para>
/// Spacing. The spawners' windows grow with the speed, so obstacles come every DefaultObjectGap /
/// DefaultPlayerSpeed = 2.5 s of running at any speed (2.1 s under the stamina potion, 1.4 s under both,
/// when the rage makes them harmless). A jump takes 1.04 s and a shrink needs 0.3 s of warning, so a
/// landing, a new jump or a shrink always fit between two obstacles: none is unavoidable. Stamina: a held
/// jump costs 24.2 and a shrink pass about 0.8 s × 20 net = 16, while 2.5 s regenerate 25.
/// </para>
/// <para>
/// Triggers. At 144 units/s (top speed with both potions) the runner moves 2.88 units per step, more than
/// a full-size runner (1 wide, as at the start and end of a rage) plus a 1.5-unit pickup. The physics
/// sub-steps fast bodies so that no sub-step moves them more than 1 unit, less than any trigger is wide
/// (obstacles at least 1.6 units, pickups 1.5, drawn smaller): every trigger is met all the same.
/// </para>
/// </summary>
public static class GameplayScene
{
    public const string Name = "GameplayScene";

    /// <summary>World y of the walkable top of the ground tiles.</summary>
    public const float GroundTop = -1.5f;

    /// <summary>World y of the lower edge of the hanging obstacles.</summary>
    public const float HighObstacleBottom = 0f;

    private const float Gravity = -40f;
    private const float PlayerMass = 1f;
    private const float TileWidth = 16f;
    private const float CameraSize = 7f;

    // The player sits a sixth of the way across a 16:9 view at the start (CameraFraming keeps it there).
    private const float CameraLead = (CameraSize * 2f * 16f / 9f) * (0.5f - (1f / 6f));

    private const int BackgroundOrder = -100;
    private const int GroundOrder = 0;
    private const int ObjectOrder = 10;
    private const int PlayerOrder = 20;

    public static void Build(Scene scene)
    {
        var art = GameplayAssets.Instance;
        scene.Physics.Gravity = new Vector2(0f, Gravity);

        var player = BuildPlayer(scene, art);
        var tile = BuildGroundTile(scene, art, player);
        BuildStartGround(scene, art);
        BuildGroundBox(scene, player);
        var obstacles = BuildObstacles(scene, art, player);
        var coins = BuildCoins(scene, art, player);
        var potions = BuildPotions(scene, art, player);
        BuildCamera(scene, art, player);

        scene.CreateObject("GroundGenerator").AddComponent(new GroundGenerator { GroundObject = tile, PlayerObject = player });
        // Obstacles: the first window opens once the run moves (40 > 0 + 40 fails at the start), its obstacle 65 units ahead.
        scene.CreateObject("DangerousObjectGenerator").AddComponent(new DangerousObjectGenerator
        {
            PlayerObject = player,
            DangerousGroundObjectsObject = obstacles,
            StartGenerating = 40f,
            DefaultObjectGap = 25f,
        });
        // Coins: a group every 4 s of running, 50 units and more ahead of the player.
        scene.CreateObject("PickUpObjectsGenerator").AddComponent(new PickUpObjectsGenerator
        {
            PlayerObject = player,
            PickupObjectsObject = coins,
            StartGenerating = 10f,
            DefaultObjectGap = 40f,
        });
        // Potions: one every 15 s of running, 50 units and more ahead.
        scene.CreateObject("PotionGenerator").AddComponent(new PotionGenerator
        {
            PlayerObject = player,
            PotionObjectsObject = potions,
            StartGenerating = 150f,
            DefaultObjectGap = 150f,
        });

        var ui = GameplayInterface.Build(scene, art, player);
        scene.CreateObject("BannerAds").AddComponent(new BannerAds());

        if (GameSettings.AutopilotOn(Engine.Current.Settings))
        {
            // Made last, so it reads each step after the controller and its keys act from the next step on.
            var pilot = scene.CreateObject("Autopilot");
            pilot.AddComponent(new Autopilot { Player = player, GroundHeight = GroundTop });
            pilot.AddComponent(new ScreenPilot { UI = ui });
        }
    }

    private static GameObject BuildPlayer(Scene scene, GameplayAssets art)
    {
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.LocalPosition = new Vector3(0f, GroundTop + 1f, 0f);
        player.AddComponent(new Rigidbody { Mass = PlayerMass });
        player.AddComponent(new CapsuleCollider { Size = new Vector2(1f, 2f), Friction = 0f });
        player.AddComponent(new SpriteRenderer { Sprite = art.RunnerIdle, SortingOrder = PlayerOrder });
        var animator = player.AddComponent(new Animator());
        animator.States.Add(new AnimationState("Run", [.. art.RunnerRun], 12f, "IsRunning"));
        animator.States.Add(new AnimationState("Idle", [art.RunnerIdle], 1f));
        AddAudio(player, art);
        player.AddComponent(new PlayerStats());
        player.AddComponent(new PlayerControllerScript { PlayerJumpSprite = art.RunnerJump, PlayerFallSprite = art.RunnerFall });
        player.AddComponent(new PlayerCollideHandler());
        return player;
    }

    internal static void AddAudio(GameObject owner, GameplayAssets art) => owner.AddComponent(new AudioHandler
    {
        CoinClip = art.CoinClip,
        JumpClip = art.JumpClip,
        LoseClip = art.LoseClip,
        UpgradeClip = art.UpgradeClip,
        ClickClip = art.ClickClip,
        MainSoundTrack = art.MainSoundTrack,
        ShrinkClip = art.ShrinkClip,
    });

    /// <summary>A 16-unit tile whose object sits on its walkable top; the edge's ghost vertices join the tiles without seams.</summary>
    private static GameObject BuildGroundTile(Scene scene, GameplayAssets art, GameObject player)
    {
        var tile = GroundPiece(scene, "Ground", art);
        tile.IsTemplate = true;
        tile.AddComponent(new DestroySceneObject { PlayerObject = player });
        return tile;
    }

    /// <summary>The floor left of the first generated tile, seen at the start; never removed.</summary>
    private static void BuildStartGround(Scene scene, GameplayAssets art) =>
        GroundPiece(scene, "StartGround", art).Transform.LocalPosition = new Vector3(-TileWidth, GroundTop, 0f);

    private static GameObject GroundPiece(Scene scene, string name, GameplayAssets art)
    {
        var piece = scene.CreateObject(name);
        piece.Tag = "Ground";
        piece.Transform.LocalPosition = new Vector3(0f, GroundTop, 0f);
        piece.AddComponent(new SpriteRenderer { Sprite = art.GroundTile.Sprite, SortingOrder = GroundOrder });
        piece.AddComponent(new EdgeCollider { Start = new Vector2(-TileWidth / 2f, 0f), End = new Vector2(TileWidth / 2f, 0f), Smooth = true });
        // Below the painted tile the earth goes on, so no window height shows what lies under the floor.
        var depth = scene.CreateObject("Earth", piece);
        depth.Transform.LocalPosition = new Vector3(0f, -art.GroundTile.BodySize.Y + 0.05f, 0f);
        depth.AddComponent(new SpriteRenderer { Sprite = art.GroundDepth, SortingOrder = GroundOrder - 1 });
        // Four times the tile's depth: the widest view, in a portrait window, still ends in earth.
        depth.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        return piece;
    }

    /// <summary>
    /// A floor that travels under the player with its top 0.1 below the ground's: never touched in a run,
    /// it catches the runner should it ever slip through the tiles.
    /// </summary>
    private static void BuildGroundBox(Scene scene, GameObject player)
    {
        var box = scene.CreateObject("GroundBox");
        box.Tag = "Ground";
        box.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        box.AddComponent(new BoxCollider { Size = new Vector2(8f, 0.8f) });
        box.AddComponent(new BoxColliderScript { PlayerObject = player });
    }

    private static GameObject BuildObstacles(Scene scene, GameplayAssets art, GameObject player)
    {
        var container = Container(scene, "DangerousObjects");
        // Low ones stand on the ground with their body's lower edge on it.
        for (var i = 0; i < art.LowObstacles.Count; i++)
        {
            var look = art.LowObstacles[i];
            var o = TriggerTemplate(scene, container, look.Name, look.Sprite, look.BodySize, player);
            o.Tag = "DangerousObject";
            o.GetComponent<BoxCollider>()!.Offset = look.BodyCentre;
            o.Transform.LocalPosition = new Vector3(0f, GroundTop - Bottom(look), 0f);
        }

        // The axe hangs from its ring: deadly from the blade's edge up the whole chain, so it cannot be jumped.
        var axe = art.HangingAxe;
        var reach = -Bottom(axe);
        var hanging = TriggerTemplate(scene, container, axe.Name, axe.Sprite, new Vector2(axe.BodySize.X, reach), player);
        hanging.Tag = "DangerousObject";
        hanging.GetComponent<BoxCollider>()!.Offset = new Vector2(axe.BodyCentre.X, -reach / 2f);
        hanging.Transform.LocalPosition = new Vector3(0f, HighObstacleBottom + reach, 0f);
        hanging.AddComponent(new AxeRotater());

        // The crow flies at head height: duck under it (or, with a full jump, over it).
        var crow = art.CrowFlap[0];
        var flying = TriggerTemplate(scene, container, crow.Name, crow.Sprite, crow.BodySize, player);
        flying.Tag = "DangerousObject";
        flying.GetComponent<BoxCollider>()!.Offset = crow.BodyCentre;
        flying.Transform.LocalPosition = new Vector3(0f, HighObstacleBottom - Bottom(crow), 0f);
        Animate(flying, [.. art.CrowFlap.Select(f => f.Sprite)], 6f);
        return container;
    }

    /// <summary>The body's lower edge relative to the sprite's pivot (y up).</summary>
    private static float Bottom(SpriteArt look) => look.BodyCentre.Y - (look.BodySize.Y / 2f);

    private static void Animate(GameObject o, Sprite[] frames, float framesPerSecond) =>
        o.AddComponent(new Animator()).States.Add(new AnimationState("Loop", frames, framesPerSecond));

    // Pickup triggers are 1.5 units square whatever their picture, so none is passed through at top speed.
    private static readonly Vector2 PickupTrigger = new(1.5f, 1.5f);

    private static GameObject BuildCoins(Scene scene, GameplayAssets art, GameObject player)
    {
        var container = Container(scene, "Pickups");
        var coin = TriggerTemplate(scene, container, art.CoinSpin[0].Name, art.CoinSpin[0].Sprite, PickupTrigger, player);
        Animate(coin, [.. art.CoinSpin.Select(f => f.Sprite)], 8f);
        return container;
    }

    private static GameObject BuildPotions(Scene scene, GameplayAssets art, GameObject player)
    {
        var container = Container(scene, "Potions");
        TriggerTemplate(scene, container, art.RagePotion.Name, art.RagePotion.Sprite, PickupTrigger, player);
        TriggerTemplate(scene, container, art.StaminaPotion.Name, art.StaminaPotion.Sprite, PickupTrigger, player);
        return container;
    }

    private static GameObject Container(Scene scene, string name)
    {
        var container = scene.CreateObject(name);
        container.IsTemplate = true;
        return container;
    }

    /// <summary>A static trigger template with its picture, removed once left behind.</summary>
    private static GameObject TriggerTemplate(Scene scene, GameObject container, string name, Sprite sprite, Vector2 trigger, GameObject player)
    {
        var o = scene.CreateObject(name, container);
        o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = ObjectOrder });
        o.AddComponent(new BoxCollider { Size = trigger, IsTrigger = true });
        o.AddComponent(new DestroySceneObject { PlayerObject = player });
        return o;
    }

    /// <summary>
    /// The camera, ahead of the player (its height is set from the screen at start; its size and lead by
    /// <see cref="CameraFraming"/> for the window's shape and the speed), with the background layers as
    /// its children so they always fill the view.
    /// </summary>
    private static void BuildCamera(Scene scene, GameplayAssets art, GameObject player)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.LocalPosition = player.Transform.LocalPosition + new Vector3(CameraLead, 0f, -10f);
        camera.AddComponent(new Camera { OrthographicSize = CameraSize, BackgroundColor = SkyColor });
        // Made first, so its frame work sets the view before the controller moves the camera.
        camera.AddComponent(new CameraFraming { PlayerObject = player, StartSize = CameraSize });
        camera.AddComponent(new CameraController { PlayerObject = player });
        AddBackground(scene, art, camera, player);
    }

    /// <summary>The sky behind the background pictures.</summary>
    internal static readonly Color SkyColor = Color.FromHex("#87CEEB");

    /// <summary>
    /// The background pictures as children of <paramref name="camera"/>, farthest first. With a player they
    /// scroll with its run (farther layers slower: one repeat per 500 units, then per 160); without one they stand still.
    /// </summary>
    internal static void AddBackground(Scene scene, GameplayAssets art, GameObject camera, GameObject? player)
    {
        float[] offsetPerUnit = [0.002f, 0.00625f];
        float[] heightShare = [1.2f, 0.6f];
        for (var i = 0; i < art.BackgroundLayers.Count; i++)
        {
            var share = heightShare[Math.Min(i, heightShare.Length - 1)];
            var layer = scene.CreateObject($"Background{i}", camera);
            layer.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
            layer.AddComponent(new QuadRenderer
            {
                SharedMaterial = new Material(art.BackgroundLayers[i]),
                SortingOrder = BackgroundOrder + i,
            });
            // Sized to the view every frame: the far layer centred, the nearer ones standing on the view's bottom.
            layer.AddComponent(new ViewFill { HeightShare = share, FromBottom = i > 0 });
            if (player != null)
            {
                layer.AddComponent(new PLXBack { OffSetXTile = offsetPerUnit[Math.Min(i, offsetPerUnit.Length - 1)], Player = player });
            }
        }
    }

    /// <summary>A still camera over the background: the scenes reached from the menu stand in the same landscape.</summary>
    internal static void BuildStillBackdrop(Scene scene, GameplayAssets art)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { OrthographicSize = CameraSize, BackgroundColor = SkyColor });
        AddBackground(scene, art, camera, player: null);
    }
}
