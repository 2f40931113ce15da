namespace Quillmoor.Platform.Input;

/// <summary>Keys the game and the widgets read; hosts map their own codes to these.</summary>
public enum Key
{
    None,
    A,
    C,
    D,
    S,
    V,
    W,
    Space,
    Up,
    Down,
    Left,
    Right,
    Enter,
    Escape,
    Backspace,
    Tab,
    LeftControl,
    RightControl,
    F12,
    M,
    P,

    /// <summary>The gamepad's lower face button (A on most pads).</summary>
    GamepadSouth,

    /// <summary>The gamepad's right face button (B).</summary>
    GamepadEast,

    /// <summary>The gamepad's left face button (X).</summary>
    GamepadWest,

    /// <summary>The gamepad's upper face button (Y).</summary>
    GamepadNorth,

    /// <summary>The gamepad's start button.</summary>
    GamepadStart,
}
