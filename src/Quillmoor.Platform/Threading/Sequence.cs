using System.Collections;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Threading;

/// <summary>A running routine owned by a component (see <see cref="Behaviour.StartSequence"/>).</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Routine { get; }

    internal SequenceWait WaitKind { get; set; }

    /// <summary>The physics step count (or frame count, or game time) at which the sequence may resume.</summary>
    internal double ResumeAt { get; set; }

    /// <summary>Ended by itself, stopped, failed, or its owner or scene went away.</summary>
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}
