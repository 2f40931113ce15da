using System.Numerics;
using System.Text;

namespace Quillmoor.Platform.Input;

/// <summary>What a host reports for one frame. Reused from frame to frame; hosts overwrite every field.</summary>
public sealed class InputFrame
{
    public HashSet<Key> HeldKeys { get; } = [];

    /// <summary>Touches in pixels, origin bottom-left, y up. On the desktop a held left mouse button is one touch.</summary>
    public List<Touch> Touches { get; } = [];

    /// <summary>The pointer (mouse, or the first touch) in pixels, origin bottom-left, y up.</summary>
    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>Clicks that went down and up again since the last sample, too quick to be seen held.</summary>
    public int PointerClicks { get; set; }

    /// <summary>The window has the keyboard focus and is not minimised.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>A gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Text the user pasted this frame (null when none).</summary>
    public string? Pasted { get; set; }

    public int ScreenWidth { get; set; } = 960;

    public int ScreenHeight { get; set; } = 540;

    public void Clear()
    {
        HeldKeys.Clear();
        Touches.Clear();
        Typed.Clear();
        Pasted = null;
        PointerDown = false;
        PointerClicks = 0;
        HasFocus = true;
        GamepadConnected = false;
    }
}
