using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Rendering;

/// <summary>
/// Drives the <see cref="SpriteRenderer"/> on its object from bool parameters: every frame it shows the
/// first state whose parameter is true, falling back to the last state without one. Switched off, it
/// leaves the sprite alone (game code may then show a sprite of its own).
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private SpriteRenderer? target;
    private AnimationState? current;
    private double stateTime;

    public List<AnimationState> States { get; private set; } = [];

    public bool Enabled { get; set; } = true;

    public AnimationState? CurrentState => current;

    public void SetBool(string name, bool value) => parameters[name] = value;

    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v;

    protected internal override void Start() => target = GetComponent<SpriteRenderer>();

    protected internal override void Update()
    {
        if (!Enabled || target is null)
        {
            return;
        }

        var next = Choose();
        if (next != current)
        {
            current = next;
            stateTime = 0;
        }
        else
        {
            stateTime += Time.DeltaTime;
        }

        if (current is { Frames.Length: > 0 } s)
        {
            var index = (int)(stateTime * s.FramesPerSecond) % s.Frames.Length;
            target.Sprite = s.Frames[index];
        }
    }

    private AnimationState? Choose()
    {
        AnimationState? fallback = null;
        foreach (var s in States)
        {
            if (s.Parameter is null)
            {
                fallback = s;
            }
            else if (GetBool(s.Parameter))
            {
                return s;
            }
        }

        return fallback;
    }

    protected internal override void OnCopied()
    {
        States = [.. States];
        parameters = new Dictionary<string, bool>(parameters, StringComparer.Ordinal);
        target = null;
        current = null;
    }
}
