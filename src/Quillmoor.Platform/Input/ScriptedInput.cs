using System.Numerics;

namespace Quillmoor.Platform.Input;

/// <summary>
/// Input for the headless runner and tests: what is held stays held until released; typed text and
/// pastes are delivered in the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> tapped = [];
    private int clicks;
    private readonly List<Touch> touches = [];
    private string typed = string.Empty;
    private string? pasted;

    public int ScreenWidth { get; set; } = 960;

    public int ScreenHeight { get; set; } = 540;

    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    public void Hold(Key key) => held.Add(key);

    public void Release(Key key) => held.Remove(key);

    /// <summary>A key pressed and let go again before the next frame: the next frame sees it held, once.</summary>
    public void Tap(Key key) => tapped.Add(key);

    /// <summary>A click at <see cref="Pointer"/> that goes down and up again before the next frame.</summary>
    public void QuickClick() => clicks++;

    public bool HasFocus { get; set; } = true;

    public bool GamepadConnected { get; set; }

    public void ReleaseAll()
    {
        held.Clear();
        touches.Clear();
        PointerDown = false;
    }

    /// <summary>Adds a touch that stays until <see cref="ClearTouches"/>; pixels, origin bottom-left.</summary>
    public void AddTouch(float x, float y) => touches.Add(new Touch(touches.Count, new Vector2(x, y)));

    public void ClearTouches() => touches.Clear();

    public void Type(string text) => typed += text;

    public void Paste(string text) => pasted = text;

    public void Sample(InputFrame frame)
    {
        frame.Clear();
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.HeldKeys.UnionWith(held);
        frame.HeldKeys.UnionWith(tapped);
        tapped.Clear();
        frame.PointerClicks = clicks;
        clicks = 0;
        frame.HasFocus = HasFocus;
        frame.GamepadConnected = GamepadConnected;
        frame.Touches.AddRange(touches);
        frame.Pointer = Pointer;
        frame.PointerDown = PointerDown;
        frame.Typed.Append(typed);
        typed = string.Empty;
        frame.Pasted = pasted;
        pasted = null;
    }
}
