using Quillmoor.Desktop.Hosting;
using Quillmoor.Platform;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Draws the open scene: the world through its main camera, then the widgets on the reference canvas,
/// then any simulated advert over them.
/// Between BeginDrawing and EndDrawing, on the main thread, after <see cref="Engine.Frame"/>. The
/// interface font is looked for and rasterised in the background (fontconfig is a child process, the
/// glyphs a tenth of a second of work) and uploaded in a loading frame once ready, or before the first
/// frame of a scene at the latest.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly Task<RasterisedFont?> fontFile = Task.Run(() => SystemFont.Rasterise(SystemFont.FindFile(SystemFont.Pattern)));
    private readonly WorldPainter world;
    private SystemFont? font;
    private Painters? painters;

    public RaylibRenderer() => world = new WorldPainter(textures);

    /// <summary>The font's file or "raylib default"; empty until the font is loaded.</summary>
    public string FontName => font?.Name ?? string.Empty;

    public void Draw(Engine engine)
    {
        var (widgets, adverts) = PaintersWithFont();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var scene = engine.Scenes.Active;
        var background = scene?.MainCamera?.BackgroundColor ?? new Platform.Rendering.Color(30, 30, 40);
        DrawCalls.ClearBackground(background.ToRaylib());
        if (scene != null)
        {
            world.Draw(scene, width, height);
            widgets.Draw(scene, engine.Clock, width, height);
        }

        adverts.Draw(engine.Ads, width, height);

        textures.EndFrame();
    }

    /// <summary>
    /// The frame shown while the game starts: the title and a bar that sweeps, so the window is seen to be
    /// alive. Raylib's built-in font, which needs no loading.
    /// </summary>
    public void DrawLoading(int width, int height)
    {
        if (font is null && fontFile.IsCompleted)
        {
            _ = PaintersWithFont();
        }

        Raylib.ClearBackground(new Color(30, 30, 40, 255));
        var size = Math.Max(20, height / 12);
        var title = WindowHost.Title;
        var textWidth = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (width - textWidth) / 2, (height / 2) - size, size, new Color(235, 235, 245, 255));
        var barWidth = width / 3;
        var barLeft = (width - barWidth) / 2;
        var barTop = (height / 2) + (size / 2);
        Raylib.DrawRectangle(barLeft, barTop, barWidth, 4, new Color(70, 70, 90, 255));
        var sweep = (float)(Raylib.GetTime() % 1.0);
        Raylib.DrawRectangle(barLeft + (int)(sweep * (barWidth - (barWidth / 5))), barTop, barWidth / 5, 4, new Color(255, 209, 102, 255));
    }

    public void Dispose()
    {
        textures.Dispose();
        font?.Dispose();
    }

    private Painters PaintersWithFont()
    {
        if (painters is null)
        {
            font = SystemFont.Load(fontFile.GetAwaiter().GetResult());
            var text = new TextPainter(font);
            painters = new Painters(new WidgetPainter(textures, text), new AdvertPainter(text));
        }

        return painters;
    }

    /// <summary>The painters that write text, made once the font is loaded.</summary>
    private sealed record Painters(WidgetPainter Widgets, AdvertPainter Adverts);
}
