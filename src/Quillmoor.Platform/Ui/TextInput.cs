using Quillmoor.Platform.Rendering;

namespace Quillmoor.Platform.Ui;

/// <summary>
/// A one-line text field: a click focuses it, typed characters and pastes are appended, backspace
/// removes the last character, Enter or a click elsewhere ends the focus.
/// </summary>
public sealed class TextInput : Widget
{
    private string text = string.Empty;

    public string Text
    {
        get => text;
        set => text = value.Length > MaxLength ? value[..MaxLength] : value;
    }

    public string Placeholder { get; set; } = string.Empty;

    public float FontSize { get; set; } = 24;

    public int MaxLength { get; set; } = 64;

    public Color TextColor { get; set; } = Color.Black;

    public bool IsFocused { get; internal set; }

    /// <summary>Takes the typing focus from any other field of the scene, as a click on it does.</summary>
    public void Focus()
    {
        foreach (var w in GameObject.Scene.Widgets)
        {
            if (w is TextInput other)
            {
                other.IsFocused = other == this;
            }
        }
    }

    internal void Insert(string typed)
    {
        foreach (var ch in typed)
        {
            if (ch == '\b')
            {
                if (text.Length > 0)
                {
                    // Remove a whole surrogate pair, not half of it.
                    var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) ? 2 : 1;
                    text = text[..^cut];
                }
            }
            else if (!char.IsControl(ch) && text.Length < MaxLength)
            {
                text += ch;
            }
        }
    }
}
