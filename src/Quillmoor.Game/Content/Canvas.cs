/*
 * Turns shapes into per-pixel coverage and composites them into a texture's RGBA bytes. The shape
 * methods differ in how they measure coverage: exact areas for rectangles, sub-row spans for
 * polygons, column samples for curves, and a 4 x 4 inside test for the rest. They all hand the
 * result to Blend, which does the wrapping, clipping and mixing, so callers may paint past the
 * edges. Outline and Modulate instead work on pixels already there and so belong after the
 * painting they are meant to affect. Colours are stored without alpha multiplied in.
 */
using System.Numerics;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// Paints flat, anti-aliased shapes into a <see cref="Texture"/>. Coordinates are pixels from the top-left
/// corner, y down; a pixel's centre is at (x + 0.5, y + 0.5). Paint composites "over" what is there.
/// With <see cref="WrapX"/> everything that leaves one side comes in at the other, so horizontally
/// repeating pictures have no seam.
/// </summary>
public sealed class Canvas
{
    // 4 x 4 samples per pixel: smooth enough edges for sprites this small, cheap enough to paint at load.
    private const int Samples = 4;

    /// <summary>
    /// Paints on top of whatever the texture already holds; nothing is cleared first.
    /// </summary>
    public Canvas(Texture texture, bool wrapX = false)
    {
        Texture = texture;
        WrapX = wrapX;
    }

    public Canvas(string name, int width, int height, bool wrapX = false)
        : this(new Texture(name, width, height), wrapX)
    {
    }

    public Texture Texture { get; }

