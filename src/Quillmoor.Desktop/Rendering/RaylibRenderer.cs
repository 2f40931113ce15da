using Quillmoor.Platform;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Draws the open scene: the world through its main camera, then the widgets on the reference canvas,
/// then any simulated advert over them.
/// Between BeginDrawing and EndDrawing, on the main thread, after <see cref="Engine.Frame"/>.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly SystemFont font;
    private readonly WorldPainter world;
    private readonly WidgetPainter widgets;
    private readonly AdvertPainter adverts;

    public RaylibRenderer()
    {
        font = SystemFont.Load();
        world = new WorldPainter(textures);
        var text = new TextPainter(font);
        widgets = new WidgetPainter(textures, text);
        adverts = new AdvertPainter(text);
    }

    public string FontName => font.Name;

    public void Draw(Engine engine)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var scene = engine.Scenes.Active;
        var background = scene?.MainCamera?.BackgroundColor ?? new Platform.Rendering.Color(30, 30, 40);
        Raylib.ClearBackground(background.ToRaylib());
        if (scene != null)
        {
            world.Draw(scene, width, height);
            widgets.Draw(scene, engine.Clock, width, height);
        }

        adverts.Draw(engine.Ads, width, height);

        textures.EndFrame();
    }

    public void Dispose()
    {
        textures.Dispose();
        font.Dispose();
    }
}
