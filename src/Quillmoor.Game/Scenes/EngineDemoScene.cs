/*
 * Assembles the engine demo: Build creates the world objects, then BuildScreen creates the
 * interface and connects it to the runner's and the gate's scripts. The scripts find what they
 * need through references set here and through names and tags, so the strings "Runner", "Ground"
 * and "Bush" must match those the demo scripts look for. Several sizes are also repeated in the
 * defaults of DemoGround, DemoFollow and DemoBackdrop and have to change with them.
 */
using System.Numerics;
using Quillmoor.Game.Scenes.Demo;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// "EngineDemo": the scene that proves the engine end to end until the game's own scenes replace it.
/// A capsule falls onto ground of smooth edge tiles (copied from a template ahead of it, destroyed
/// behind it) and runs right up to 144 units/s; it passes through a trigger gate that counts it once;
/// the camera follows it over a scrolling backdrop; a label counts, a button reloads the scene.
/// </summary>
public static class EngineDemoScene
{
    public const string Name = "EngineDemo";

    /// <summary>Where the gate stands on x, units.</summary>
    public const float GateX = 40f;

    public static void Build(Scene scene)
    {
        scene.Physics.Gravity = new Vector2(0f, -40f);

        // DemoGate counts only a collider whose object has this name.
        var runner = scene.CreateObject("Runner");
        // The capsule is 2 units tall, so its foot starts at y 3 and it has to fall before
        // DemoRunner lets it gain speed.
        runner.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        runner.AddComponent<SpriteRenderer>().Sprite = DemoArt.Runner;
        runner.AddComponent<Rigidbody>();
        runner.AddComponent<CapsuleCollider>().Size = new Vector2(1f, 2f);
        var runnerScript = runner.AddComponent<DemoRunner>();

        var camera = scene.CreateObject("Main Camera");
        // An x of 6 equals DemoFollow's default OffsetX, so the camera does not jump on its first
        // update.
        camera.Transform.LocalPosition = new Vector3(6f, 3.5f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 6f;
        cam.BackgroundColor = Color.FromHex("#4C93D9");
        camera.AddComponent<DemoFollow>().Target = runner.Transform;

        // One repeat covers 24 units of the 64-unit quad, the same 24 as DemoBackdrop.RepeatWidth.
        // With the camera at x 48 and a parallax of 0.25, the offset is 48 × 0.25 / 24 = 0.5, half
        // a repeat or 12 units.
        var sky = new Material(DemoArt.Sky) { Tiling = new Vector2(64f / 24f, 1f) };
        var backdrop = scene.CreateObject("Backdrop", camera);
        var quad = backdrop.AddComponent<QuadRenderer>();
        quad.SharedMaterial = sky;
        quad.Size = new Vector2(64f, 12f);
        quad.SortingOrder = -100;
        var scroll = backdrop.AddComponent<DemoBackdrop>();
        // The script must hold the very material the quad draws with, or the offset it writes
        // would not show.
        scroll.Material = sky;
        scroll.Camera = camera.Transform;

        var tile = scene.CreateObject("GroundTile");
        tile.IsTemplate = true;
        // DemoRunner takes only contacts with this tag as ground; without it the runner would
        // never count as landed and its speed would stay 0.
        tile.Tag = "Ground";
        tile.AddComponent<SpriteRenderer>().Sprite = DemoArt.Tile;
        var edge = tile.AddComponent<EdgeCollider>();
        // The edge runs 16 units, matching the sprite's width and DemoGround.TileWidth, so
        // neighbouring copies meet end to end with no gap.
        edge.Start = new Vector2(-8f, 0f);
        edge.End = new Vector2(8f, 0f);
        edge.Smooth = true;
        var bush = scene.CreateObject("Bush", tile);
        bush.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var bushLook = bush.AddComponent<SpriteRenderer>();
        bushLook.Sprite = DemoArt.Bush;
        bushLook.SortingOrder = -1;
        var ground = scene.CreateObject("Ground").AddComponent<DemoGround>();
        // DemoGround places nothing until it has both references. With the runner at x 0 it then
        // lays nine tiles, from -32 to 112.
        ground.TileTemplate = tile;
        ground.Runner = runner.Transform;

        var gate = scene.CreateObject("Gate");
        // Half the gate's height of 3, so it stands on the ground line. At the default
        // acceleration the runner gets here at roughly 44 units/s.
        gate.Transform.LocalPosition = new Vector3(GateX, 1.5f, 0f);
        var gateLook = gate.AddComponent<SpriteRenderer>();
        gateLook.Sprite = DemoArt.Gate;
        gateLook.SortingOrder = 1;
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(2f, 3f);
        trigger.IsTrigger = true;
        gate.AddComponent<SoundSource>().Clip = DemoArt.DingClip;
        var gateScript = gate.AddComponent<DemoGate>();
        var star = scene.CreateObject("Star", gate);
        star.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        star.AddComponent<SpriteRenderer>().Sprite = DemoArt.Star;
        star.AddComponent<DemoSpin>();

        BuildScreen(scene, runnerScript, gateScript);
    }

    private static void BuildScreen(Scene scene, DemoRunner runner, DemoGate gate)
    {
        var screen = scene.CreateObject("Hud");
        // The panel is a sibling of the label, not its parent, so moving or resizing one means
        // adjusting the other: the text area sits 16 units in from the sides and 8 from top and
        // bottom.
        var panel = scene.CreateObject("StatusPanel", screen).AddComponent<Image>();
        panel.Anchor = Vector2.Zero;
        panel.Pivot = Vector2.Zero;
        panel.Offset = new Vector2(16f, 16f);
        panel.Size = new Vector2(390f, 128f);
        panel.Color = new Color(20, 28, 48, 170);
        panel.CornerRadius = 12f;
        panel.BorderColor = new Color(255, 255, 255, 90);

        var status = scene.CreateObject("StatusText", screen).AddComponent<Label>();
        status.Anchor = Vector2.Zero;
        status.Pivot = Vector2.Zero;
        status.Offset = new Vector2(32f, 24f);
        status.Size = new Vector2(360f, 112f);
        status.FontSize = 22f;
        status.Align = TextAlign.Left;
        status.Shadow = true;

        var reload = scene.CreateObject("ReloadButton", screen).AddComponent<Button>();
        // Anchor and pivot name the same corner, so the offset is the margin from it; x is
        // negative here to move inwards from the right edge.
        reload.Anchor = new Vector2(1f, 0f);
        reload.Pivot = new Vector2(1f, 0f);
        reload.Offset = new Vector2(-16f, 16f);
        reload.Size = new Vector2(160f, 56f);
        reload.Text = "Reload";
        reload.Color = Color.FromHex("#2D7DD2");
        reload.PressedColor = Color.FromHex("#1B4F8A");

        var name = scene.CreateObject("NameInput", screen).AddComponent<TextInput>();
        name.Anchor = new Vector2(0f, 1f);
        name.Pivot = new Vector2(0f, 1f);
        name.Offset = new Vector2(16f, -16f);
        name.Size = new Vector2(300f, 48f);
        name.Placeholder = "Type a name…";
        name.MaxLength = 20;

        var hud = screen.AddComponent<DemoHud>();
        hud.StatusLabel = status;
        // Must be set by the time DemoHud.Start runs, as that is where the click handler is
        // attached.
        hud.ReloadButton = reload;
        hud.NameInput = name;
        hud.Runner = runner;
        hud.Gate = gate;
    }
}
