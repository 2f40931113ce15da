/*
 * Checks the painted game art by measuring its pixels: body sizes, the runner's poses, the UI
 * pieces and repeatable painting. Theory rows carry a name or a frame number; the test looks the
 * art up from it and reads the texture through TextureProbe. For pieces with a body, BodyPixels
 * turns world units into the pixel rectangle the drawing must fill. AssertRunnerSized goes the
 * other way and turns the drawn pixels of a runner sprite into units. The tests only read the
 * shared art, so their order does not matter.
 */
using System.Numerics;
using Quillmoor.Game.Content;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Tests.Content;

public sealed class GameArtTests
{
    /// <summary>
    /// Names used in PieceSizes and ObstaclePairs must be keys here, or the lookup throws before
    /// anything is measured.
    /// </summary>
    private static readonly Dictionary<string, SpriteArt> Pieces = new()
    {
        ["coin"] = GameArt.Coin,
        ["rage potion"] = GameArt.RagePotion,
        ["stamina potion"] = GameArt.StaminaPotion,
        ["spiked crate"] = GameArt.SpikedCrate,
        ["thorn bush"] = GameArt.ThornBush,
        ["spiky rock"] = GameArt.SpikyRock,
        ["hanging axe"] = GameArt.HangingAxe,
        ["crow up"] = GameArt.CrowFlap[0],
        ["crow down"] = GameArt.CrowFlap[1],
    };

    // The flag says the drawing's top is the body's top: not under the axe's chain, nor for the wing-down crow.
    public static TheoryData<string, float, float, bool> PieceSizes => new()
    {
        { "coin", 0.8f, 0.8f, true },
        { "rage potion", 0.7f, 1.1f, true },
        { "stamina potion", 0.7f, 1.1f, true },
        { "spiked crate", 1.5f, 1.2f, true },
        { "thorn bush", 2f, 1.05f, true },
        { "spiky rock", 1.6f, 1.4f, true },
        { "hanging axe", 1.65f, 1.05f, false },
        { "crow up", 1.55f, 0.9f, true },
        { "crow down", 1.55f, 0.9f, false },
    };

    public static TheoryData<string, string> ObstaclePairs
    {
        get
        {
            string[] names = ["spiked crate", "thorn bush", "spiky rock", "hanging axe", "crow up"];
            var data = new TheoryData<string, string>();
            // Starting j after i gives each unordered pair once, 4 + 3 + 2 + 1 = 10 for five
            // names. It also keeps a piece from meeting itself, which would score 0 and fail.
            for (var i = 0; i < names.Length; i++)
            {
                for (var j = i + 1; j < names.Length; j++)
                {
                    data.Add(names[i], names[j]);
                }
            }

            return data;
        }
    }

    public static TheoryData<int> RunFrames => [.. Enumerable.Range(0, GameArt.RunFrameCount)];

