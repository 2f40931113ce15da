using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// A TTF's glyphs and atlas made on the CPU (raylib's allocations, as pointers), waiting for the main
/// thread to upload the atlas: see <see cref="SystemFont.Rasterise"/>.
/// </summary>
internal sealed record RasterisedFont(string File, nint Glyphs, nint Recs, int GlyphCount, Image Atlas);
