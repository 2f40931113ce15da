using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Threading;

namespace Quillmoor.Game.Run;

/// <summary>
/// What the player runs into: coins, the rage and stamina potions (timed in physics steps) and dangerous
/// objects, which start the death sequence unless a rage runs.
/// </summary>
public sealed class PlayerCollideHandler : Behaviour
{
    public PlayerStats? PlayerStats;
    public bool PlayerCanDie = true;
    public bool RageModeActive;
    public float RagePotionTotalTicks;
    public float RagePotionTicks;
    public float StaminaPotionTotalTicks;
    public float StaminaPotionTicks;
    public PlayerControllerScript? PlayerControl;
    private Rigidbody? rigid;
    private Animator? anim;
    private AudioHandler? audHandle;

    protected override void Start()
    {
        PlayerStats = GetComponent<PlayerStats>();
        Stats.LoadPlayerStats();
        anim = GetComponent<Animator>();
        rigid = GetComponent<Rigidbody>();
        var dt = Time.FixedDeltaTime;
        RagePotionTotalTicks = Stats.RageModeDurationSec / dt;
        StaminaPotionTotalTicks = Stats.StaminaDurationSec / dt;
        PlayerControl = GetComponent<PlayerControllerScript>();
        audHandle = GetComponent<AudioHandler>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.GameObject;
        var name = target.Name.ToLowerInvariant();
        if (name.Contains("ragepotion", StringComparison.Ordinal))
        {
            if (RageModeActive)
            {
                RagePotionTicks = 0;
            }
            else
            {
                StartSequence(StartRagePotion());
            }

            Destroy(target);
        }

        if (name.Contains("staminapotion", StringComparison.Ordinal))
        {
            if (Control.StaminaPotionActive)
            {
                StaminaPotionTicks = 0;
            }
            else
            {
                StartSequence(StartStaminaPotion());
            }

            Destroy(target);
        }

        if (target.Tag.ToLowerInvariant() == "dangerousobject")
        {
            if (PlayerCanDie)
            {
                StartSequence(DeathSequence());
            }
            else
            {
                Destroy(target);
            }
        }

        if (name.Contains("coin", StringComparison.Ordinal))
        {
            audHandle?.PlayCoinClip();
            Stats.Coins += 1;
            Destroy(target);
        }
    }

    /// <summary>The rage: 1.5 times the speed, invulnerable, grown to double size and back, for its duration.</summary>
    public IEnumerator StartRagePotion()
    {
        var stats = Stats;
        var oldModifier = 1.0f;
        var HasBeenDone = false;
        stats.SpeedModifier *= 1.5f;
        RagePotionTicks = 0;
        while (true)
        {
            if (!(RagePotionTicks < RagePotionTotalTicks))
            {
                RageModeActive = false;
                PlayerCanDie = true;
                stats.SpeedModifier = oldModifier;
                yield break;
            }

            PlayerCanDie = false;
            RageModeActive = true;
            var scale = Transform.LocalScale;
            if (RagePotionTicks < RagePotionTotalTicks * 0.75f)
            {
                if (scale.X + 0.05f < 2.0f)
                {
                    Transform.LocalScale = scale + new Vector3(0.05f);
                }
            }
            else if (scale.X - 0.05f > 1.0f)
            {
                Transform.LocalScale = scale - new Vector3(0.05f);
            }
            else if (!HasBeenDone)
            {
                Transform.LocalScale = Vector3.One;
                HasBeenDone = true;
            }

            yield return null;
            RagePotionTicks += 1;
        }
    }

    /// <summary>The stamina potion: regeneration of 1000 per second and 1.2 times the speed, for its duration.</summary>
    public IEnumerator StartStaminaPotion()
    {
        var stats = Stats;
        var control = Control;
        control.StaminaPotionActive = true;
        var OldStaminaRegen = stats.StaminaRegenSec;
        var oldModifier = 1.0f;
        stats.SpeedModifier *= 1.2f;
        stats.StaminaRegenSec = 1000.0f;
        StaminaPotionTicks = 0;
        while (StaminaPotionTicks < StaminaPotionTotalTicks)
        {
            yield return null;
            StaminaPotionTicks += 1;
        }

        stats.StaminaRegenSec = OldStaminaRegen;
        control.StaminaPotionActive = false;
        stats.SpeedModifier = oldModifier;
    }

    /// <summary>
    /// Ends the run: stores the coins (and the highscore when it beat a stored one that could be read,
    /// reported to the server without waiting), stops the player, shrinks it away over 50 physics steps, then raises IsDead.
    /// </summary>
    public IEnumerator DeathSequence()
    {
        var stats = Stats;
        audHandle?.PlayLoseClip();
        var x = Transform.Position.X;
        StoreRunResult(stats, x);

        Control.IsRunning = false;
        if (rigid != null)
        {
            rigid.Velocity = Vector2.Zero;
            rigid.IsKinematic = true;
        }

        if (anim != null)
        {
            anim.Enabled = false;
        }

        var i = 0;
        while (true)
        {
            if (Transform.LocalScale.X > 0)
            {
                Transform.LocalScale -= new Vector3(0.02f);
            }

            yield return null;
            i++;
            if (i >= 50)
            {
                stats.IsDead = true;
                yield break;
            }
        }
    }

    /// <summary>
    /// Stores the coins, and the highscore when the run beat a stored one that could be read (reported to
    /// the server without waiting). A store that cannot be written is logged; the death goes on, so the
    /// run always ends.
    /// </summary>
    private void StoreRunResult(PlayerStats stats, float x)
    {
        var data = new Datahandling();
        Store(data, StoredKeys.Coins, stats.Coins.ToString(CultureInfo.CurrentCulture));
        if (!stats.HighscoreLoaded)
        {
            // Unknown best: storing this distance could lower it, and the server would hear the lower one.
            Engine.Log.Warning("The stored highscore cannot be read; this run's distance is neither stored nor reported");
        }
        else if (x > stats.Highscore)
        {
            Store(data, StoredKeys.Highscore, x.ToString("G7", CultureInfo.CurrentCulture));
            new Networking().NewHighscore(x).Forget("Highscore report");
        }
    }

    private void Store(Datahandling data, string name, string value)
    {
        try
        {
            data.SetData(name, value);
        }
        catch (StoredValueException e)
        {
            // An expected fault of the player's machine (a read-only or full profile), not of the game.
            Engine.Log.Warning($"The run's result could not be stored: {e.Message}");
        }
    }

    private PlayerStats Stats => PlayerStats ?? throw new InvalidOperationException("The player has no stats.");

    private PlayerControllerScript Control => PlayerControl ?? throw new InvalidOperationException("The player has no controller.");
}
