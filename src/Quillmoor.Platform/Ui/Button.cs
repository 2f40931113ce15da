using Quillmoor.Platform.Rendering;

namespace Quillmoor.Platform.Ui;

/// <summary>
/// A button: clicked when the pointer goes down and comes up again over it. Its handlers are bound by
/// the component that owns the screen, when it starts.
/// </summary>
public sealed class Button : Widget
{
    private List<Action> handlers = [];

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 26;

    public Color TextColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(200, 200, 200);

    public Sprite? Icon { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that went down on it is still held.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsHovered { get; internal set; }

    /// <summary>Selected with the keyboard or gamepad; Enter presses it.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The screen's way back: Escape (or the gamepad's right button) presses it while it is shown.</summary>
    public bool IsCancel { get; set; }

    public void AddClickHandler(Action handler) => handlers.Add(handler);

    public void RemoveAllClickHandlers() => handlers.Clear();

    /// <summary>Makes <paramref name="handler"/> the button's one handler, as a screen binds its buttons when it starts.</summary>
    public void BindClick(Action handler)
    {
        handlers.Clear();
        handlers.Add(handler);
    }

    /// <summary>Runs the handlers, as a click does. A failing handler is logged; the others still run.</summary>
    public void Click()
    {
        if (!Interactable || !IsVisible)
        {
            return;
        }

        foreach (var h in handlers.ToArray())
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Engine.Current.Log.Error($"Click handler of button '{GameObject.Name}' failed", e);
            }
        }
    }

    protected internal override void OnCopied() => handlers = [];
}
