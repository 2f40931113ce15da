/*
 * Checks that a text field takes input only while a click has given it focus, and how backspace,
 * control characters, line breaks and the length limit shape its text. Build puts one field on a
 * screen and Click moves the focus; the tests then hand text to the engine's input and step it
 * before they read the field.
 */
using System.Numerics;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Platform.Tests.Ui;

public sealed class TextInputTests
{
    // A 960×540 screen maps one pixel to one canvas unit; the field is centred at canvas (480, 135), 405 pixels up.
    private static readonly Vector2 OnField = new(480f, 405f);
    /// <summary>
    /// Outside on both axes: the field covers x 330 to 630 and y 380 to 430.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(100f, 100f);

    private static (TestEngine Engine, TextInput Field) Build()
    {
        var t = new TestEngine();
        TextInput? field = null;
        t.Load(scene =>
        {
            var screen = scene.CreateObject("SignUpScreen");
            field = scene.CreateObject("UserNameInput", screen).AddComponent<TextInput>();
            field.Anchor = new Vector2(0.5f, 0.25f);
            field.Size = new Vector2(300f, 50f);
            field.MaxLength = 12;
        });
        t.Step();
        return (t, field!);
    }

    private static void Click(TestEngine t, Vector2 at)
    {
        t.Input.Pointer = at;
        t.Input.PointerDown = true;
        t.Step();
        t.Input.PointerDown = false;
        t.Step();
    }

    [Fact]
    public void Typing_reaches_the_field_only_once_a_click_has_focused_it()
    {
        var (t, field) = Build();
        using (t)
        {
            // Text typed without focus must be dropped, not kept: after the click the field holds
            // "Quill", not "lostQuill".
            t.Input.Type("lost");
            t.Step();
            Assert.Equal(string.Empty, field.Text);

            Click(t, OnField);
            Assert.True(field.IsFocused);
            t.Input.Type("Quill");
            t.Step();
            Assert.Equal("Quill", field.Text);

            Click(t, Elsewhere);
            Assert.False(field.IsFocused);
            t.Input.Type("more");
            t.Step();
            Assert.Equal("Quill", field.Text);
        }
    }

    /// <summary>
    /// The emoji is two chars in a string, yet one backspace must remove both. CR LF becomes a
    /// single space, and the long paste is cut to MaxLength, 12 characters with the last space.
    /// </summary>
    [Theory]
    [InlineData("abc\b", null, "ab")]
    [InlineData("\b\b", null, "")]
    [InlineData("a😀\b", null, "a")]
    [InlineData("ab", "cd\r\nef", "abcd ef")]
    [InlineData("", "a very long pasted name", "a very long ")]
    [InlineData("x\u0007y", null, "xy")]
    public void Typing_backspace_and_paste_edit_the_text(string typed, string? pasted, string expected)
    {
        var (t, field) = Build();
        using (t)
        {
            Click(t, OnField);
            t.Input.Type(typed);
            t.Step();
            if (pasted != null)
            {
                t.Input.Paste(pasted);
                t.Step();
            }

            Assert.Equal(expected, field.Text);
        }
    }
}
