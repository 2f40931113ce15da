using System.Numerics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.World;

/// <summary>
/// Keeps a background layer (a child of the camera) over the whole view at any window shape and view
/// size: <see cref="HeightShare"/> of the view's height, from the view's bottom or centred, and as wide as
/// the view with a margin, its picture repeated at its own aspect so that nothing is stretched.
/// </summary>
public sealed class ViewFill : Behaviour
{
    /// <summary>The layer's height as a share of the view's.</summary>
    public float HeightShare = 1f;

    /// <summary>True: the layer's bottom sits on the view's; false: centred on the camera.</summary>
    public bool FromBottom;

    private QuadRenderer? quad;
    private Camera? view;

    protected override void Start()
    {
        quad = GetComponent<QuadRenderer>();
        view = GameObject.Parent?.GetComponent<Camera>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (quad?.SharedMaterial is not { } material || view is null)
        {
            return;
        }

        var size = view.OrthographicSize;
        var aspect = Input.ScreenHeight > 0 ? MathF.Max(Input.ScreenWidth, 1) / (float)Input.ScreenHeight : 16f / 9f;
        var height = 2f * size * HeightShare;
        // A margin on each side, so a frame's scroll or rounding never shows the sky past the edges.
        var width = (2f * size * aspect) + 2f;
        var texture = material.Texture;
        var repeat = height * texture.Width / MathF.Max(texture.Height, 1);
        quad.Size = new Vector2(width, height);
        material.Tiling = new Vector2(width / repeat, 1f);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0f, FromBottom ? -size + (height / 2f) : 0f, local.Z);
    }
}
