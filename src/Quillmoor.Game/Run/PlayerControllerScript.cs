/*
 * Runs the player's movement by polling input and applying it in physics steps. Update turns
 * touches into three tap flags, and FixedUpdate combines those with held keys to start jumps, set
 * the speed, shrink, slow and regenerate stamina, in that order. JumpSequence then goes on over
 * later steps as a coroutine, drawing on the same stamina. Nothing moves until StartGame sets
 * IsRunning, and the components looked up in Start must exist by then.
 */
using System.Collections;
using System.Numerics;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>
/// Turns held keys and touches into the run: speed growing with the distance, a jump that rises while
/// held, shrinking and slowing, all paid for with stamina that regenerates every physics step.
/// </summary>
public sealed class PlayerControllerScript : Behaviour
{
    private Rigidbody? rigid;
    private Animator? anim;
    private CapsuleCollider? capsule;
    private SpriteRenderer? spriteRenderer;
    public PlayerStats? PlayerStats;
    public Sprite? PlayerJumpSprite;
    public Sprite? PlayerFallSprite;
    public bool IsRunning;
    /// <summary>
    /// True only while the jump is being pushed upwards, not during the fall; IsGrounded is what
    /// blocks a new jump in the air.
    /// </summary>
    public bool IsJumping;
    /// <summary>
    /// Set and read by PlayerCollideHandler, so that a second potion restarts the running timer
    /// instead of starting another sequence.
    /// </summary>
    public bool StaminaPotionActive;
    public bool SlowTapPressed;
    public bool JumpTapPressed;
    public bool ShrinkTapPressed;
    private AudioHandler? audHandle;

