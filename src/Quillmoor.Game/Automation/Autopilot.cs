using Quillmoor.Game.Run;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Automation;

/// <summary>
/// Plays the run through the input layer alone, as a player holding keys would (the screens around the
/// run are <see cref="ScreenPilot"/>'s): it jumps low obstacles at the middle of the window in which a full jump clears them at the
/// current speed, and holds shrink early enough to pass under high ones. It reads only what a player
/// sees: the obstacles' positions and sizes, and its own position, speed and stamina.
/// Like a person it makes mistakes once the run gets fast: each obstacle met above
/// <see cref="FlawlessBelowSpeed"/> may be overlooked, more often the faster the run, so a run comes to its end.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private const int Horizon = 160;
    private const float ClearanceX = 0.3f;
    private const float ClearanceY = 0.25f;
    private const int ShrinkLeadMargin = 8;

    public GameObject? Player;

    /// <summary>World y of the walkable ground surface.</summary>
    public float GroundHeight;

    /// <summary>An obstacle whose lower edge is this far above the ground is passed shrunk, not jumped.</summary>
    public float HighObstacleClearance = 0.75f;

    /// <summary>Below this run speed the autopilot never overlooks an obstacle.</summary>
    public float FlawlessBelowSpeed = 60f;

    /// <summary>Chance of overlooking an obstacle at <see cref="PlayerStats.MaxSpeed"/>; it grows linearly from 0 at <see cref="FlawlessBelowSpeed"/>.</summary>
    public float MistakeChanceAtTopSpeed = 0.05f;

    private readonly List<ObstacleBounds> ahead = [];
    private readonly HashSet<GameObject> judged = [];
    private readonly HashSet<GameObject> overlooked = [];
    private readonly List<float> rise = [];
    private PlayerControllerScript? control;
    private PlayerStats? stats;
    private PlayerCollideHandler? handler;
    private Rigidbody? body;
    private CapsuleCollider? capsule;
    private int jumpHeldSteps = -1;

    protected override void Start()
    {
        control = Player?.GetComponent<PlayerControllerScript>();
        stats = Player?.GetComponent<PlayerStats>();
        handler = Player?.GetComponent<PlayerCollideHandler>();
        body = Player?.GetComponent<Rigidbody>();
        capsule = Player?.GetComponent<CapsuleCollider>();
    }

    protected override void FixedUpdate()
    {
        if (control is null || stats is null || body is null || capsule is null || Player is null)
        {
            return;
        }

        if (!control.IsRunning)
        {
            Input.ReleaseVirtual(Key.W);
            Input.ReleaseVirtual(Key.S);
            return;
        }

        var dt = Time.FixedDeltaTime;
        var step = stats.PlayerSpeed * stats.SpeedModifier * dt;
        var t = Player.Transform;
        var scale = MathF.Abs(t.LocalScale.X);
        var halfWidth = capsule.Size.X * 0.5f * scale;
        var x = t.Position.X;
        CollectAhead(x - halfWidth, step);

        SteerShrink(x, halfWidth, step);
        SteerJump(x, halfWidth, step);
    }

    private void SteerShrink(float x, float halfWidth, float step)
    {
        var standingHeight = capsule!.Size.Y;
        var shrink = false;
        foreach (var o in ahead)
        {
            if (!IsHigh(o))
            {
                continue;
            }

            // Steps for the top to sink below the obstacle's lower edge at 0.02 of scale per step, plus slack for the fall.
            var neededScale = (o.Bottom - ClearanceY - GroundHeight) / standingHeight;
            var current = Player!.Transform.LocalScale.Y;
            var steps = (int)MathF.Ceiling(MathF.Max(0f, current - neededScale) / 0.02f) + ShrinkLeadMargin;
            var gap = o.Left - (x + halfWidth);
            if (gap < steps * step && o.Right > x - halfWidth - ClearanceX)
            {
                shrink = true;
                break;
            }
        }

        if (shrink)
        {
            Input.HoldVirtual(Key.S);
        }
        else
        {
            Input.ReleaseVirtual(Key.S);
        }
    }

    private void SteerJump(float x, float halfWidth, float step)
    {
        if (jumpHeldSteps >= 0)
        {
            jumpHeldSteps++;
            // Let go once the rise is over, so the landing does not start another jump.
            if (jumpHeldSteps > stats!.TotalJumpTicks + 1 || (jumpHeldSteps > 2 && !control!.IsJumping))
            {
                Input.ReleaseVirtual(Key.W);
                jumpHeldSteps = -1;
            }

            return;
        }

        if (NearestLow(x - halfWidth) is not { } target || control!.IsJumping || !control.IsGrounded())
        {
            return;
        }

        BuildRise();
        // Delay 2: held now, the controller starts the jump in the next step and its first push acts in the one after.
        int first = int.MinValue, last = int.MinValue;
        for (var d = 2 - rise.Count; d <= Horizon; d++)
        {
            if (Clears(d, x, halfWidth, step, target))
            {
                if (first == int.MinValue)
                {
                    first = d;
                }

                last = d;
            }
            else if (first != int.MinValue)
            {
                break;
            }
        }

        if (first == int.MinValue || last < 2 || !Clears(2, x, halfWidth, step, target))
        {
            return;
        }

        if ((first + last) / 2f <= 2.5f)
        {
            Input.HoldVirtual(Key.W);
            jumpHeldSteps = 0;
        }
    }

    /// <summary>Whether a full jump whose first push acts <paramref name="delay"/> steps from now touches nothing within the horizon.</summary>
    private bool Clears(int delay, float x, float halfWidth, float step, ObstacleBounds target)
    {
        // The jump has to carry the player past the nearest low obstacle; what lies beyond its landing is
        // the next jump's business.
        var landing = delay + rise.Count;
        if (x + (step * landing) - halfWidth < target.Right + ClearanceX)
        {
            return false;
        }

        for (var n = 1; n <= Math.Min(Horizon, landing); n++)
        {
            var j = n - delay + 1;
            var lift = j >= 1 && j <= rise.Count ? rise[j - 1] : 0f;
            var bottom = GroundHeight + lift;
            var px = x + (step * n);
            foreach (var o in ahead)
            {
                if (px + halfWidth < o.Left - ClearanceX || px - halfWidth > o.Right + ClearanceX)
                {
                    continue;
                }

                if (IsHigh(o) ? bottom + (capsule!.Size.Y * 0.5f) > o.Bottom - ClearanceY : bottom < o.Top + ClearanceY)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The height of a jump held to its end with the stamina there is, after each step, until it lands.</summary>
    private void BuildRise()
    {
        rise.Clear();
        var s = stats!;
        var dt = Time.FixedDeltaTime;
        var gravity = GameObject.Scene.Physics.Gravity.Y * body!.GravityScale;
        var stamina = s.Stamina;
        float v = 0f, y = 0f;
        for (var i = 1; i < 400; i++)
        {
            var dv = gravity * dt;
            if (i < s.TotalJumpTicks && stamina > 0)
            {
                stamina -= s.MaxJumpStamina / s.TotalJumpTicks;
                dv += s.JumpForce / (2 * i) * dt / body.Mass;
            }

            stamina += s.StaminaRegenSec * dt;
            v += dv;
            y += v * dt;
            if (y <= 0f)
            {
                break;
            }

            rise.Add(y);
        }
    }

    private void CollectAhead(float playerLeft, float step)
    {
        ahead.Clear();
        var reach = playerLeft + (step * Horizon) + 2f;
        var safeUntil = RageCovers(playerLeft, step);
        // By index: a foreach over the read-only list would make an enumerator every step.
        var roots = GameObject.Scene.Roots;
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (root.IsDestroyed || root.IsTemplate || root.Tag != "DangerousObject" || root.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }

            if (Overlooks(root))
            {
                continue;
            }

            var p = root.Transform.Position;
            var s = root.Transform.LossyScale;
            var cx = p.X + (box.Offset.X * s.X);
            var cy = p.Y + (box.Offset.Y * s.Y);
            var hw = MathF.Abs(box.Size.X * s.X) * 0.5f;
            var hh = MathF.Abs(box.Size.Y * s.Y) * 0.5f;
            var o = new ObstacleBounds(cx - hw, cx + hw, cy - hh, cy + hh);
            if (o.Right > playerLeft - ClearanceX && o.Left < reach && o.Right > safeUntil)
            {
                ahead.Add(o);
            }
        }
    }

    /// <summary>Decides once per obstacle, when it first comes into view, whether this one is overlooked.</summary>
    private bool Overlooks(GameObject obstacle)
    {
        if (judged.Add(obstacle))
        {
            if (judged.Count > 256)
            {
                judged.RemoveWhere(static o => o.IsDestroyed);
                overlooked.RemoveWhere(static o => o.IsDestroyed);
            }

            var s = stats!;
            var span = MathF.Max(s.MaxSpeed - FlawlessBelowSpeed, 0.001f);
            var chance = Math.Clamp((s.PlayerSpeed - FlawlessBelowSpeed) / span, 0f, 1f) * MistakeChanceAtTopSpeed;
            if (chance > 0f && Engine.Random.Range(0f, 1f) < chance)
            {
                overlooked.Add(obstacle);
            }
        }

        return overlooked.Contains(obstacle);
    }

    /// <summary>The x up to which a running rage makes obstacles harmless (nothing when none runs).</summary>
    private float RageCovers(float playerLeft, float step)
    {
        if (handler is null || handler.PlayerCanDie)
        {
            return float.NegativeInfinity;
        }

        var stepsLeft = handler.RagePotionTotalTicks - handler.RagePotionTicks - 4f;
        return stepsLeft > 0 ? playerLeft + (stepsLeft * step) - 2f : float.NegativeInfinity;
    }

    private ObstacleBounds? NearestLow(float playerLeft)
    {
        ObstacleBounds? nearest = null;
        foreach (var o in ahead)
        {
            if (!IsHigh(o) && o.Right > playerLeft && (nearest is null || o.Left < nearest.Value.Left))
            {
                nearest = o;
            }
        }

        return nearest;
    }

    private bool IsHigh(ObstacleBounds o) => o.Bottom > GroundHeight + HighObstacleClearance;
}
