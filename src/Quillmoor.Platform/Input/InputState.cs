using System.Numerics;

namespace Quillmoor.Platform.Input;

/// <summary>
/// The input of the current frame, sampled once at its start. Keys held by the host or by an
/// automation (<see cref="HoldVirtual"/>) count alike. Main thread only.
/// </summary>
public sealed class InputState
{
    private readonly IInputSource source;
    private readonly InputFrame frame = new();
    private readonly HashSet<Key> previous = [];
    private readonly HashSet<Key> virtualHeld = [];
    private bool pointerWasDown;
    private Vector2? virtualPointer;
    private bool virtualPointerDown;
    private string virtualTyped = string.Empty;

    internal InputState(IInputSource source) => this.source = source;

    public int ScreenWidth => frame.ScreenWidth;

    public int ScreenHeight => frame.ScreenHeight;

    public IReadOnlyList<Touch> Touches => frame.Touches;

    /// <summary>Pointer in pixels, origin bottom-left, y up.</summary>
    public Vector2 Pointer => frame.Pointer;

    public bool PointerDown => frame.PointerDown;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string Typed { get; private set; } = string.Empty;

    public string? Pasted => frame.Pasted;

    /// <summary>The window has the focus and is not minimised (always true headless).</summary>
    public bool HasFocus => frame.HasFocus;

    /// <summary>A gamepad is connected.</summary>
    public bool GamepadConnected => frame.GamepadConnected;

    public bool IsKeyDown(Key key) => frame.HeldKeys.Contains(key) || virtualHeld.Contains(key);

    /// <summary>The key went down this frame.</summary>
    public bool WasKeyPressed(Key key) => IsKeyDown(key) && !previous.Contains(key);

    /// <summary>Holds a key on behalf of an automation, as if the player held it, until released.</summary>
    public void HoldVirtual(Key key) => virtualHeld.Add(key);

    public void ReleaseVirtual(Key key) => virtualHeld.Remove(key);

    /// <summary>
    /// Moves the pointer for an automation to <paramref name="pixels"/> (origin bottom-left) and holds or
    /// lifts it there, from the next frame on; it stays in place of the host's pointer until
    /// <see cref="ReleaseVirtualPointer"/>.
    /// </summary>
    public void PointVirtual(Vector2 pixels, bool down)
    {
        virtualPointer = pixels;
        virtualPointerDown = down;
    }

    /// <summary>Hands the pointer back to the host.</summary>
    public void ReleaseVirtualPointer()
    {
        virtualPointer = null;
        virtualPointerDown = false;
    }

    /// <summary>Types text on behalf of an automation; it arrives with the next frame, after what the host typed.</summary>
    public void TypeVirtual(string text) => virtualTyped += text;

    internal void Sample()
    {
        previous.Clear();
        previous.UnionWith(frame.HeldKeys);
        previous.UnionWith(virtualHeld);
        source.Sample(frame);
        if (virtualPointer is { } p)
        {
            frame.Pointer = p;
            frame.PointerDown = virtualPointerDown;
        }

        if (virtualTyped.Length > 0)
        {
            frame.Typed.Append(virtualTyped);
            virtualTyped = string.Empty;
        }

        Typed = frame.Typed.Length == 0 ? string.Empty : frame.Typed.ToString();
        // A click too quick to be seen held still presses and releases in this one frame.
        var clicked = frame.PointerClicks > 0;
        PointerPressed = (frame.PointerDown && !pointerWasDown) || (clicked && !pointerWasDown);
        PointerReleased = (!frame.PointerDown && pointerWasDown) || (clicked && !frame.PointerDown);
        pointerWasDown = frame.PointerDown;
    }
}
