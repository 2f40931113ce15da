using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes.Demo;

/// <summary>A trigger box that counts the runner passing through it, lighting up and chiming each time.</summary>
public sealed class DemoGate : Behaviour
{
    public string RunnerName = "Runner";

    public Color HitTint = new(140, 255, 160);

    private SpriteRenderer? look;
    private SoundSource? chime;

    /// <summary>Trigger reports from the runner since the scene loaded.</summary>
    public int Hits { get; private set; }

    protected override void Start()
    {
        look = GetComponent<SpriteRenderer>();
        chime = GetComponent<SoundSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != RunnerName)
        {
            return;
        }

        Hits++;
        look?.Tint = HitTint;
        chime?.Play();
    }
}
