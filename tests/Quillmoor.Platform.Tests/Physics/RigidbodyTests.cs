/*
 * Checks the motion of a Rigidbody against sums done by hand: force over one step, drift while
 * kinematic, gravity after it, and momentum shared in a push. Bodies are boxes that float unless a
 * test asks for gravity, which keeps other influences out of the sums. A step is run before most
 * changes, so they reach a body already in the simulation.
 */
using System.Numerics;
using Quillmoor.Platform.Physics;

namespace Quillmoor.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 10f, 0f)]
    [InlineData(2f, 3f, -4f)]
    [InlineData(0.25f, 0f, 50f)]
    public void A_force_over_one_step_changes_the_velocity_by_force_times_step_over_mass(float mass, float fx, float fy)
    {
        using var t = new TestEngine();
        Rigidbody? body = null;
        t.Load(scene =>
        {
            body = scene.DynamicBox("Body", new Vector2(0f, 10f), Vector2.One, mass);
            body.Velocity = new Vector2(1f, 2f);
        });
        t.Step();

        body!.AddForce(new Vector2(fx, fy));
        t.Step();

        // The sum below holds for a single fixed step, so the frame must have taken exactly one.
        Assert.Equal(1, t.Engine.LastFrameSteps);
        // For mass 2 and force (3, -4), a step of 0.02 s adds (0.03, -0.04), which gives (1.03,
        // 1.96).
        var expected = new Vector2(1f, 2f) + (new Vector2(fx, fy) * t.FixedStep / mass);
        Assert.Equal(expected.X, body.Velocity.X, 4);
        Assert.Equal(expected.Y, body.Velocity.Y, 4);

        // The force acted over that step only.
        t.Step();
        Assert.Equal(expected.X, body.Velocity.X, 4);
        Assert.Equal(expected.Y, body.Velocity.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_keeps_its_velocity_when_dynamic_again()
    {
        using var t = new TestEngine();
        Rigidbody? body = null;
        t.Load(scene => body = scene.DynamicBox("Body", new Vector2(0f, 100f), Vector2.One, gravityScale: 1f));
        t.Step(5);

        body!.IsKinematic = true;
        // Replaces the falling speed gathered in the five steps before, so the expected path
        // starts from a known velocity.
        body.Velocity = new Vector2(3f, 1f);
        var start = body.Transform.Position;
        t.Step(50);

        Assert.Equal(new Vector2(3f, 1f), body.Velocity);
        // Fifty steps of 0.02 s make one second, so the distance equals the velocity.
        Assert.Equal(start.X + 3f, body.Transform.Position.X, 3);
        Assert.Equal(start.Y + 1f, body.Transform.Position.Y, 3);

        body.IsKinematic = false;
        Assert.Equal(new Vector2(3f, 1f), body.Velocity);
        t.Step();
        // One step of gravity takes off 9.81 × 0.02 = 0.1962, leaving about 0.804.
        Assert.Equal(1f - (9.81f * t.FixedStep), body.Velocity.Y, 4);
    }

    /// <summary>
    /// The rows cross two ways of setting the mass, at creation or later, with and without a spell
    /// as a kinematic body, which must not lose it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_bodys_mass_decides_how_it_pushes_another(bool setAfterTheBodyExists, bool viaKinematic)
    {
        using var t = new TestEngine();
        Rigidbody? heavy = null;
        Rigidbody? light = null;
        t.Load(scene =>
        {
            heavy = scene.DynamicBox("Heavy", new Vector2(0f, 0f), Vector2.One, mass: setAfterTheBodyExists ? 1f : 3f);
            light = scene.DynamicBox("Light", new Vector2(3f, 0f), Vector2.One, mass: 1f);
        });
        t.Step();
        if (setAfterTheBodyExists)
        {
            heavy!.Mass = 3f;
        }

        if (viaKinematic)
        {
            heavy!.IsKinematic = true;
            t.Step();
            heavy.IsKinematic = false;
        }

        heavy!.Velocity = new Vector2(10f, 0f);
        // The gap of 2 units closes in about ten steps, and the rest let the pair settle to a
        // common speed. Were the heavy box still of mass 1, they would share 5, far outside the
        // tolerance.
        t.Step(40);

        // A perfectly inelastic push shares the momentum 3 × 10 between masses 3 and 1.
        Assert.Equal(7.5f, heavy.Velocity.X, 0.2f);
        Assert.Equal(7.5f, light!.Velocity.X, 0.2f);
    }
}
