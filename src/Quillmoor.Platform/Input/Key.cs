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
}