    public bool WrapX { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Composites <paramref name="c"/> over pixel (x, y), its alpha scaled by coverage (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if (WrapX)
        {
            // The second remainder handles negative x: at width 512, -3 becomes 509. Only x wraps;
            // y is still clipped below.
            x = ((x % Width) + Width) % Width;
        }

        // As unsigned numbers negatives become huge, so one comparison per axis rejects both
        // sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var a = c.A / 255f * Math.Min(coverage, 1f);
        // Leaving here also keeps oa above zero for the divisions below.
        if (a <= 0f)
        {
            return;
        }

        var p = Texture.Pixels;
        var i = ((y * Width) + x) * 4;
        // The old paint keeps only the share the new paint lets through. Dividing by the total
        // alpha keeps the colour pure: opaque red at half coverage on an empty pixel gives full
        // red with alpha 128, not dark red.
        var da = p[i + 3] / 255f * (1f - a);
        var oa = a + da;
        p[i] = ToByte(((c.R * a) + (p[i] * da)) / oa);
        p[i + 1] = ToByte(((c.G * a) + (p[i + 1] * da)) / oa);
        p[i + 2] = ToByte(((c.B * a) + (p[i + 2] * da)) / oa);
        p[i + 3] = ToByte(oa * 255f);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                Texture.SetPixel(x, y, c);
            }
        }
    }

    /// <summary>An axis-aligned rectangle with exact fractional coverage at its edges.</summary>
    public void FillRect(float x, float y, float w, float h, Color c)
    {
        var x1 = x + w;
        var y1 = y + h;
        for (var py = (int)MathF.Floor(y); py < (int)MathF.Ceiling(y1); py++)
        {
            // Height of the rectangle inside this pixel row. For y = 2.25 and h = 1.5, rows 2 and
            // 3 each get 0.75.
            var cy = Math.Min(py + 1, y1) - Math.Max(py, y);
            for (var px = (int)MathF.Floor(x); px < (int)MathF.Ceiling(x1); px++)
            {
                var cx = Math.Min(px + 1, x1) - Math.Max(px, x);
                Blend(px, py, c, cx * cy);
            }
        }
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        // A radius beyond half the shorter side is cut back: 20 x 10 with radius 8 uses 5, which
        // gives fully round ends.
        var r = Math.Min(radius, Math.Min(w, h) / 2f);
        var hx = (w / 2f) - r;
        var hy = (h / 2f) - r;
        var cx = x + (w / 2f);
        var cy = y + (h / 2f);
        FillShape(x, y, x + w, y + h, c, (px, py) =>
        {
            // Distance beyond the inner rectangle that is left after taking the radius off each
            // side. It is zero along the straight sides, so only the corners are rounded.
            var dx = Math.Max(MathF.Abs(px - cx) - hx, 0f);
            var dy = Math.Max(MathF.Abs(py - cy) - hy, 0f);
            return (dx * dx) + (dy * dy) <= r * r;
        });
    }

    public void FillCircle(float cx, float cy, float r, Color c) => FillEllipse(cx, cy, r, r, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c)
    {
        // Guards the divisions by rx and ry; an empty ellipse paints nothing.
        if (rx <= 0f || ry <= 0f)
        {
            return;
        }

        FillShape(cx - rx, cy - ry, cx + rx, cy + ry, c, (px, py) =>
        {
            var dx = (px - cx) / rx;
            var dy = (py - cy) / ry;
            return (dx * dx) + (dy * dy) <= 1f;
        });
    }

    /// <summary>A straight stroke with round ends, <paramref name="thickness"/> pixels across.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        var r = thickness / 2f;
        var a = new Vector2(x0, y0);
        var d = new Vector2(x1 - x0, y1 - y0);
        // The floor avoids dividing by zero when both ends coincide; t is then 0 and the stroke
        // becomes a dot.
        var len2 = Math.Max(d.LengthSquared(), 1e-6f);
        FillShape(Math.Min(x0, x1) - r, Math.Min(y0, y1) - r, Math.Max(x0, x1) + r, Math.Max(y0, y1) + r, c, (px, py) =>
        {
            var p = new Vector2(px, py) - a;
            // Nearest point on the segment, as a fraction of its length. Clamping to 0..1 measures
            // from the end points beyond the ends, which makes them round.
            var t = Math.Clamp(Vector2.Dot(p, d) / len2, 0f, 1f);
            return (p - (d * t)).LengthSquared() <= r * r;
        });
    }

    /// <summary>A polygon filled by the even-odd rule, scanned with four sub-rows per pixel row.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3)
        {
            return;
        }

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
        }

        var left = (int)MathF.Floor(minX);
        // One cell more than the polygon's pixel width, so a right edge lying exactly on a pixel
        // boundary still has a cell. The array is reused for every row and must be cleared each
        // time.
        var coverage = new float[(int)MathF.Ceiling(maxX) - left + 1];
        var crossings = new List<float>(8);
        for (var py = (int)MathF.Floor(minY); py < (int)MathF.Ceiling(maxY); py++)
        {
            Array.Clear(coverage);
            for (var s = 0; s < Samples; s++)
            {
                var sy = py + ((s + 0.5f) / Samples);
                crossings.Clear();
                for (var i = 0; i < points.Length; i++)
                {
                    var p0 = points[i];
                    var p1 = points[(i + 1) % points.Length];
                    // Half-open test: a corner lying on the scan line counts for one of two edges
                    // that pass through it, and horizontal edges never match, so crossings come in
                    // pairs and the division is never by zero.
                    if ((p0.Y <= sy && sy < p1.Y) || (p1.Y <= sy && sy < p0.Y))
                    {
                        crossings.Add(p0.X + ((sy - p0.Y) / (p1.Y - p0.Y) * (p1.X - p0.X)));
                    }
                }

                crossings.Sort();
                // After sorting, the spans between crossings 0-1, 2-3 and so on are inside; the
                // gaps between those pairs stay empty, as in a hole.
                for (var i = 0; i + 1 < crossings.Count; i += 2)
                {
                    AddSpan(coverage, crossings[i] - left, crossings[i + 1] - left, 1f / Samples);
                }
            }

            // Blended once per row after all four sub-rows are summed; blending each sub-row
            // separately would leave full pixels of an opaque colour short of opaque only by
            // accident of rounding, and translucent ones wrong.
            for (var i = 0; i < coverage.Length; i++)
            {
                Blend(left + i, py, c, coverage[i]);
            }
        }
    }

    /// <summary>
    /// Fills every column from the curve <paramref name="topAt"/> (pixel y as a function of x) down to
    /// <paramref name="bottom"/>: hills, mountain ranges, ground lines.
    /// </summary>
    public void FillUnderCurve(Func<float, float> topAt, float bottom, Color c, int fromX = 0, int toX = -1)
    {
        // A negative toX means the full canvas width.
        if (toX < 0)
        {
            toX = Width;
        }

        Span<float> tops = stackalloc float[Samples];
        for (var px = fromX; px < toX; px++)
        {
            var highest = float.MaxValue;
            for (var s = 0; s < Samples; s++)
            {
                // The curve gets the unwrapped x, so on a wrapping canvas it must itself repeat
                // over the width to avoid a seam.
                tops[s] = topAt(px + ((s + 0.5f) / Samples));
                highest = Math.Min(highest, tops[s]);
            }

            // Starts at the highest of the four samples, since rows above it have no coverage.
            for (var py = Math.Max(0, (int)MathF.Floor(highest)); py < Math.Min(Height, MathF.Ceiling(bottom)); py++)
            {
                var cov = 0f;
                for (var s = 0; s < Samples; s++)
                {
                    // Share of this pixel below the curve in one quarter column: a top at 10.25
                    // gives 0.75 in row 10 and 1 in row 11.
                    cov += Math.Clamp(py + 1 - tops[s], 0f, 1f);
                }

                // Trims the last row when bottom is fractional: 20.5 leaves half of row 20.
                var rowCut = Math.Clamp(bottom - py, 0f, 1f);
                Blend(px, py, c, cov / Samples * rowCut);
            }
        }
    }

    /// <summary>Colour blends from <paramref name="top"/> to <paramref name="bottom"/> over the rectangle's rows.</summary>
    public void VerticalGradient(int x, int y, int w, int h, Color top, Color bottom)
    {
        for (var py = y; py < y + h; py++)
        {
            // Dividing by h - 1 gives the last row exactly the bottom colour; a single row takes
            // the top colour and avoids dividing by zero.
            var c = top.Lerp(bottom, h <= 1 ? 0f : (py - y) / (float)(h - 1));
            for (var px = x; px < x + w; px++)
            {
                Blend(px, py, c, 1f);
            }
        }
    }

    /// <summary>
    /// Puts a 1 px outline of <paramref name="ink"/> around everything painted so far, behind it, so soft
    /// edges stay soft.
    /// </summary>
    public void Outline(Color ink)
    {
        var p = Texture.Pixels;
        // Alpha is copied first because ink is written during the scan; reading live values would
        // let fresh ink spread on to further pixels. A second call does treat the first outline as
        // paint and adds another pixel.
        var alpha = new byte[Width * Height];
        for (var i = 0; i < alpha.Length; i++)
        {
            alpha[i] = p[(i * 4) + 3];
        }

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var own = alpha[(y * Width) + x];
                var most = own;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        var ny = y + dy;
                        if (WrapX)
                        {
                            // One added Width is enough, as nx is never below -1.
                            nx = (nx + Width) % Width;
                        }

                        if ((uint)nx < (uint)Width && (uint)ny < (uint)Height)
                        {
                            most = Math.Max(most, alpha[(ny * Width) + nx]);
                        }
                    }
                }

                // Only pixels with a more opaque neighbour get ink, at that neighbour's strength,
                // so a faint edge gets a faint outline. Fully opaque pixels are never touched.
                if (most > own)
                {
                    Under(x, y, ink.WithAlpha((byte)(most * ink.A / 255)));
                }
            }
        }
    }

    /// <summary>Shades each already painted pixel inside the rectangle by a factor from <paramref name="factor"/>.</summary>
    public void Modulate(int x, int y, int w, int h, Func<int, int, float> factor)
    {
        var p = Texture.Pixels;
        for (var py = Math.Max(0, y); py < Math.Min(Height, y + h); py++)
        {
            for (var px = x; px < x + w; px++)
            {
                var wx = WrapX ? ((px % Width) + Width) % Width : px;
                if ((uint)wx >= (uint)Width)
                {
                    continue;
                }

                var i = ((py * Width) + wx) * 4;
                // The factor sees the unwrapped px, so a pattern can run on smoothly across the
                // seam. Alpha is left as it is, and factors above 1 brighten until ToByte caps
                // them.
                var f = factor(px, py);
                p[i] = ToByte(p[i] * f);
                p[i + 1] = ToByte(p[i + 1] * f);
                p[i + 2] = ToByte(p[i + 2] * f);
            }
        }
    }

    /// <summary>
    /// Composites another texture over this one with its top-left corner at (x, y), each source pixel
    /// becoming a block of <paramref name="scale"/> x <paramref name="scale"/>.
    /// </summary>
    public void DrawTexture(Texture source, int x, int y, int scale = 1)
    {
        var p = source.Pixels;
        for (var sy = 0; sy < source.Height; sy++)
        {
            for (var sx = 0; sx < source.Width; sx++)
            {
                var i = ((sy * source.Width) + sx) * 4;
                if (p[i + 3] == 0)
                {
                    continue;
                }

                var c = new Color(p[i], p[i + 1], p[i + 2], p[i + 3]);
                for (var by = 0; by < scale; by++)
                {
                    for (var bx = 0; bx < scale; bx++)
                    {
                        // Goes through Blend, so the copy is clipped or wrapped like any shape. At
                        // scale 3, source column 1 fills columns 3 to 5 from x.
                        Blend(x + (sx * scale) + bx, y + (sy * scale) + by, c, 1f);
                    }
                }
            }
        }
    }

    /// <summary>Any shape given by an inside test, sampled 4 x 4 per pixel of its bounds.</summary>
    public void FillShape(float x0, float y0, float x1, float y1, Color c, Func<float, float, bool> inside)
    {
        const float step = 1f / Samples;
        for (var py = (int)MathF.Floor(y0); py < (int)MathF.Ceiling(y1); py++)
        {
            if (!WrapX && (uint)py >= (uint)Height)
            {
                continue;
            }

            for (var px = (int)MathF.Floor(x0); px < (int)MathF.Ceiling(x1); px++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel in each
                        // direction. The test gets unwrapped coordinates, possibly outside the
                        // canvas, so shapes crossing the seam need no special case.
                        if (inside(px + ((sx + 0.5f) * step), py + ((sy + 0.5f) * step)))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    // Coverage in sixteenths: 4 hits give 0.25.
                    Blend(px, py, c, hits / (float)(Samples * Samples));
                }
            }
        }
    }

    /// <summary>The polygon pushed outwards from its centroid by about <paramref name="by"/> pixels.</summary>
    public static Vector2[] Grow(ReadOnlySpan<Vector2> points, float by)
    {
        var centre = Vector2.Zero;
        foreach (var p in points)
        {
            centre += p;
        }

        centre /= points.Length;
        var grown = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var d = points[i] - centre;
            var len = d.Length();
            // Each corner moves straight away from the mean of the corners, so edges move less
            // than by: a square grown by 1.2 gains about 0.85 per side. A corner at the centre has
            // no direction and stays.
            grown[i] = len < 1e-3f ? points[i] : points[i] + (d / len * by);
        }

        return grown;
    }

    /// <summary>A polygon with an ink rim about <paramref name="rim"/> pixels wide around it.</summary>
    public void FillInkedPolygon(ReadOnlySpan<Vector2> points, Color fill, Color ink, float rim = 1.2f)
    {
        // The larger ink shape goes first; the fill then covers its middle and leaves the rim.
        FillPolygon(Grow(points, rim), ink);
        FillPolygon(points, fill);
    }

    /// <summary>
    /// Adds a horizontal span to the row's cells by exact overlap. From 1.25 to 3.5 with weight
    /// 0.25, cell 1 gains 0.1875, cell 2 gains 0.25 and cell 3 gains 0.125.
    /// </summary>
    private static void AddSpan(float[] coverage, float from, float to, float weight)
    {
        from = Math.Clamp(from, 0f, coverage.Length);
        to = Math.Clamp(to, 0f, coverage.Length);
        if (to <= from)
        {
            return;
        }

        var i0 = (int)from;
        var i1 = (int)to;
        if (i0 == i1)
        {
            coverage[i0] += (to - from) * weight;
            return;
        }

        coverage[i0] += (i0 + 1 - from) * weight;
        for (var i = i0 + 1; i < i1 && i < coverage.Length; i++)
        {
            coverage[i] += weight;
        }

        // A span clamped to the array's end has i1 equal to its length and no last partial cell.
        if (i1 < coverage.Length)
        {
            coverage[i1] += (to - i1) * weight;
        }
    }

    /// <summary>
    /// The reverse of Blend: the existing pixel stays in front and c fills only the transparency
    /// left, so an opaque pixel does not change. Outline passes coordinates already in range; there
    /// is no clipping here.
    /// </summary>
    private void Under(int x, int y, Color c)
    {
        var p = Texture.Pixels;
        var i = ((y * Width) + x) * 4;
        var sa = p[i + 3] / 255f;
        var da = c.A / 255f * (1f - sa);
        var oa = sa + da;
        if (oa <= 0f)
        {
            return;
        }

        p[i] = ToByte(((p[i] * sa) + (c.R * da)) / oa);
        p[i + 1] = ToByte(((p[i + 1] * sa) + (c.G * da)) / oa);
        p[i + 2] = ToByte(((p[i + 2] * sa) + (c.B * da)) / oa);
        p[i + 3] = ToByte(oa * 255f);
    }

    /// <summary>
    /// Clamped before the cast, because 256 cast straight to a byte would become 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
