using Quillmoor.Platform.Rendering;

namespace Quillmoor.Platform.Ui;

/// <summary>A filled rectangle (a panel), or a sprite stretched over it.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite { get; set; }

    /// <summary>Rounded corners, canvas units.</summary>
    public float CornerRadius { get; set; }

    public Color BorderColor { get; set; } = Color.Clear;
}
