/*
 * Pins down the order of work inside a frame by having scripted components append to one shared
 * list, which is then compared with the expected entries. A test builds a TestEngine, fills a
 * scene through Load, hangs hooks on RecordingBehaviour components and drives time with Step,
 * Frame, RunFrames or RunUntil. Taken together, the expected lists run from start-ups through
 * FixedUpdate, physics, contact reports and sequences to Update, posted continuations and finally
 * destruction or a scene change. Some hooks act on a fixed frame number, so the Step calls before
 * a log.Clear must stay in line with those numbers.
 */
using System.Collections;
using System.Numerics;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Tests.Physics;
using Quillmoor.Platform.Threading;

namespace Quillmoor.Platform.Tests.Scenes;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_steps_contact_reports_come_after_its_physics_and_before_its_sequences_resume()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        // Holds x as seen in FixedUpdate, keyed by step number, so the position before physics can
        // be compared with the one at the report of the same step.
        var xAtStep = new Dictionary<long, float>();
        float xAtReport = float.NaN;
        long reportStep = -1;
        t.Load(scene =>
        {
            scene.Box("Gate", Vector2.Zero, Vector2.One, trigger: true);
            var mover = scene.DynamicBox("Mover", new Vector2(-3f, 0f), Vector2.One);
            mover.Velocity = new Vector2(10f, 0f);
            var r = mover.GameObject.AddComponent<RecordingBehaviour>();
            r.Label = "Mover";
            r.Log = log;
            r.OnStart = b => b.StartSequence(Follow(b, log));
            r.OnFixed = b =>
            {
                // The counter still shows the finished steps while FixedUpdate runs, so one is
                // added to name the step in progress. The contact report and the sequence read the
                // counter after it has moved on and use it as it is.
                var step = b.Engine.Clock.FixedStepCount + 1;
                log.Add($"fixed {step}");
                xAtStep[step] = b.Transform.Position.X;
            };
            r.OnTrigger = (b, _) =>
            {
                reportStep = b.Engine.Clock.FixedStepCount;
                xAtReport = b.Transform.Position.X;
                log.Add($"report {reportStep}");
            };
        });

        // Frames three steps long let several steps share a frame, so the order is checked per
        // step and not just per frame.
        t.Engine.RunUntil(() => reportStep > 0, 200, 3 * t.FixedStep);

        Assert.True(reportStep > 0, "the mover never reached the gate");
        var at = log.IndexOf($"report {reportStep}");
        // The expected run around the report of step N is "fixed N", "Mover.Trigger(Gate)",
        // "report N", "sequence N". The trigger entry sits between because RecordingBehaviour logs
        // the phase before it calls the hook.
        Assert.Equal($"fixed {reportStep}", log[at - 2]);
        Assert.Equal("Mover.Trigger(Gate)", log[at - 1]);
        Assert.Equal($"sequence {reportStep}", log[at + 1]);
        // The report already sees where that step's physics moved the body.
        Assert.True(xAtReport > xAtStep[reportStep] + 0.1f, $"x {xAtReport} at the report, {xAtStep[reportStep]} before the step");
    }

    private static IEnumerator Follow(RecordingBehaviour owner, List<string> log)
    {
        while (true)
        {
            // Yielding before logging keeps the run up to the first yield, made while Start is
            // still executing, out of the log; an entry therefore marks a resume.
            yield return null;
            log.Add($"sequence {owner.Engine.Clock.FixedStepCount}");
        }
    }

    [Fact]
    public void Start_ups_run_before_the_first_step_and_frame_by_start_order_then_creation_order()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        t.Load(scene =>
        {
            // Creation order is made to disagree with StartOrder. First and Second keep the
            // default, which sorts between -1 and 1, and their tie is settled by creation.
            scene.Recorder("Late", log).StartOrder = 1;
            scene.Recorder("Early", log).StartOrder = -1;
            scene.Recorder("First", log);
            scene.Recorder("Second", log);
        });

        t.Step();

        Assert.Equal(["Early.Start", "First.Start", "Second.Start", "Late.Start"], log.Take(4));
        Assert.DoesNotContain(log.Skip(4), e => e.EndsWith(".Start", StringComparison.Ordinal));
        // StartOrder has no say after start-up: FixedUpdate follows creation order, so Late comes
        // first here although it started last.
        Assert.Equal(["Late.Fixed", "Early.Fixed", "First.Fixed", "Second.Fixed"], log.Skip(4).Take(4));
    }

    [Theory]
    [InlineData(0.03f, 5f)]
    [InlineData(0.013f, 0.5f)]
    [InlineData(0.019f, 0.17f)]
    public void Game_time_stays_steps_times_the_step_length_across_a_stall(float frame, float stall)
    {
        using var t = new TestEngine(maxStepsPerFrame: 8);
        t.Load(scene => { });
        var step = t.FixedStep;

        // Ordinary frames leave part of a step in the accumulator; each stall then hits the cap on top of it.
        // Time dropped twice would show as a gap that grows by up to a step with every stall.
        for (var i = 0; i < 60; i++)
        {
            // Every sixth frame is a stall, ten in all. Each stall length is above the cap of 8
            // steps of 0.02 s, which is 0.16 s; the shortest is 0.17 s.
            t.Engine.Frame(i % 6 == 5 ? stall : frame);
            var clock = t.Engine.Clock;
            // What remains is the time not yet turned into steps. Five frames of 0.013 s make
            // 0.065 s, which is three steps of 0.02 s with 0.005 s left. The product is taken in
            // double to keep float rounding from growing with the count.
            var unspent = clock.Time - (clock.FixedStepCount * (double)step);
            // The small negative bound allows for rounding when a frame ends almost exactly on a
            // step.
            Assert.InRange(unspent, -1e-4, step);
        }
    }

    [Theory]
    [InlineData("start")]
    [InlineData("step")]
    [InlineData("frame")]
    [InlineData("sequence")]
    [InlineData("continuation")]
    public void A_component_made_during_a_frame_starts_before_its_first_step_or_frame(string madeIn)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var made = false;
        void Make(RecordingBehaviour maker)
        {
            // OnFixed and OnUpdate hooks run again and again, so the flag limits them to one new
            // component; a second would add its own "New.Start" and spoil the count below.
            if (!made)
            {
                made = true;
                maker.GameObject.Scene.Recorder("New", log);
            }
        }

        IEnumerator MakeInSequence(RecordingBehaviour maker)
        {
            // Without this yield the component would be made inside Start, which repeats the
            // "start" case instead of testing a resumed sequence.
            yield return null;
            Make(maker);
        }

        t.Load(scene =>
        {
            var maker = scene.Recorder("Maker", log);
            switch (madeIn)
            {
                case "start":
                    maker.OnStart = Make;
                    break;
                case "step":
                    maker.OnFixed = Make;
                    break;
                case "frame":
                    maker.OnUpdate = Make;
                    break;
                case "sequence":
                    maker.OnStart = b => b.StartSequence(MakeInSequence(b));
                    break;
                case "continuation":
                    // Posting defers Make until the engine runs its queued continuations. This
                    // relies on the engine having a current synchronization context while Start
                    // runs.
                    maker.OnStart = b => SynchronizationContext.Current!.Post(_ => Make(b), null);
                    break;
            }
        });

        t.Engine.RunFrames(4, 3 * t.FixedStep);

        var mine = log.Where(e => e.StartsWith("New.", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(mine);
        Assert.Equal("New.Start", mine[0]);
        // This overload counts the entries equal to "New.Start", so other phases may follow but a
        // second start fails.
        Assert.Single(mine, "New.Start");
        Assert.Contains("New.Fixed", mine);
        Assert.Contains("New.Update", mine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destruction_takes_effect_at_the_end_of_the_frame(bool componentOnly)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        // Kept apart from the main log so that these observations do not disturb the exact list
        // compared at the end.
        var seenDuringFrame = new List<string>();
        RecordingBehaviour? victim = null;
        t.Load(scene =>
        {
            var killer = scene.Recorder("Killer", log);
            victim = scene.Recorder("Victim", log);
            killer.OnUpdate = b =>
            {
                // The first Step takes care of the start-ups and is cleared from the log; the kill
                // then falls in the second frame.
                if (b.Engine.Clock.FrameCount != 2)
                {
                    return;
                }

                if (componentOnly)
                {
                    RecordingBehaviour.Destroy(victim!);
                }
                else
                {
                    RecordingBehaviour.Destroy(victim!.GameObject);
                    // A destroyed object reports IsDestroyed at once, while Find and GetComponent
                    // go on returning it and its component until the frame ends.
                    seenDuringFrame.Add($"object destroyed {victim.GameObject.IsDestroyed}");
                }

                seenDuringFrame.Add($"found {scene.Find("Victim") != null}");
                seenDuringFrame.Add($"component {victim!.GameObject.GetComponent<RecordingBehaviour>() != null}");
                // Marks where continuations run, which shows that the destruction comes after them
                // and not straight after the Update calls.
                SynchronizationContext.Current!.Post(_ => log.Add("continuation"), null);
            };
        });

        t.Step();
        log.Clear();
        t.Step();

        Assert.Contains("found True", seenDuringFrame);
        Assert.Contains("component True", seenDuringFrame);
        if (!componentOnly)
        {
            Assert.Contains("object destroyed True", seenDuringFrame);
        }

        // The victim still takes its part in this frame; its clean-up comes after the continuations.
        Assert.Equal(["Killer.Fixed", "Victim.Fixed", "Killer.Update", "Victim.Update", "continuation", "Victim.Destroy"], log);
        Assert.True(victim!.IsDestroyed);
        Assert.Null(victim.GameObject.GetComponent<RecordingBehaviour>());
        // Destroying the component alone leaves its object in the scene, so Find still succeeds in
        // that case and fails when the object itself was destroyed.
        Assert.Equal(componentOnly, t.Scene.Find("Victim") != null);

        log.Clear();
        t.Step(3);
        Assert.DoesNotContain(log, e => e.StartsWith("Victim.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_load_requested_mid_frame_replaces_the_scene_at_the_end_of_the_frame_and_stops_its_sequences()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var sceneDuringFrame = string.Empty;
        IEnumerator Forever()
        {
            while (true)
            {
                log.Add("old sequence");
                yield return null;
            }
        }

        IEnumerator Timed()
        {
            // The wait outlasts the old scene, so this sequence is still pending when the load
            // happens and would write its entry later if it survived.
            yield return Quillmoor.Platform.Threading.Wait.Seconds(0.5f);
            log.Add("old timed sequence");
        }

        t.Engine.Scenes.Register("Two", scene => scene.Recorder("New", log));
        t.Load(
            scene =>
            {
                var old = scene.Recorder("Old", log);
                old.OnStart = b =>
                {
                    b.StartSequence(Forever());
                    b.StartSequence(Timed());
                };
                old.OnUpdate = b =>
                {
                    if (b.Engine.Clock.FrameCount == 3)
                    {
                        b.Engine.Scenes.LoadScene("Two");
                        // Read straight after the request, to show that LoadScene only queues the
                        // change and the open scene keeps its name for the rest of the frame.
                        sceneDuringFrame = b.Engine.Scenes.ActiveSceneName;
                    }
                };
                scene.Recorder("Bystander", log);
            },
            "One");

        t.Step(2);
        log.Clear();
        t.Step();

        Assert.Equal("One", sceneDuringFrame);
        Assert.Equal("Two", t.Engine.Scenes.ActiveSceneName);
        // The old scene completes its whole frame, including Bystander, whose Update comes after
        // the request. New has no entry yet because it starts in the following frame.
        Assert.Equal(["Old.Fixed", "Bystander.Fixed", "old sequence", "Old.Update", "Bystander.Update", "Old.Destroy", "Bystander.Destroy"], log);

        log.Clear();
        // Sixty frames of 0.05 s cover 3 s, well past the 0.5 s wait of the timed sequence.
        t.Engine.RunFrames(60, 0.05f);
        // The comparison is case-sensitive: "old" catches the sequences and "Old." the component.
        Assert.DoesNotContain(log, e => e.StartsWith("old", StringComparison.Ordinal) || e.StartsWith("Old.", StringComparison.Ordinal));
        Assert.Equal("New.Start", log[0]);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(3)]
    public void A_long_stall_runs_at_most_the_capped_number_of_steps(int maxSteps)
    {
        using var t = new TestEngine(maxStepsPerFrame: maxSteps);
        var log = new List<string>();
        t.Load(scene => scene.Recorder("R", log));
        t.Step();
        log.Clear();

        // Five seconds would be about 250 steps of 0.02 s, far above either cap.
        t.Engine.Frame(5f);

        Assert.Equal(maxSteps, log.Count(e => e == "R.Fixed"));
        Assert.Equal(maxSteps, t.Engine.LastFrameSteps);
        Assert.True(t.Engine.Clock.IsRunningSlowly);

        // The dropped time is gone for good: the next frame is an ordinary one.
        t.Step();
        Assert.Equal(1, t.Engine.LastFrameSteps);
        Assert.False(t.Engine.Clock.IsRunningSlowly);
    }

    [Fact]
    public void Game_time_skips_the_time_that_a_stall_dropped()
    {
        using var t = new TestEngine(maxStepsPerFrame: 8);
        t.Load(scene => { });
        t.Step();
        var before = t.Engine.Clock.Time;

        t.Engine.Frame(5f);

        // DeltaTime is the time actually simulated, 8 steps of 0.02 s or 0.16 s, and not the 5 s
        // that were passed in.
        Assert.Equal(8 * t.FixedStep, t.Engine.Clock.DeltaTime, 4);
        Assert.Equal(before + (8 * t.FixedStep), t.Engine.Clock.Time, 4);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("step")]
    [InlineData("frame")]
    [InlineData("trigger")]
    [InlineData("sequence")]
    [InlineData("continuation")]
    [InlineData("fire-and-forget")]
    public void An_exception_is_logged_and_abandons_only_its_own_step(string where)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        IEnumerator Failing()
        {
            yield return null;
            // Thrown after a yield, so the failure happens when the engine resumes the sequence
            // and not inside the StartSequence call in Start.
            throw new InvalidOperationException($"boom in {where}");
        }

        IEnumerator Healthy()
        {
            while (true)
            {
                yield return null;
                log.Add("healthy sequence");
            }
        }

        async Task FailLater()
        {
            // The rest of the method resumes through the current synchronization context, after
            // Start has returned. The exception ends up in the task, so it reaches the log by way
            // of Forget.
            await Task.Yield();
            throw new InvalidOperationException($"boom in {where}");
        }

        // Called from several phases but throws in the one under test, which lets a single scene
        // serve all cases.
        void Fail(string phase)
        {
            if (phase == where)
            {
                throw new InvalidOperationException($"boom in {where}");
            }
        }

        t.Load(scene =>
        {
            scene.Box("Gate", new Vector2(0f, 0f), Vector2.One, trigger: true);
            // Covering 1.5 units at 10 units a second takes 0.15 s, about 8 steps, so the trigger
            // fires well within the 20 frames.
            var body = scene.DynamicBox("Thrower", new Vector2(-1.5f, 0f), Vector2.One);
            body.Velocity = new Vector2(10f, 0f);
            var thrower = body.GameObject.AddComponent<RecordingBehaviour>();
            thrower.Label = "Thrower";
            thrower.Log = log;
            thrower.OnStart = b =>
            {
                switch (where)
                {
                    case "sequence":
                        b.StartSequence(Failing());
                        break;
                    case "continuation":
                        SynchronizationContext.Current!.Post(_ => Fail("continuation"), null);
                        break;
                    case "fire-and-forget":
                        FailLater().Forget("failing work");
                        break;
                }

                // The healthy work is set up before Fail("start"), since that throw abandons
                // whatever follows it in Start.
                b.StartSequence(Healthy());
                SynchronizationContext.Current!.Post(_ => log.Add("healthy continuation"), null);
                Fail("start");
            };
            thrower.OnFixed = _ => Fail("step");
            thrower.OnUpdate = _ => Fail("frame");
            thrower.OnTrigger = (_, _) => Fail("trigger");
            // Created after Thrower and so called after it in a phase; an exception that escaped
            // Thrower's call would cost Witness its turn.
            scene.Recorder("Witness", log);
        });

        // Frames exactly one step long make the expected count 20 for steps and frames alike.
        t.Engine.RunFrames(20, t.FixedStep);

        Assert.Contains(t.Errors, e => e.Contains($"boom in {where}", StringComparison.Ordinal));
        Assert.Contains("Witness.Start", log);
        Assert.Equal(20, log.Count(e => e == "Witness.Fixed"));
        Assert.Equal(20, log.Count(e => e == "Witness.Update"));
        // Thrower reaches 20 even when its own hook throws, because the entry is added before the
        // hook runs and a failing component is called again next time.
        Assert.Equal(20, log.Count(e => e == "Thrower.Fixed"));
        Assert.Equal(20, log.Count(e => e == "Thrower.Update"));
        Assert.Contains("Thrower.Trigger(Gate)", log);
        // Start carries the sequence to its first yield, so each of the 20 steps resumes it once.
        Assert.Equal(20, log.Count(e => e == "healthy sequence"));
        Assert.Contains("healthy continuation", log);
    }
}
