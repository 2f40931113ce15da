using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// The interface font: a system TTF that fontconfig finds (DejaVu Sans bold), loaded large and filtered
/// so that it scales cleanly; raylib's built-in font when there is none.
/// </summary>
internal sealed class SystemFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales them down (or up).</summary>
    public const int BaseSize = 64;

    public const string Pattern = "DejaVu Sans:bold";

    /// <summary>Pixels around each glyph in the atlas, as raylib's own font loading leaves.</summary>
    private const int GlyphPadding = 4;

    private readonly bool owned;

    private SystemFont(Font font, bool owned, string name)
    {
        Font = font;
        this.owned = owned;
        Name = name;
    }

    public Font Font { get; }

    /// <summary>The TTF's path, or "raylib default".</summary>
    public string Name { get; }

    /// <summary>True for raylib's small built-in bitmap font, which wants wider letter spacing.</summary>
    public bool IsDefault => !owned;

    /// <summary>
    /// The CPU half of loading the TTF at <paramref name="file"/>: its glyphs rasterised into an atlas with
    /// its mipmaps, on any thread (raylib's font loading without the GPU upload). Null when there is no file
    /// or it holds no usable glyphs.
    /// </summary>
    public static unsafe RasterisedFont? Rasterise(string? file)
    {
        if (file is null)
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        Raylib.ImageMipmaps(&atlas);
        return new RasterisedFont(file, (nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// The font from a <see cref="Rasterise"/> result: its atlas uploaded to the GPU (main thread), filtered
    /// so that it scales cleanly; raylib's built-in font when there is none.
    /// </summary>
    public static unsafe SystemFont Load(RasterisedFont? rasterised)
    {
        if (rasterised is { } r)
        {
            var texture = Raylib.LoadTextureFromImage(r.Atlas);
            Raylib.UnloadImage(r.Atlas);
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = r.GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = (Rectangle*)r.Recs,
                Glyphs = (GlyphInfo*)r.Glyphs,
            };
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new SystemFont(font, owned: true, r.File);
            }

            Raylib.UnloadFont(font);
        }

        return new SystemFont(Raylib.GetFontDefault(), owned: false, "raylib default");
    }

    /// <summary>The font file fontconfig picks for <paramref name="pattern"/>, or null when fc-match is missing or finds nothing.</summary>
    public static string? FindFile(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // Read while waiting: a read to the end first would block past the time-out on a hung fc-match.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            var file = output.GetAwaiter().GetResult().Trim();
            return process.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Win32Exception)
        {
            // No fontconfig on this system.
            return null;
        }
    }

    /// <summary>Latin-1, the punctuation the game's texts use and the digit-group space some cultures write numbers with.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x202F, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return [.. list];
    }

    public void Dispose()
    {
        if (owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
