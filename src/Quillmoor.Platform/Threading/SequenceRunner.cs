using System.Collections;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Timing;

namespace Quillmoor.Platform.Threading;

/// <summary>
/// Runs the sequences of one scene. A sequence waiting for a fixed step resumes after the first physics
/// step that begins after its yield: one started in a component's step resumes after that same step's
/// physics, one started from a contact report after the next step's.
/// </summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> running = [];
    private readonly GameClock clock;
    private readonly GameLog log;

    internal SequenceRunner(GameClock clock, GameLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int Count => running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        if (Advance(sequence))
        {
            running.Add(sequence);
        }

        return sequence;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner)
            {
                s.IsFinished = true;
            }
        }
    }

    internal void StopEverything()
    {
        foreach (var s in running)
        {
            s.IsFinished = true;
        }

        running.Clear();
    }

    /// <summary>Resumes the sequences waiting for the physics step that has just completed.</summary>
    internal void ResumeAfterFixedStep() => Resume(SequenceWait.FixedStep, clock.FixedStepCount);

    /// <summary>Resumes the sequences waiting for this frame or for a time that has come.</summary>
    internal void ResumeInFrame()
    {
        Resume(SequenceWait.Frame, clock.FrameCount);
        Resume(SequenceWait.Time, clock.Time);
    }

    private void Resume(SequenceWait kind, double now)
    {
        // Sequences started while resuming are appended and wait for a later phase, so a snapshot count suffices.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsFinished || s.WaitKind != kind || s.ResumeAt > now)
            {
                continue;
            }

            if (!Advance(s))
            {
                s.IsFinished = true;
            }
        }

        running.RemoveAll(static s => s.IsFinished);
    }

    /// <summary>Runs one step of the routine; false when it ended, failed or lost its owner.</summary>
    private bool Advance(Sequence s)
    {
        if (s.IsFinished || s.Owner.IsDestroyed || s.Owner.GameObject.IsRemoved)
        {
            return false;
        }

        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            log.Error($"Sequence {DescribeRoutine(s.Routine)} of {s.Owner} failed and was abandoned", e);
            return false;
        }

        if (!more || s.IsFinished)
        {
            return false;
        }

        switch (s.Routine.Current)
        {
            case WaitForSeconds w:
                s.WaitKind = SequenceWait.Time;
                s.ResumeAt = clock.Time + w.Seconds;
                break;
            case var f when Wait.IsFrame(f):
                s.WaitKind = SequenceWait.Frame;
                s.ResumeAt = clock.FrameCount + 1;
                break;
            case var n when Wait.IsFixedStep(n):
                s.WaitKind = SequenceWait.FixedStep;
                s.ResumeAt = clock.FixedStepCount + 1;
                break;
            default:
                // A value the engine does not know (a number, a task, a second routine) would otherwise be
                // read as a fixed step without a word, and the sequence would run at the wrong pace.
                log.Error($"Sequence {DescribeRoutine(s.Routine)} of {s.Owner} yielded {Describe(s.Routine.Current)}, which is no wait; it was stopped (yield null, Wait.FixedStep, Wait.Frame or Wait.Seconds)");
                return false;
        }

        return true;
    }

    private static string Describe(object? value) => value is null ? "null" : $"a {value.GetType().Name} ({value})";

    private static string DescribeRoutine(IEnumerator routine)
    {
        var name = routine.GetType().Name;
        var open = name.IndexOf('<', StringComparison.Ordinal);
        var close = name.IndexOf('>', StringComparison.Ordinal);
        return open >= 0 && close > open ? name[(open + 1)..close] : name;
    }
}
