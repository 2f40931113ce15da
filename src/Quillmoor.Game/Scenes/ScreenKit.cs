using System.Numerics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The look of the game's screens in one place: panels, titles, texts and buttons, each placed by an
/// anchor on the canvas (0..1 of its width and height) and an offset in canvas units from it, so that a
/// screen keeps its shape and stays centred or on its edge when the window changes size.
/// </summary>
public static class ScreenKit
{
    public static readonly Color PanelColor = new(24, 28, 52, 225);
    public static readonly Color PanelBorder = new(255, 255, 255, 70);
    public static readonly Color TintColor = new(12, 16, 34, 150);
    public static readonly Color TitleColor = Color.FromHex("#FFD45C");
    public static readonly Color TextColor = Color.FromHex("#F4F1EA");
    public static readonly Color QuietColor = Color.FromHex("#C9CEDD");
    public static readonly Color WarningColor = Color.FromHex("#FFB4A2");
    public static readonly Color PrimaryColor = Color.FromHex("#3BAA5C");
    public static readonly Color PrimaryPressed = Color.FromHex("#2A7C43");
    public static readonly Color SecondaryColor = Color.FromHex("#2D7DD2");
    public static readonly Color SecondaryPressed = Color.FromHex("#1B4F8A");
    public static readonly Color AdvertColor = Color.FromHex("#C27A1E");
    public static readonly Color AdvertPressed = Color.FromHex("#8A5512");

    /// <summary>The middle of the canvas.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The middle of the canvas's top edge.</summary>
    public static readonly Vector2 TopCentre = new(0.5f, 0f);

    /// <summary>The middle of the canvas's bottom edge.</summary>
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>An object that groups widgets; shown or hidden as one.</summary>
    public static GameObject Group(Scene scene, string name, GameObject? parent = null, bool active = true)
    {
        var group = scene.CreateObject(name, parent);
        group.SetActive(active);
        return group;
    }

    /// <summary>A dimming layer over the whole window, whatever its shape.</summary>
    public static Image Tint(Scene scene, string name, GameObject? parent = null)
    {
        var tint = scene.CreateObject(name, parent).AddComponent(new Image
        {
            Anchor = Vector2.Zero,
            Pivot = Vector2.Zero,
            Size = Vector2.Zero,
            Stretch = Vector2.One,
            Color = TintColor,
        });
        return tint;
    }

    public static Image Panel(Scene scene, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        scene.CreateObject("Panel", parent).AddComponent(new Image
        {
            Anchor = anchor,
            Offset = offset,
            Size = size,
            Color = PanelColor,
            BorderColor = PanelBorder,
            CornerRadius = 18f,
        });

    /// <summary>
    /// Makes <paramref name="widget"/> as wide as the canvas less <paramref name="margin"/> on each side, up
    /// to <paramref name="maxWidth"/>: a page that narrows with the window and whose texts wrap to it.
    /// </summary>
    public static T FitWidth<T>(T widget, float maxWidth, float margin = 20f) where T : Widget
    {
        widget.Size = widget.Size with { X = -2f * margin };
        widget.Stretch = widget.Stretch with { X = 1f };
        widget.MaxSize = widget.MaxSize with { X = maxWidth };
        return widget;
    }

    /// <summary>
    /// A page of its own scene: the still landscape, a dimmed window, a panel that narrows with the window,
    /// its title and its body text (which wraps to the panel), the sound toggle, and the page's sound.
    /// </summary>
    public static (GameObject Root, Label Title, Label Body) Page(Scene scene, string name, string title, string bodyName, string body, float bodySize)
    {
        var root = Frame(scene, name, 500f);
        var heading = FitWidth(Text(scene, "TitleText", root, title, Centre, new Vector2(0f, -208f), new Vector2(840f, 52f), 40f, color: TitleColor), 840f, 50f);
        var text = FitWidth(Text(scene, bodyName, root, body, Centre, new Vector2(0f, -4f), new Vector2(840f, 350f), bodySize, TextAlign.Left), 840f, 50f);
        return (root, heading, text);
    }

    /// <summary>
    /// The frame of a scene of its own: the still landscape, a dimmed window, a panel <paramref name="height"/>
    /// high that narrows with the window, the sound toggle and the scene's sound, on the returned root.
    /// </summary>
    public static GameObject Frame(Scene scene, string name, float height)
    {
        var art = GameplayAssets.Instance;
        GameplayScene.BuildStillBackdrop(scene, art);
        var root = scene.CreateObject(name);
        GameplayScene.AddAudio(root, art);
        Tint(scene, "BackgroundTint", root);
        FitWidth(Panel(scene, root, Centre, Vector2.Zero, new Vector2(900f, height)), 900f);
        root.AddComponent(new Screens.SoundToggle());
        return root;
    }

    /// <summary>A page's way back, at <paramref name="x"/> from the middle of its bottom row; Escape presses it too.</summary>
    public static Button BackButton(Scene scene, GameObject root, float x)
    {
        var back = Button(scene, "BackButton", root, "Back", Centre, new Vector2(x, 206f), new Vector2(180f, 54f), 26f);
        back.IsCancel = true;
        return back;
    }

    public static Image Picture(Scene scene, string name, GameObject? parent, Sprite sprite, Vector2 anchor, Vector2 offset, Vector2 size) =>
        scene.CreateObject(name, parent).AddComponent(new Image
        {
            Sprite = sprite,
            Anchor = anchor,
            Offset = offset,
            Size = size,
        });

    public static Label Text(
        Scene scene,
        string name,
        GameObject? parent,
        string text,
        Vector2 anchor,
        Vector2 offset,
        Vector2 size,
        float fontSize,
        TextAlign align = TextAlign.Center,
        Color? color = null,
        bool shadow = false)
    {
        var label = scene.CreateObject(name, parent).AddComponent(new Label
        {
            Text = text,
            Anchor = anchor,
            Offset = offset,
            Size = size,
            FontSize = fontSize,
            Align = align,
            Color = color ?? TextColor,
            Shadow = shadow,
        });
        return label;
    }

    public static Button Button(
        Scene scene,
        string name,
        GameObject? parent,
        string text,
        Vector2 anchor,
        Vector2 offset,
        Vector2 size,
        float fontSize = 26f,
        ButtonStyle style = ButtonStyle.Secondary)
    {
        var (face, pressed) = style switch
        {
            ButtonStyle.Primary => (PrimaryColor, PrimaryPressed),
            ButtonStyle.Advert => (AdvertColor, AdvertPressed),
            _ => (SecondaryColor, SecondaryPressed),
        };
        return scene.CreateObject(name, parent).AddComponent(new Button
        {
            Text = text,
            Anchor = anchor,
            Offset = offset,
            Size = size,
            FontSize = fontSize,
            Color = face,
            PressedColor = pressed,
        });
    }

    public static TextInput Input(Scene scene, string name, GameObject? parent, string placeholder, Vector2 anchor, Vector2 offset, Vector2 size) =>
        scene.CreateObject(name, parent).AddComponent(new TextInput
        {
            Placeholder = placeholder,
            Anchor = anchor,
            Offset = offset,
            Size = size,
            FontSize = 26f,
            Color = Color.FromHex("#FBFAF6"),
            TextColor = Color.FromHex("#1E2233"),
        });
}
