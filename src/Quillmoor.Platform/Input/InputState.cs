using System.Numerics;

namespace Quillmoor.Platform.Input;

/// <summary>
/// The input of the current frame, sampled once at its start. Keys held by the host or by an
/// automation (<see cref="HoldVirtual"/>) count alike. While something above the scene takes the
/// frame's input (<see cref="IsWithheld"/>), the scene sees no key, touch, press or typing at all.
/// Main thread only.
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
    private bool withheld;

    internal InputState(IInputSource source) => this.source = source;

    public int ScreenWidth => frame.ScreenWidth;

    public int ScreenHeight => frame.ScreenHeight;

    public IReadOnlyList<Touch> Touches => withheld ? [] : frame.Touches;

    /// <summary>Pointer in pixels, origin bottom-left, y up.</summary>
    public Vector2 Pointer => frame.Pointer;

    public bool PointerDown => !withheld && frame.PointerDown;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed => !withheld && pointerPressed;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased => !withheld && pointerReleased;

    /// <summary>Characters typed this frame.</summary>
    public string Typed => withheld ? string.Empty : typed;

    public string? Pasted => withheld ? null : frame.Pasted;

    /// <summary>The window has the focus and is not minimised (always true headless).</summary>
    public bool HasFocus => frame.HasFocus;

    /// <summary>A gamepad is connected.</summary>
    public bool GamepadConnected => frame.GamepadConnected;

    /// <summary>True in a frame whose input went to something drawn over the scene (a full-window advert).</summary>
    public bool IsWithheld => withheld;

    public bool IsKeyDown(Key key) => !withheld && (frame.HeldKeys.Contains(key) || virtualHeld.Contains(key));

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

    private bool pointerPressed;
    private bool pointerReleased;
    private string typed = string.Empty;

    /// <summary>The rest of this frame's input belongs to what is drawn over the scene.</summary>
    internal void Withhold() => withheld = true;

    internal void Sample()
    {
        withheld = false;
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

        typed = frame.Typed.Length == 0 ? string.Empty : frame.Typed.ToString();
        // A click too quick to be seen held still presses and releases in this one frame.
        var clicked = frame.PointerClicks > 0;
        pointerPressed = (frame.PointerDown && !pointerWasDown) || (clicked && !pointerWasDown);
        pointerReleased = (!frame.PointerDown && pointerWasDown) || (clicked && !frame.PointerDown);
        pointerWasDown = frame.PointerDown;
    }
}
