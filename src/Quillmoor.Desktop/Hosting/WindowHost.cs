using System.Diagnostics;
using Quillmoor.Desktop.Audio;
using Quillmoor.Desktop.Input;
using Quillmoor.Desktop.Rendering;
using Quillmoor.Platform;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Timing;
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

    private readonly FramePacer pacer = new();
    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input = new();
    private bool? appliedVSync;
    private bool disposed;

    private readonly string profileDirectory;
    private int windowedX;
    private int windowedY;
    private int windowedWidth = DefaultWidth;
    private int windowedHeight = DefaultHeight;

    private WindowHost(string profileDirectory)
    {
        this.profileDirectory = profileDirectory;
        renderer = new RaylibRenderer();
        PreciseSleep.TightenCallingThread();
    }

    public string Kind => "window";

    public IInputSource Input => input;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The raylib font in use: the system TTF's file, or "raylib default".</summary>
    public string FontName => renderer.FontName;

    /// <summary>Opens the window; null (with the reason) when no display can be had.</summary>
    public static WindowHost? TryOpen(string profileDirectory, out string? error)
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
        var host = new WindowHost(profileDirectory);
        host.SetIcon();
        host.Restore(WindowPlacement.Load(profileDirectory));
        return host;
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

        var period = pacing.TargetFrameRate > 0 ? Stopwatch.Frequency / pacing.TargetFrameRate : 0;
        var ticks = pacer.WaitForNextFrame(period, (long)(pacing.FrameSeconds * Stopwatch.Frequency));
        return (float)Math.Min((double)ticks / Stopwatch.Frequency, MaxDelta);
    }

    public double LastWakeLateness => (double)pacer.LastLateness / Stopwatch.Frequency;

    public bool DrawsWhileLoading => true;

    public void DrawLoading()
    {
        Raylib.BeginDrawing();
        renderer.DrawLoading(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }

    public void Draw(Engine engine)
    {
        HandleWindowKeys();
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

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Remember();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>F11 or Alt+Enter: borderless full screen at the desktop's size, and back to the window as it was.</summary>
    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
        }
        else if (!IsFullscreen)
        {
            NoteWindowedPlace();
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            NoteWindowedPlace();
        }

        Raylib.ToggleBorderlessWindowed();
    }

    private void NoteWindowedPlace()
    {
        var at = Raylib.GetWindowPosition();
        windowedX = (int)at.X;
        windowedY = (int)at.Y;
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
    }

    private void Restore(WindowPlacement? placement)
    {
        if (placement is null)
        {
            NoteWindowedPlace();
            return;
        }

        // Only a place that is still on a monitor of this machine: a monitor unplugged since then would hide the window.
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var width = monitorWidth > 0 ? Math.Min(placement.Width, monitorWidth) : placement.Width;
        var height = monitorHeight > 0 ? Math.Min(placement.Height, monitorHeight) : placement.Height;
        Raylib.SetWindowSize(width, height);
        if (monitorWidth <= 0 || (placement.X >= 0 && placement.Y >= 0 && placement.X < monitorWidth - 40 && placement.Y < monitorHeight - 40))
        {
            Raylib.SetWindowPosition(placement.X, placement.Y);
        }

        NoteWindowedPlace();
        if (placement.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    private void Remember() =>
        new WindowPlacement(windowedX, windowedY, windowedWidth, windowedHeight, IsFullscreen).Save(profileDirectory);

    /// <summary>The game's icon, drawn in code like the rest of its art.</summary>
    private unsafe void SetIcon()
    {
        var icon = Quillmoor.Game.Content.GameArt.WindowIcon;
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