    [Theory]
    [MemberData(nameof(PieceSizes))]
    public void Pieces_have_their_promised_world_size_and_are_drawn_filling_it_on_a_clear_background(string name, float width, float height, bool topIsBodyTop)
    {
        var art = Pieces[name];
        var t = art.Texture;
        var (left, top, right, bottom) = BodyPixels(art);
        // The default threshold of 128 ignores faint edge pixels, so a soft outline does not widen
        // the bounds. The two pixels of slack below take up rounding and the rest of the edge.
        var drawn = TextureProbe.OpaqueBounds(t);

        Assert.All(new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) }, c => Assert.Equal(0, TextureProbe.Alpha(t, c.Item1, c.Item2)));
        Assert.InRange(drawn.Left, left - 2, left + 2);
        Assert.InRange(drawn.Right, right - 2, right + 2);
        Assert.InRange(drawn.Bottom, bottom - 2, bottom + 2);
        if (topIsBodyTop)
        {
            Assert.InRange(drawn.Top, top - 2, top + 2);
        }

        // The probe sits in the middle column, 55% of the way down the body. With top 10 and
        // bottom 110 it reads row 10 + 100 * 11 / 20 = 65; multiplying before dividing keeps the
        // integer result from collapsing to 0.
        Assert.Equal(255, TextureProbe.Alpha(t, (left + right) / 2, top + ((bottom - top) * 11 / 20)));
        Assert.InRange(art.BodySize.X, width - 0.1f, width + 0.1f);
        Assert.InRange(art.BodySize.Y, height - 0.1f, height + 0.1f);
    }

    [Theory]
    [MemberData(nameof(ObstaclePairs))]
    public void Obstacles_look_distinct_from_each_other(string a, string b)
    {
        // The difference is a mean over 8 x 8 cells and three colour channels on a 0 to 255 scale,
        // so small details count for little and overall shape and colour decide.
        Assert.True(TextureProbe.LookDifference(Pieces[a].Texture, Pieces[b].Texture) > 15, $"{a} and {b} look alike");
    }

    [Fact]
    public void The_two_potions_differ_in_hue_not_only_in_name()
    {
        Assert.True(TextureProbe.LookDifference(GameArt.RagePotion.Texture, GameArt.StaminaPotion.Texture) > 8);
    }

    [Fact]
    public void Low_obstacles_are_lower_than_the_runner_and_high_ones_are_flat_enough_to_pass_under()
    {
        Assert.True(GameArt.LowObstacles.Count >= 3);
        Assert.True(GameArt.HighObstacles.Count >= 2);
        Assert.All(GameArt.LowObstacles, o => Assert.InRange(o.BodySize.Y, 0.8f, 1.5f));
        Assert.All(GameArt.HighObstacles, o => Assert.InRange(o.BodySize.Y, 0.5f, 1.1f));
    }

    [Theory]
    [MemberData(nameof(RunFrames))]
    public void Run_frames_are_runner_sized_centred_and_each_moves_on_from_the_last(int frame)
    {
        var sprite = GameArt.RunnerRun[frame];
        // The remainder wraps the last frame round to frame 0, so the step that closes the run
        // cycle is checked like the others.
        var next = GameArt.RunnerRun[(frame + 1) % GameArt.RunFrameCount];
        AssertRunnerSized(sprite);
        Assert.True(TextureProbe.LookDifference(sprite.Texture, next.Texture) > 0.5, $"frame {frame} and the next are the same picture");
    }

    [Fact]
    public void Idle_jump_and_fall_are_runner_sized_and_unlike_the_run()
    {
        AssertRunnerSized(GameArt.RunnerIdle);
        foreach (var pose in new[] { GameArt.RunnerJump, GameArt.RunnerFall })
        {
            // Jump and fall share the run's pivot and texture width, but their drawn height is
            // left free, which is why AssertRunnerSized is not used for them.
            Assert.Equal(new Vector2(0.5f, 0.5f), pose.Pivot);
            Assert.Equal(GameArt.RunnerTextureWidth, pose.Texture.Width);
            Assert.All(GameArt.RunnerRun, run => Assert.True(TextureProbe.LookDifference(pose.Texture, run.Texture) > 0.5));
        }

        Assert.True(TextureProbe.LookDifference(GameArt.RunnerJump.Texture, GameArt.RunnerFall.Texture) > 0.5);
    }

    [Fact]
    public void Painting_is_deterministic()
    {
        // Only pixels are compared, so the texture name has no part in the result. The sizes and
        // number literals must paint the same picture as GameArt does; if its arguments change,
        // these change with them.
        Assert.Equal(GameArt.GroundTile.Texture.Pixels, GroundPainter.Paint("again", GameArt.GroundTile.Texture.Width, GameArt.GroundTile.Texture.Height, 1871).Pixels);
        Assert.Equal(GameArt.RunnerRun[2].Texture.Pixels, RunnerPainter.Paint("again", RunnerPose.Run(2, GameArt.RunFrameCount)).Pixels);
        Assert.Equal(GameArt.BackgroundNear.Pixels, BackgroundPainter.Near("again", 512, 256, 1872).Pixels);
    }

    [Fact]
    public void Ui_pieces_are_opaque_where_they_show()
    {
        var fill = GameArt.StaminaBarFill;
        // At threshold 255 a half-transparent border would shrink the bounds, so the fill has to
        // reach all four edges at full opacity.
        Assert.Equal((0, 0, fill.Width, fill.Height), TextureProbe.OpaqueBounds(fill, 255));
        var icon = GameArt.CoinIcon;
        Assert.Equal(0, TextureProbe.Alpha(icon, 0, 0));
        Assert.Equal(255, TextureProbe.Alpha(icon, icon.Width / 2, icon.Height / 2));
    }

    private static void AssertRunnerSized(Sprite sprite)
    {
        var t = sprite.Texture;
        Assert.Equal((GameArt.RunnerTextureWidth, GameArt.RunnerTextureHeight), (t.Width, t.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        var (left, top, right, bottom) = TextureProbe.OpaqueBounds(t);
        // Bounds have exclusive ends, so bottom - top is the drawn height in pixels, and dividing
        // by pixels per unit gives world units. The width may exceed its nominal size by more than
        // it may fall short.
        Assert.InRange((bottom - top) / sprite.PixelsPerUnit, GameArt.RunnerDrawnSize.Y - 0.15f, GameArt.RunnerDrawnSize.Y + 0.15f);
        Assert.InRange((right - left) / sprite.PixelsPerUnit, GameArt.RunnerDrawnSize.X - 0.2f, GameArt.RunnerDrawnSize.X + 0.3f);

        // The capsule (1 x 2 units about the centre) is mostly covered: the drawing sits on the collider.
        Assert.Equal(255, TextureProbe.Alpha(t, t.Width / 2, t.Height / 2));
        // The feet must reach at least one unit below the centre, where the capsule ends. For a
        // texture 256 high at 100 pixels per unit, bottom may lie from 228 to 256; 256 is allowed
        // because the end is exclusive.
        Assert.InRange(bottom, (t.Height / 2) + (int)sprite.PixelsPerUnit, t.Height);
    }

    /// <summary>
    /// Converts the body box from world units around the pivot to pixels. A 100 x 100 texture at 50
    /// pixels per unit, with pivot (0.5, 0.5), centre (0, 0.2) and size (1, 0.8), gives a centre at
    /// (50, 40), half sizes 25 and 20, and so (25, 20, 75, 60).
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom) BodyPixels(SpriteArt art)
    {
        var t = art.Texture;
        var ppu = art.Sprite.PixelsPerUnit;
        var pivotX = art.Sprite.Pivot.X * t.Width;
        // The pivot's Y counts up from the bottom while pixel rows count down from the top, hence
        // the 1 - Y here and the minus sign for cy below.
        var pivotY = (1f - art.Sprite.Pivot.Y) * t.Height;
        var cx = pivotX + (art.BodyCentre.X * ppu);
        var cy = pivotY - (art.BodyCentre.Y * ppu);
        var hw = art.BodySize.X * ppu / 2f;
        var hh = art.BodySize.Y * ppu / 2f;
        return ((int)MathF.Round(cx - hw), (int)MathF.Round(cy - hh), (int)MathF.Round(cx + hw), (int)MathF.Round(cy + hh));
    }
}
