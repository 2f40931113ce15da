/*
 * Draws five hazard sprites from hard-coded shapes, one static method per sprite; they share only
 * colours and no changing state. Each method creates its own Canvas, paints from back to front so
 * that later fills hide the cut ends of earlier ones, applies the ink outline last and returns the
 * canvas's Texture. Coordinates are pixels with y growing downwards, so a smaller y is higher up.
 * Nothing is random: the shapes depend only on constants and, for the crow, on the wing flag.
 */
using System.Numerics;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// The dangerous things. Each has its own silhouette and main colour (wood, green, grey-violet, steel,
/// dark feathers) so a player tells them apart at speed; every one shows sharp points.
/// </summary>
internal static class ObstaclePainter
{
    /// <summary>
    /// Sets both the canvas height and the place of the axe head in HangingAxe: the blade starts 4
    /// px below this length and is 32 px tall, so the canvas adds 40 to leave 4 px underneath.
    /// </summary>
    public const int AxeChainPixels = 192;

    private static readonly Color Bone = Color.FromHex("#EFE3C8");
    private static readonly Color Crystal = Color.FromHex("#B07CFF");
    private static readonly Color CrystalLight = Color.FromHex("#E0C8FF");

    /// <summary>A wooden crate with a row of steel spikes on its lid (48 x 38 px body).</summary>
    public static Texture SpikedCrate(string name)
    {
        var c = new Canvas(name, 52, 42);
        for (var i = 0; i < 5; i++)
        {
            // Spike centres fall at 8, 17, 26, 35 and 44. Each base is 8 px wide, which leaves 1
            // px between neighbours, and sits at y 16, so the box painted afterwards from y 14
            // hides it.
            var x = 8f + (i * 9f);
            Span<Vector2> spike = [new(x - 4f, 16f), new(x, 3f), new(x + 4f, 16f)];
            c.FillPolygon(spike, Palette.Metal);
            // Shares the spike's tip and right base corner, so the dark sliver stays inside the
            // spike and shades its right side.
            Span<Vector2> side = [new(x, 3f), new(x + 4f, 16f), new(x + 1f, 16f)];
            c.FillPolygon(side, Palette.MetalDark);
        }

        c.FillRoundedRect(3f, 14f, 46f, 26f, 3f, Palette.WoodDark);
        c.FillRect(7f, 18f, 38f, 18f, Palette.Wood);
        for (var i = 1; i < 3; i++)
        {
            // Seams centred on y 24 and 30 split the 18 px panel into three 6 px boards; the 0.6
            // is half the seam's thickness.
            c.FillRect(7f, 18f + (i * 6f) - 0.6f, 38f, 1.2f, Palette.WoodDark);
        }

        c.DrawLine(8f, 35f, 44f, 19f, 4f, Palette.WoodDark);
        // Half the width of the dark line beneath it, leaving a 1 px dark edge along both sides of
        // the brace.
        c.DrawLine(8f, 35f, 44f, 19f, 2f, Palette.Shade(Palette.Wood, 1.15f));
        foreach (var (x, y) in new[] { (6f, 17f), (46f, 17f), (6f, 37f), (46f, 37f) })
        {
            c.FillCircle(x, y, 1.4f, Palette.Metal);
        }

        c.Outline(Palette.Ink);
        return c.Texture;
    }

