using Raylib_cs;
using EngineTexture = Quillmoor.Platform.Rendering.Texture;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's pixel buffers: uploaded on first use, uploaded again only when the buffer's
/// <see cref="EngineTexture.Version"/> changes, sampled nearest or bilinear as <see cref="EngineTexture.Smooth"/>
/// says. Repeating (backgrounds) and clamped (sprites) copies are kept apart, as the wrap mode is the
/// texture's own state. Copies not drawn for a while (their scene is gone) are unloaded. Main thread only.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Frames a copy may go undrawn before it is unloaded.</summary>
    private const long UnusedFrames = 600;

    private readonly Dictionary<(EngineTexture Texture, bool Repeat), Entry> entries = [];
    private readonly List<(EngineTexture, bool)> stale = [];
    private long frame;

    public int Count => entries.Count;

    public Texture2D Get(EngineTexture texture, bool repeat)
    {
        var key = (texture, repeat);
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version, Smooth = texture.Smooth };
            Raylib.SetTextureWrap(entry.Gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            SetFilter(entry.Gpu, texture.Smooth);
            entries[key] = entry;
        }
        else
        {
            if (entry.Version != texture.Version)
            {
                Update(entry.Gpu, texture);
                entry.Version = texture.Version;
            }

            if (entry.Smooth != texture.Smooth)
            {
                SetFilter(entry.Gpu, texture.Smooth);
                entry.Smooth = texture.Smooth;
            }
        }

        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>Called once per drawn frame: unloads the copies left unused.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }

        foreach (var (key, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFrames)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            Raylib.UnloadTexture(entries[key].Gpu);
            entries.Remove(key);
        }

        stale.Clear();
    }

    private static void SetFilter(Texture2D gpu, bool smooth) =>
        Raylib.SetTextureFilter(gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            // Rows from the top, RGBA: the layout raylib's images use. The GPU keeps its own copy.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static unsafe void Update(Texture2D gpu, EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            Raylib.UpdateTexture(gpu, pixels);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Smooth;
        public long LastUsed;
    }
}