    // Reused by the grounded test, which runs every step a jump input is held.
    private readonly List<Collider> contacts = [];

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        capsule = GetComponent<CapsuleCollider>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        PlayerStats = GetComponent<PlayerStats>();
        audHandle = GetComponent<AudioHandler>();
    }

    /// <summary>Starts the run.</summary>
    public void StartGame()
    {
        IsRunning = true;
        anim?.SetBool("IsRunning", true);
    }

    /// <summary>The capsule touches a ground tile now.</summary>
    public bool IsGrounded()
    {
        if (capsule is null)
        {
            return false;
        }

        contacts.Clear();
        capsule.GetContacts(contacts);
        foreach (var c in contacts)
        {
            if (c.GameObject.Tag == "Ground")
            {
                return true;
            }
        }

        return false;
    }

    protected override void Update()
    {
        SlowTapPressed = false;
        JumpTapPressed = false;
        ShrinkTapPressed = false;
        // The right half is split by height and the left half is one area. At 1920x1080, (1500,
        // 800) jumps, (1500, 200) shrinks and (300, 800) slows; a touch exactly on a dividing line
        // of its area sets no flag.
        var half = new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.5f);
        foreach (var touch in Input.Touches)
        {
            var p = touch.Position;
            if (p.X > half.X && p.Y > half.Y)
            {
                JumpTapPressed = true;
            }
            else if (p.X > half.X && p.Y < half.Y)
            {
                ShrinkTapPressed = true;
            }
            else if (p.X < half.X)
            {
                SlowTapPressed = true;
            }
        }
    }

    protected override void FixedUpdate()
    {
        // DeathSequence clears IsRunning, so the regrowth and the speed set below no longer work
        // against its stopping and shrinking of the player.
        if (!IsRunning)
        {
            return;
        }

        var stats = Stats;
        if (JumpHeld() && !IsJumping && IsGrounded())
        {
            StartSequence(JumpSequence());
        }

        // With the default stats the speed is 10 at x = 0, 15 at x = 300 and 80 at x = 4200. From
        // there it is no longer recomputed and keeps its last value.
        if (stats.PlayerSpeed < stats.MaxSpeed)
        {
            stats.PlayerSpeed = stats.DefaultPlayerSpeed + (Transform.Position.X / stats.UnitsToDoubleSpeed * 5.0f);
        }

        ShrinkPlayer(Input.IsKeyDown(Key.S) || Input.IsKeyDown(Key.Down) || Input.IsKeyDown(Key.GamepadEast) || ShrinkTapPressed);
        SlowPlayer(Input.IsKeyDown(Key.A) || Input.IsKeyDown(Key.Left) || Input.IsKeyDown(Key.GamepadWest) || SlowTapPressed);
        RegenerateStamina();
    }

    public void ShrinkPlayer(bool Shrink)
    {
        var stats = Stats;
        var scale = Transform.LocalScale;
        if (Shrink && stats.Stamina > 0)
        {
            if (scale.X == 1.0f)
            {
                audHandle?.PlayShrinkClip();
            }

            // Charged for as long as the input is held, even at the smallest size. At 30 per
            // second against a regeneration of 10, a full 150 lasts about 7.5 seconds.
            stats.Stamina -= stats.ShrinkStaminaSec * Time.FixedDeltaTime;
            if (scale.X > 0.5f)
            {
                Transform.LocalScale = scale with { X = scale.X - 0.02f, Y = scale.Y - 0.02f };
            }
        }
        else if (scale.X < 1.0f)
        {
            Transform.LocalScale = scale with { X = scale.X + 0.02f, Y = scale.Y + 0.02f };
        }
    }

    /// <summary>
    /// Must run every step, held or not, because it also sets the normal horizontal velocity.
    /// Slowing ignores SpeedModifier: at speed 20 with a modifier of 1.5, the body moves at 30, or
    /// at 10 when slowed.
    /// </summary>
    public void SlowPlayer(bool SlowPlayer)
    {
        var stats = Stats;
        var body = Body;
        float horizontal;
        if (SlowPlayer && stats.Stamina > 0)
        {
            stats.Stamina -= stats.SlowStaminaSec * Time.FixedDeltaTime;
            horizontal = stats.PlayerSpeed * 0.5f;
        }
        else
        {
            horizontal = stats.PlayerSpeed * stats.SpeedModifier;
        }

        body.Velocity = body.Velocity with { X = horizontal };
    }

    public void RegenerateStamina()
    {
        var stats = Stats;
        var gain = stats.StaminaRegenSec * Time.FixedDeltaTime;
        stats.Stamina = stats.Stamina + gain < stats.MaxStamina ? stats.Stamina + gain : stats.MaxStamina;
    }

    /// <summary>The rise of one jump: a push per physics step, weaker each step, while the input is held.</summary>
    public IEnumerator JumpSequence()
    {
        var stats = Stats;
        audHandle?.PlayJumpClip();
        IsJumping = true;
        if (anim != null)
        {
            anim.Enabled = false;
        }

        ShowSprite(PlayerJumpSprite);
        var i = 1;
        // With the defaults, i runs from 1 to 29: pushes of 300, 150, 100 and so on, each costing
        // 25 / 30 stamina, about 24 for a full jump.
        while (i < stats.TotalJumpTicks && JumpHeld() && stats.Stamina > 0)
        {
            stats.Stamina -= stats.MaxJumpStamina / stats.TotalJumpTicks;
            Body.AddForce(new Vector2(0f, stats.JumpForce / (2 * i)));
            yield return null;
            i++;
        }

        IsJumping = false;
        ShowSprite(PlayerFallSprite);
    }

    protected override void OnCollisionEnter(Collider other)
    {
        // JumpSequence leaves the animator off so that the jump and fall sprites stay visible; the
        // next collision, with whatever object, hands the picture back to it.
        if (anim is { Enabled: false })
        {
            anim.Enabled = true;
        }
    }

    private bool JumpHeld() =>
        Input.IsKeyDown(Key.W) || Input.IsKeyDown(Key.Space) || Input.IsKeyDown(Key.Up) || Input.IsKeyDown(Key.GamepadSouth) || JumpTapPressed;

    private void ShowSprite(Sprite? sprite)
    {
        if (spriteRenderer != null && sprite != null)
        {
            spriteRenderer.Sprite = sprite;
        }
    }

    private PlayerStats Stats => PlayerStats ?? throw new InvalidOperationException("The player has no stats.");

    private Rigidbody Body => rigid ?? throw new InvalidOperationException("The player has no body.");
}