    /// <summary>A low, wide bramble bristling with pale thorns (64 x 32 px body).</summary>
    public static Texture ThornBush(string name)
    {
        var c = new Canvas(name, 70, 38);
        var lumps = new (float X, float Y, float R)[] { (14f, 26f, 10f), (25f, 18f, 12f), (38f, 15f, 12.5f), (50f, 19f, 11f), (58f, 26f, 9f) };
        foreach (var (x, y, r) in lumps)
        {
            for (var t = 0; t < 7; t++)
            {
                // Angles between π and 2π point upwards here because y grows downwards. The seven
                // thorns fan from 1.08π to 1.92π on the highest lump; the y term turns lower
                // lumps' fans slightly clockwise, by 0.044π at y 26.
                var a = MathF.PI * (1.08f + (t * 0.14f) + ((y - 15f) * 0.004f));
                // Rooted at 0.8 of the radius, inside the lump, so the circle painted later covers
                // the thorn's base.
                var root = new Vector2(x + (MathF.Cos(a) * r * 0.8f), y + (MathF.Sin(a) * r * 0.8f));
                var tip = new Vector2(x + (MathF.Cos(a) * (r + 5.5f)), y + (MathF.Sin(a) * (r + 5.5f)));
                var side = Vector2.Normalize(new Vector2(-MathF.Sin(a), MathF.Cos(a))) * 2f;
                Span<Vector2> thorn = [root - side, tip, root + side];
                // Drops a whole thorn whose tip would come within 3 px of the top or sides. The
                // middle lump's straight-up thorn, for example, would end at y 15 - 18 = -3.
                if (tip.Y > 3f && tip.X > 3f && tip.X < 67f)
                {
                    c.FillPolygon(thorn, Bone);
                }
            }
        }

        // All dark circles go down before any light one; in a single loop, a lump's dark circle
        // would cover part of its neighbour's lighter face.
        foreach (var (x, y, r) in lumps)
        {
            c.FillCircle(x, y, r, Palette.ThornDark);
        }

        foreach (var (x, y, r) in lumps)
        {
            c.FillCircle(x - 1.5f, y - 2f, r * 0.78f, Palette.Thorn);
        }

        // Fills out the lower corners that the rounded bar on the next line leaves open. Together
        // they give the bush a flat foot, since the middle lump ends at y 27.5.
        c.FillRect(5f, 30f, 60f, 5f, Palette.ThornDark);
        c.FillRoundedRect(4f, 29f, 62f, 6f, 3f, Palette.ThornDark);
        foreach (var (x, y) in new[] { (20f, 22f), (33f, 26f), (44f, 14f), (53f, 24f), (29f, 13f) })
        {
            c.FillCircle(x, y, 2.2f, Palette.Berry);
            c.FillCircle(x - 0.6f, y - 0.7f, 0.7f, Palette.Shine);
        }

        c.Outline(Palette.Ink);
        return c.Texture;
    }

    /// <summary>A grey boulder with violet crystal spikes growing out of it (51 x 45 px body).</summary>
    public static Texture SpikyRock(string name)
    {
        var c = new Canvas(name, 56, 50);
        var crystals = new (float X, float Top, float W)[] { (17f, 10f, 7f), (29f, 3f, 9f), (40f, 12f, 7f) };
        foreach (var (x, top, w) in crystals)
        {
            // The shard runs down to y 30, below the boulder's upper edge at that spot, so the
            // boulder painted later makes it seem to grow out of the stone.
            Span<Vector2> shard = [new(x - (w / 2f), 30f), new(x - (w / 2f), top + 6f), new(x, top), new(x + (w / 2f), top + 6f), new(x + (w / 2f), 30f)];
            c.FillPolygon(shard, Crystal);
            Span<Vector2> facet = [new(x, top), new(x + (w / 2f), top + 6f), new(x + (w / 2f), 30f), new(x, 30f)];
            c.FillPolygon(facet, Palette.Shade(Crystal, 0.75f));
            c.DrawLine(x - (w * 0.22f), top + 6f, x - (w * 0.22f), 24f, 1.2f, CrystalLight);
        }

        Span<Vector2> boulder = [new(3f, 47f), new(5f, 33f), new(12f, 24f), new(24f, 20f), new(37f, 21f), new(47f, 27f), new(53f, 37f), new(53f, 47f)];
        c.FillPolygon(boulder, Palette.Rock);
        // Reuses the boulder's right-hand corners; if those move, move these too, or the shade
        // will stick out or fall short.
        Span<Vector2> shadow = [new(30f, 47f), new(40f, 35f), new(47f, 27f), new(53f, 37f), new(53f, 47f)];
        c.FillPolygon(shadow, Palette.RockDark);
        c.FillEllipse(17f, 31f, 6f, 3f, Palette.Shade(Palette.Rock, 1.2f));
        c.DrawLine(22f, 38f, 28f, 33f, 1.3f, Palette.RockDark);
        c.DrawLine(28f, 33f, 31f, 36f, 1.3f, Palette.RockDark);
        c.Outline(Palette.Ink);
        return c.Texture;
    }

