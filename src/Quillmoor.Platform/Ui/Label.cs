namespace Quillmoor.Platform.Ui;

/// <summary>Text in its rectangle; "\n" breaks lines.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Canvas units (the canvas is 540 high).</summary>
    public float FontSize { get; set; } = 24;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A darker copy drawn behind the text, for legibility over the world.</summary>
    public bool Shadow { get; set; }
}
