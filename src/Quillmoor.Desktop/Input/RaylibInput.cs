using System.Numerics;
using System.Text;
using Quillmoor.Platform.Input;
using Raylib_cs;

namespace Quillmoor.Desktop.Input;

/// <summary>
/// Keyboard, mouse and the first gamepad through raylib, sampled once per frame: held keys (and keys
/// pressed and let go since the last frame, held for this one), the gamepad's buttons and left stick as
/// keys, the left mouse button as one touch at the pointer (pixels, origin bottom-left, y up), typed
/// characters with '\b' for Backspace (held Backspace repeats), Ctrl+V as a paste of the clipboard's
/// text, and whether the window has the focus.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.P, Key.P),
    ];

    // The first gamepad: its face buttons as themselves, the d-pad as the arrows, start as start.
    private static readonly (GamepadButton From, Key To)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.GamepadSouth),
        (GamepadButton.RightFaceRight, Key.GamepadEast),
        (GamepadButton.RightFaceLeft, Key.GamepadWest),
        (GamepadButton.RightFaceUp, Key.GamepadNorth),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
    ];

    /// <summary>How far the left stick must lean to count as an arrow held.</summary>
    private const float StickThreshold = 0.5f;

    public void Sample(InputFrame frame)
    {
        frame.Clear();
        var height = Raylib.GetScreenHeight();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = height;
        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyDown(from))
            {
                frame.HeldKeys.Add(to);
            }
        }

        SampleGamepad(frame);
        frame.HasFocus = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

        // A key that went down and up again between two frames is held for this one frame, so no tap is lost.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (Map((KeyboardKey)k) is { } key)
            {
                frame.HeldKeys.Add(key);
            }
        }

        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        frame.Pointer = pointer;
        frame.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (frame.PointerDown)
        {
            frame.Touches.Add(new Touch(0, pointer));
        }

        // Alt+Enter is the window's (full screen), not a press of the game's Enter.
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            frame.HeldKeys.Remove(Key.Enter);
        }

        ReadTyped(frame.Typed);
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            frame.Pasted = Raylib.GetClipboardText_();
        }
    }

    private static void SampleGamepad(InputFrame frame)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            return;
        }

        frame.GamepadConnected = true;
        foreach (var (from, to) in Buttons)
        {
            if (Raylib.IsGamepadButtonDown(pad, from))
            {
                frame.HeldKeys.Add(to);
            }
        }

        var x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        if (y < -StickThreshold)
        {
            frame.HeldKeys.Add(Key.Up);
        }
        else if (y > StickThreshold)
        {
            frame.HeldKeys.Add(Key.Down);
        }

        if (x < -StickThreshold)
        {
            frame.HeldKeys.Add(Key.Left);
        }
        else if (x > StickThreshold)
        {
            frame.HeldKeys.Add(Key.Right);
        }
    }

    private static Key? Map(KeyboardKey key)
    {
        foreach (var (from, to) in Keys)
        {
            if (from == key)
            {
                return to;
            }
        }

        return null;
    }

    private static void ReadTyped(StringBuilder typed)
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            typed.Append('\b');
        }
    }
}
