/*
 * Checks that the repeating ground and background textures tile sideways without a visible seam
 * and are opaque or clear where the scene needs it. The seam test compares the last and first
 * columns with the texture's own neighbouring columns, so a busy picture is allowed a rougher join
 * than a flat one. The ground test also ties the sprite's pivot to the walkable edge and to the
 * body's position.
 */
using Quillmoor.Game.Content;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Tests.Content;

public sealed class SeamlessTextureTests
{
    public static TheoryData<string> Repeating => ["ground", "far", "near"];

    [Theory]
    [MemberData(nameof(Repeating))]
    public void Right_edge_runs_into_left_edge_as_smoothly_as_any_two_neighbouring_columns(string name)
    {
        var t = Texture(name);
        // Width - 1 pairs cover the neighbours inside the texture and leave out the wrap-round
        // pair, which is the one on trial.
        var typical = Enumerable.Range(0, t.Width - 1).Average(x => TextureProbe.ColumnDifference(t, x, x + 1));
        var seam = TextureProbe.ColumnDifference(t, t.Width - 1, 0);

        // The added 1 leaves room for flat art: a typical difference of 0 still allows a seam of
        // 1, and 2 allows 7.
        Assert.True(seam <= (3 * typical) + 1, $"seam {seam:F2} against typical {typical:F2}");
    }

    [Fact]
    public void Far_layer_is_opaque_everywhere_and_near_layer_lets_the_sky_through()
    {
        var far = GameArt.BackgroundFar;
        Assert.Equal((0, 0, far.Width, far.Height), TextureProbe.OpaqueBounds(far, 255));

        var near = GameArt.BackgroundNear;
        Assert.All(Enumerable.Range(0, near.Width), x =>
        {
            Assert.Equal(0, TextureProbe.Alpha(near, x, 0));
            Assert.Equal(255, TextureProbe.Alpha(near, x, near.Height - 1));
        });
    }

    [Fact]
    public void Ground_tile_is_sixteen_units_wide_and_solid_from_its_walkable_top_edge_down()
    {
        var tile = GameArt.GroundTile;
        var t = tile.Texture;
        // The pivot marks the walkable edge and counts up from the bottom, so it is flipped to a
        // row: height 100 with pivot 0.75 gives row 25. At least three rows must lie above it for
        // the tuft check below.
        var walkRow = (int)MathF.Round((1f - tile.Sprite.Pivot.Y) * t.Height);

        Assert.Equal(GameArt.GroundTileWidth, tile.Sprite.WorldSize.X);
        Assert.Equal(0.5f, tile.Sprite.Pivot.X);
        Assert.Equal(GameArt.GroundTileDepth, tile.BodySize.Y, 3);
        Assert.InRange(GameArt.GroundTileDepth, 2.5f, 3.5f);
        // A centre half the depth below the pivot puts the body's top exactly on the walkable
        // edge: depth 3 gives a centre of -1.5 and a body from 0 down to -3.
        Assert.Equal(-GameArt.GroundTileDepth / 2f, tile.BodyCentre.Y, 3);
        for (var y = walkRow; y < t.Height; y++)
        {
            Assert.All(Enumerable.Range(0, t.Width), x => Assert.Equal(255, TextureProbe.Alpha(t, x, y)));
        }

        // Above the walkable edge only grass tufts stand: mostly clear, so feet seem to touch the turf.
        var clearAbove = Enumerable.Range(0, t.Width).Count(x => TextureProbe.Alpha(t, x, walkRow - 3) == 0);
        Assert.True(clearAbove > t.Width / 2);
    }

    private static Texture Texture(string name) => name switch
    {
        "ground" => GameArt.GroundTile.Texture,
        "far" => GameArt.BackgroundFar,
        _ => GameArt.BackgroundNear,
    };
}
