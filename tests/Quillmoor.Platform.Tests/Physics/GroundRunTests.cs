/*
 * Drives the player's capsule along a row of separate edge tiles to see that the seams neither
 * lift nor slow it. The capsule first settles on the ground; then one behaviour sets its
 * horizontal speed before each physics step and samples its position on updates. Height, distance
 * covered and final speed are judged from those samples after the run.
 */
using System.Numerics;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Tests.Scenes;

namespace Quillmoor.Platform.Tests.Physics;

public sealed class GroundRunTests
{
    /// <summary>
    /// Half the capsule's height of 2, since the tiles lie along y = 0.
    /// </summary>
    private const float RestingY = 1f;

    /// <summary>
    /// The last row starts 10,000 units out, where neighbouring floats are about 0.001 apart, so
    /// loss of precision far from the origin is covered too.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(80f, 0f)]
    [InlineData(144f, 0f)]
    [InlineData(144f, 10_000f)]
    public void A_capsule_driven_over_edge_tiles_stays_at_resting_height_and_keeps_its_speed(float speed, float startX)
    {
        using var t = new TestEngine();
        Rigidbody? player = null;
        var heights = new List<float>();
        var xs = new List<float>();
        t.Load(scene =>
        {
            scene.Ground(tiles: 70, width: 16f, firstCentre: startX);
            player = scene.Capsule("Player", new Vector2(startX, RestingY + 0.05f));
        });
        t.Step(50);
        Assert.Equal(RestingY, player!.Transform.Position.Y, 1);

        var driver = player.GameObject.AddComponent<RecordingBehaviour>();
        driver.OnFixed = b =>
        {
            var body = b.GetComponent<Rigidbody>()!;
            body.Velocity = new Vector2(speed, body.Velocity.Y);
        };
        driver.OnUpdate = b =>
        {
            heights.Add(b.Transform.Position.Y);
            xs.Add(b.Transform.Position.X);
        };
        // Limits the run to 1000 units, inside the 1120 units of ground, and to 300 steps. At 144
        // units/s 1000 units would take 347 steps, so the cap of 300 applies, as it does at the
        // lower speeds.
        var steps = Math.Min(300, (int)(1000f / (speed * t.FixedStep)));
        t.Step(steps + 5);

        var worst = heights.Skip(5).Max(h => MathF.Abs(h - RestingY));
        Assert.True(worst < 0.05f, $"height strayed {worst} units from rest at {speed} units/s");
        // From sample 5 to the last there are Count - 6 intervals: 305 samples give 299. The sum
        // counts one fixed step for each.
        var measured = (xs[^1] - xs[5]) / ((xs.Count - 6) * t.FixedStep);
        Assert.Equal(speed, measured, speed * 0.01f);
        Assert.Equal(speed, player.Velocity.X, 0.01f);
    }
}
