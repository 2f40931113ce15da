using System.Diagnostics;
using Quillmoor.Desktop.Audio;
using Quillmoor.Desktop.Input;
using Quillmoor.Desktop.Rendering;
using Quillmoor.Platform;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Input;
using Raylib_cs;

namespace Quillmoor.Desktop.Hosting;

/// <summary>
/// The raylib window: resizable, 960 × 540 to begin with, paced by the engine's frame settings; raylib
/// audio when a sound device exists; keyboard and mouse input.
/// </summary>
internal sealed class WindowHost : IGameHost
{
    public const int DefaultWidth = 960;
    public const int DefaultHeight = 540;
    public const string Title = "Quillmoor";

    /// <summary>Longest frame handed to the engine, seconds (a dragged or stalled window).</summary>
    private const double MaxDelta = 0.25;

    private readonly Stopwatch wallClock = Stopwatch.StartNew();
    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input = new();
    private double lastFrameStart;
    private bool? appliedVSync;
    private bool started;
    private bool disposed;

    private WindowHost() => renderer = new RaylibRenderer();

    public string Kind => "window";

    public IInputSource Input => input;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The raylib font in use: the system TTF's file, or "raylib default".</summary>
    public string FontName => renderer.FontName;

    /// <summary>Opens the window; null (with the reason) when no display can be had.</summary>
    public static WindowHost? TryOpen(out string? error)
    {
        // NOTE: raylib 5.5 crashes inside InitWindow when GLFW finds no display, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display to open a window on (DISPLAY is not set). Use --headless, or run under xvfb-run -a.";
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            error = "Could not open a window. Use --headless, or run under xvfb-run -a.";
            return null;
        }

        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game; the window closes through its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        error = null;
        return new WindowHost();
    }

    public IAudioBackend CreateAudio(out string description) => RaylibAudioBackend.Create(out description);

    // NOTE: the host paces frames itself rather than through raylib's SetTargetFPS, so that the wait
    // stays outside Engine.Frame and the drawing, and the measured frame times are the work alone.
    public float WaitForNextFrame(FrameSettings pacing)
    {
        if (appliedVSync != pacing.VSync)
        {
            if (pacing.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            appliedVSync = pacing.VSync;
        }

        if (started && pacing.TargetFrameRate > 0)
        {
            WaitUntil(lastFrameStart + (1.0 / pacing.TargetFrameRate));
        }

        var now = wallClock.Elapsed.TotalSeconds;
        if (!started)
        {
            // The first frame follows the start-up, not a frame: it gets one nominal frame's length.
            started = true;
            lastFrameStart = now - (1.0 / (pacing.TargetFrameRate > 0 ? pacing.TargetFrameRate : 70));
        }

        var delta = now - lastFrameStart;
        lastFrameStart = now;
        return (float)Math.Min(delta, MaxDelta);
    }

    public void Draw(Engine engine)
    {
        Raylib.BeginDrawing();
        renderer.Draw(engine);
        Raylib.EndDrawing();
    }

    public bool SaveScreenshot(Engine engine, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.BeginDrawing();
        renderer.Draw(engine);
        // NOTE: read the back buffer before EndDrawing swaps it away. TakeScreenshot would drop the folder.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return saved;
    }

    private void WaitUntil(double due)
    {
        var remaining = due - wallClock.Elapsed.TotalSeconds;
        if (remaining > 0.002)
        {
            // Sleep most of the way, then spin: sleeps overshoot by a millisecond or so.
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        }

        while (wallClock.Elapsed.TotalSeconds < due)
        {
            Thread.SpinWait(64);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
