using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// All of <see cref="GameArt"/> for a person to look over: one sheet, and every picture on its own
/// (the desktop's <c>--render-art DIR</c>).
/// </summary>
public static class ArtPreview
{
    /// <summary>Writes the sheet and every picture as PNG files into <paramref name="folder"/> (made when missing); returns the files written.</summary>
    public static IReadOnlyList<string> RenderAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var t in AllSprites().Prepend(GameArt.BackgroundNear).Prepend(GameArt.BackgroundFar).Prepend(GameArt.GroundTile.Texture).Prepend(GameArt.WindowIcon).Prepend(RenderSheet()).DistinctBy(t => t.Name))
        {
            var path = Path.Combine(folder, t.Name + ".png");
            PngWriter.Write(t, path);
            written.Add(path);
        }

        return written;
    }

    private const int Zoom = 2;

    /// <summary>
    /// Top: the background layers repeated twice with ground tiles, as in a run (seams show here first).
    /// Below: every sprite at twice its size on a plain backdrop.
    /// </summary>
    public static Texture RenderSheet()
    {
        var c = new Canvas("art-preview", 1024, 1100);
        c.Fill(Color.FromHex("#D8E4EC"));
        for (var i = 0; i < 2; i++)
        {
            c.DrawTexture(GameArt.BackgroundFar, i * 512, 0);
            c.DrawTexture(GameArt.BackgroundNear, i * 512, 0);
        }

        var ground = GameArt.GroundTile.Texture;
        c.DrawTexture(ground, 0, 256 - 40);
        c.DrawTexture(ground, 512, 256 - 40);
        var walk = 256 - 40 + GroundPainter.WalkRow;
        Place(c, GameArt.RunnerRun[1].Texture, 200, walk - 70, 1);
        Place(c, GameArt.SpikedCrate.Texture, 330, walk - 40, 1);
        Place(c, GameArt.Coin.Texture, 420, walk - 90, 1);
        Place(c, GameArt.Crow.Texture, 600, walk - 90, 1);
        Place(c, GameArt.ThornBush.Texture, 760, walk - 36, 1);

        var x = 8;
        var y = 340;
        var rowHeight = 0;
        foreach (var t in AllSprites())
        {
            var w = t.Width * Zoom;
            var h = Math.Min(t.Height * Zoom, 300);
            if (x + w > c.Width)
            {
                x = 8;
                y += rowHeight + 8;
                rowHeight = 0;
            }

            c.DrawTexture(t, x, y, t.Height * Zoom > 300 ? 1 : Zoom);
            x += w + 8;
            rowHeight = Math.Max(rowHeight, h);
        }

        return c.Texture;
    }

    private static void Place(Canvas c, Texture t, int x, int y, int scale) => c.DrawTexture(t, x, y, scale);

    private static IEnumerable<Texture> AllSprites()
    {
        foreach (var s in GameArt.RunnerRun)
        {
            yield return s.Texture;
        }

        yield return GameArt.RunnerIdle.Texture;
        yield return GameArt.RunnerJump.Texture;
        yield return GameArt.RunnerFall.Texture;
        foreach (var s in GameArt.CoinSpin)
        {
            yield return s.Texture;
        }

        yield return GameArt.RagePotion.Texture;
        yield return GameArt.StaminaPotion.Texture;
        foreach (var s in GameArt.LowObstacles)
        {
            yield return s.Texture;
        }

        foreach (var s in GameArt.CrowFlap)
        {
            yield return s.Texture;
        }

        yield return GameArt.HangingAxe.Texture;
        yield return GameArt.CoinIcon;
        yield return GameArt.StaminaBarFrame;
        yield return GameArt.StaminaBarFill;
    }
}