    /// <summary>
    /// A double-bitted axe head hanging on a chain of <see cref="AxeChainPixels"/> from a ring at the top
    /// (the blade is 51 x 32 px). Drawn upright: the swing is the scene's business.
    /// </summary>
    public static Texture HangingAxe(string name)
    {
        var c = new Canvas(name, 56, AxeChainPixels + 40);
        var cx = 28f;
        c.FillCircle(cx, 4.5f, 3.5f, Palette.MetalDark);
        c.FillCircle(cx, 4.5f, 1.6f, Palette.Metal);
        // Links are 9 px long but 8 px apart, so each overlaps the next by 1 px. The last starts
        // at y 193 and ends at 202, behind the axe's handle.
        for (var y = 9f; y < AxeChainPixels + 4f; y += 8f)
        {
            // Alternates broad links with narrow ones seen edge-on. The first, at y 9, truncates
            // to 1 and is narrow; the next, at 17, gives 2 and is broad.
            var odd = ((int)(y / 8f) % 2) == 0;
            if (odd)
            {
                c.FillRoundedRect(cx - 2.5f, y, 5f, 9f, 2.5f, Palette.MetalDark);
                c.FillRoundedRect(cx - 1f, y + 2f, 2f, 5f, 1f, Palette.Shade(Palette.MetalDark, 0.6f));
            }
            else
            {
                c.FillRoundedRect(cx - 1.2f, y, 2.4f, 9f, 1.2f, Palette.Metal);
            }
        }

        var top = AxeChainPixels + 4f;
        var mid = top + 16f;
        foreach (var dir in new[] { -1f, 1f })
        {
            // Multiplying by dir mirrors the blade about cx, which also reverses the order of its
            // corners, so FillPolygon has to accept either winding.
            Span<Vector2> bit = [new(cx + (dir * 4f), mid - 7f), new(cx + (dir * 18f), top), new(cx + (dir * 25.5f), mid), new(cx + (dir * 18f), top + 32f), new(cx + (dir * 4f), mid + 7f)];
            c.FillPolygon(bit, Palette.MetalDark);
            // The last corner is pulled in towards the tip, making a concave crescent along the
            // cutting edge.
            Span<Vector2> edge = [new(cx + (dir * 17f), top + 3f), new(cx + (dir * 24.5f), mid), new(cx + (dir * 17f), top + 29f), new(cx + (dir * 21f), mid)];
            c.FillPolygon(edge, Palette.Metal);
        }

        // Painted after both blades to cover their inner ends at 4 px either side of the centre,
        // as well as the end of the chain.
        c.FillRoundedRect(cx - 5f, top + 2f, 10f, 28f, 3f, Palette.WoodDark);
        c.FillRoundedRect(cx - 3f, top + 4f, 3f, 24f, 1.5f, Palette.Wood);
        c.FillCircle(cx, mid, 2f, Palette.Metal);
        c.Outline(Palette.Ink);
        return c.Texture;
    }

    /// <summary>A grumpy crow flying left, at the runner, wings up or down (48 x 26 px body).</summary>
    public static Texture Crow(string name, bool wingsUp)
    {
        var c = new Canvas(name, 54, 32);
        Span<Vector2> tail = [new(38f, 16f), new(51f, 11f), new(49f, 17f), new(51f, 23f)];
        c.FillPolygon(tail, Palette.Crow);
        // The lowered wing goes behind the body, which hides its root, while the raised one is
        // painted after the body and lies over it. Everything else has the same coordinates in
        // both poses, so swapping the two textures moves only the wing.
        if (!wingsUp)
        {
            Span<Vector2> wingDown = [new(22f, 16f), new(36f, 16f), new(34f, 27f), new(28f, 29.5f)];
            c.FillPolygon(wingDown, Palette.Shade(Palette.Crow, 0.75f));
        }

        c.FillEllipse(29f, 17f, 13f, 8f, Palette.Crow);
        c.FillEllipse(30f, 20f, 9f, 4f, Palette.CrowLight);
        c.FillCircle(15f, 14f, 7.5f, Palette.Crow);
        Span<Vector2> beak = [new(9f, 11.5f), new(2.5f, 15.5f), new(9f, 18f)];
        c.FillPolygon(beak, Palette.Beak);
        c.DrawLine(3.5f, 15.5f, 9f, 15.2f, 0.8f, Palette.Shade(Palette.Beak, 0.7f));
        c.FillCircle(13.5f, 12.5f, 2.8f, Color.White);
        // Set 0.7 px left of the white's centre, so the crow looks the way it flies.
        c.FillCircle(12.8f, 12.8f, 1.4f, Palette.Ink);
        c.DrawLine(10f, 8.5f, 17f, 10.5f, 1.6f, Palette.Ink);
        if (wingsUp)
        {
            Span<Vector2> wingUp = [new(22f, 15f), new(37f, 14f), new(33f, 3f), new(27f, 2.5f)];
            c.FillPolygon(wingUp, Palette.Shade(Palette.Crow, 0.8f));
            c.DrawLine(27f, 5f, 30f, 13f, 1f, Palette.CrowLight);
        }

        c.DrawLine(28f, 25f, 27f, 28.5f, 1.4f, Palette.Beak);
        c.DrawLine(33f, 25f, 32f, 28.5f, 1.4f, Palette.Beak);
        c.Outline(Palette.Ink);
        return c.Texture;
    }
}
