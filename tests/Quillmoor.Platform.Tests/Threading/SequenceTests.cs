/*
 * Checks when sequences, which are iterators started by a behaviour, run and resume within the
 * engine's frames. The yielded value decides: null waits for the next fixed step, Wait.Seconds for
 * game time and Wait.Frame for the next frame, while other values end the sequence with an error.
 * Most checks compare the order of entries in a log shared by the routine and a
 * RecordingBehaviour, or clock values noted at each resume.
 */
using System.Collections;
using System.Numerics;
using Quillmoor.Platform.Tests.Physics;
using Quillmoor.Platform.Tests.Scenes;
using Quillmoor.Platform.Threading;

namespace Quillmoor.Platform.Tests.Threading;

public sealed class SequenceTests
{
    [Fact]
    public void The_first_step_runs_inside_the_call_that_starts_it()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        IEnumerator Routine()
        {
            log.Add("first step");
            yield return null;
            log.Add("second step");
        }

        t.Load(scene => scene.Recorder("Owner", log).OnStart = b =>
        {
            log.Add("before");
            b.StartSequence(Routine());
            log.Add("after");
        });
        t.Step();

        // "first step" lies between "before" and "after", so StartSequence runs the routine up to
        // its first yield before it returns. The rest follows after the owner's first fixed step.
        Assert.Equal(["Owner.Start", "before", "first step", "after", "Owner.Fixed", "second step"], log.Take(6));
    }

    [Theory]
    [InlineData(1)]
    [InlineData("a text")]
    [InlineData(2.5f)]
    public void A_yield_of_something_that_is_no_wait_stops_the_sequence_with_a_clear_error(object yielded)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        IEnumerator Routine()
        {
            log.Add("first step");
            yield return yielded;
            log.Add("never");
        }

        t.Load(scene => scene.Recorder("Owner", log).OnStart = b => b.StartSequence(Routine()));
        // Five steps leave ample time for a sequence that wrongly carried on to log "never", or
        // for the error to be reported again and break Assert.Single.
        t.Step(5);

        Assert.DoesNotContain("never", log);
        var error = Assert.Single(t.Errors);
        Assert.Contains("which is no wait", error, StringComparison.Ordinal);
        Assert.Contains(yielded.GetType().Name, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_null_yield_resumes_once_per_fixed_step_after_that_steps_physics()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var falling = new List<(float Before, float After)>();
        // Shared by both callbacks: OnFixed stores the height before physics moves the body, and
        // the routine reads it on resuming.
        float before = 0;
        IEnumerator Routine(RecordingBehaviour owner)
        {
            while (true)
            {
                yield return null;
                log.Add("resumed");
                falling.Add((before, owner.Transform.Position.Y));
            }
        }

        t.Load(scene =>
        {
            var body = scene.DynamicBox("Faller", new Vector2(0f, 100f), Vector2.One, gravityScale: 1f);
            // Starts with a downward speed, so the height already drops clearly in the first step.
            body.Velocity = new Vector2(0f, -5f);
            var r = body.GameObject.AddComponent<RecordingBehaviour>();
            r.Log = log;
            r.Label = "Faller";
            r.OnStart = b => b.StartSequence(Routine(b));
            r.OnFixed = b => before = b.Transform.Position.Y;
        });

        // Four frames of three fixed steps each give the 12 resumes expected below. A sequence
        // that resumed once per frame would give 4.
        t.Engine.RunFrames(4, 3 * t.FixedStep);

        Assert.Equal(12, log.Count(e => e == "resumed"));
        // Skips the "Faller.Start" entry and takes the first frame: three pairs of fixed step and
        // resume, then one update.
        var perFrame = string.Join(",", log.Skip(1).Take(7));
        Assert.Equal("Faller.Fixed,resumed,Faller.Fixed,resumed,Faller.Fixed,resumed,Faller.Update", perFrame);
        // A height below the stored one proves that the step's physics had run before the sequence
        // resumed.
        Assert.All(falling, f => Assert.True(f.After < f.Before, $"resumed at y {f.After}, before the step {f.Before}"));
    }

    [Fact]
    public void A_sequence_started_from_a_trigger_report_resumes_after_the_next_step()
    {
        using var t = new TestEngine();
        long reportStep = -1;
        var resumedAt = new List<long>();
        IEnumerator Routine(RecordingBehaviour owner)
        {
            yield return null;
            resumedAt.Add(owner.Engine.Clock.FixedStepCount);
        }

        t.Load(scene =>
        {
            scene.Box("Gate", Vector2.Zero, Vector2.One, trigger: true);
            var body = scene.DynamicBox("Mover", new Vector2(-2f, 0f), Vector2.One);
            body.Velocity = new Vector2(10f, 0f);
            var r = body.GameObject.AddComponent<RecordingBehaviour>();
            // Starts the routine from inside the trigger report, which comes after that step's
            // OnFixed calls. The null yield must not be satisfied by the step still in progress.
            r.OnTrigger = (b, _) =>
            {
                reportStep = b.Engine.Clock.FixedStepCount;
                b.StartSequence(Routine(b));
            };
        });

        // With four fixed steps in a frame, resuming after the next step can be told apart from
        // resuming in the next frame.
        t.Engine.RunFrames(30, 4 * t.FixedStep);

        Assert.True(reportStep > 0);
        // Comparing the whole list also shows that the trigger was reported once and the routine
        // resumed once.
        Assert.Equal([reportStep + 1], resumedAt);
    }

    /// <summary>
    /// The cases are a wait of several whole frames, a frame length that does not divide the wait
    /// evenly in binary, and a wait shorter than one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(1f, 1f / 70f)]
    [InlineData(0.03f, 0.05f)]
    public void Wait_seconds_resumes_in_the_first_frame_after_that_much_game_time(float seconds, float frame)
    {
        using var t = new TestEngine();
        double startedAt = -1;
        double resumedAt = -1;
        IEnumerator Routine(RecordingBehaviour owner)
        {
            startedAt = owner.Engine.Clock.Time;
            yield return Wait.Seconds(seconds);
            resumedAt = owner.Engine.Clock.Time;
        }

        t.Load(scene => scene.Recorder("Owner", []).OnStart = b => b.StartSequence(Routine(b)));
        // Runs five frames more than the wait needs when rounded down. For 0.03 s with frames of
        // 0.05 s the quotient is cut to 0, so five frames run.
        t.Engine.RunFrames((int)(seconds / frame) + 5, frame);

        Assert.True(resumedAt >= startedAt + seconds - 1e-6, $"resumed at {resumedAt}, started at {startedAt}");
        // Together the two checks allow one frame's width. With a wait of 0.03 s and frames of
        // 0.05 s, the resume must come from 0.03 s up to just under 0.08 s after the start; one
        // frame later, at 0.10 s, is too late. The small tolerance absorbs rounding.
        Assert.True(resumedAt < startedAt + seconds + frame - 1e-6, $"resumed at {resumedAt}, started at {startedAt}");
    }

    [Fact]
    public void Wait_frame_resumes_in_the_next_frame_after_its_per_frame_work()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        IEnumerator Routine(RecordingBehaviour owner)
        {
            while (true)
            {
                log.Add($"sequence {owner.Engine.Clock.FrameCount}");
                yield return Wait.Frame;
            }
        }

        t.Load(scene =>
        {
            var r = scene.Recorder("Owner", log);
            r.OnUpdate = b =>
            {
                log.Add($"frame {b.Engine.Clock.FrameCount}");
                // Starting in frame 2 rather than in OnStart puts the first entry inside an
                // update. "sequence 2" is then logged by the StartSequence call itself, and the
                // later entries by resumes.
                if (b.Engine.Clock.FrameCount == 2)
                {
                    b.StartSequence(Routine(b));
                }
            };
        });

        t.Engine.RunFrames(4, 0.001f);

        // Drops the recorder's own "Owner." entries, so that the list shows how updates and
        // resumes alternate.
        Assert.Equal(["frame 1", "frame 2", "sequence 2", "frame 3", "sequence 3", "frame 4", "sequence 4"], log.Where(e => !e.StartsWith("Owner.", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("stopped")]
    public void A_sequence_stops_with_its_owner(string how)
    {
        using var t = new TestEngine();
        var resumes = 0;
        IEnumerator Routine()
        {
            while (true)
            {
                resumes++;
                yield return null;
            }
        }

        RecordingBehaviour? owner = null;
        t.Load(scene => owner = scene.Recorder("Owner", []));
        // Lets the owner start first, so that the sequence below begins on a running behaviour
        // between two frames.
        t.Step();
        using (t.Engine.Enter())
        {
            // The first step runs inside this call, so resumes is already 1 before the owner is
            // destroyed or the sequence stopped.
            var sequence = owner!.StartSequence(Routine());
            switch (how)
            {
                case "object":
                    RecordingBehaviour.Destroy(owner.GameObject);
                    break;
                case "component":
                    RecordingBehaviour.Destroy(owner);
                    break;
                default:
                    owner.StopSequence(sequence);
                    break;
            }
        }

        t.Step(5);

        // Stopping acts at once and leaves the count at 1. Destroying takes effect at the end of
        // the next frame, whose fixed step still resumes the sequence once, which makes 2.
        Assert.Equal(how == "stopped" ? 1 : 2, resumes);
        // The scene must also let go of the ended sequence instead of keeping it in its list.
        Assert.Equal(0, t.Scene.Sequences.Count);
    }
}
