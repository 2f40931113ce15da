/*
 * Checks where and when code after an await resumes in the engine: on the main thread, in a phase
 * between a frame's updates and its clean-up. Work starts in a recorder's OnStart, the answer
 * comes from another thread or a timer, and RunUntil keeps running frames until it has arrived.
 * Order is read from a shared log or from the frame numbers noted by the continuations.
 */
using Quillmoor.Platform.Tests.Scenes;
using Quillmoor.Platform.Threading;

namespace Quillmoor.Platform.Tests.Threading;

public sealed class AwaitTests
{
    private sealed class Resumption
    {
        public long StartFrame { get; set; }

        /// <summary>
        /// Stays at -1 until the continuation has run, which is the condition RunUntil waits for.
        /// </summary>
        public long Frame { get; set; } = -1;

        public int ThreadId { get; set; }

        public Engine? Engine { get; set; }
    }

    /// <summary>Background work that answers only once <paramref name="gate"/> opens, so the answer cannot beat the first frame.</summary>
    private static Task Answer(string kind, ManualResetEventSlim gate) => kind switch
    {
        "delay" => Task.Run(async () =>
        {
            gate.Wait();
            await Task.Delay(30);
        }),
        "other-thread" => CompletedFromAnotherThread(gate),
        "thread-pool" => Task.Run(gate.Wait),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Completes the task on a plain thread outside the pool. A continuation that ran directly
    /// inside SetResult would record that thread's id and fail the comparison with the main thread.
    /// </summary>
    private static Task CompletedFromAnotherThread(ManualResetEventSlim gate)
    {
        var source = new TaskCompletionSource();
        new Thread(() =>
        {
            gate.Wait();
            source.SetResult();
        }).Start();
        return source.Task;
    }

    /// <summary>Runs frames until <paramref name="done"/>, letting real time pass for the background work.</summary>
    private static void RunUntil(TestEngine t, Func<bool> done)
    {
        // The limit turns a lost continuation into a failure instead of a hang: 5000 frames with a
        // sleep of at least about 1 ms each give the work some five seconds.
        for (var i = 0; i < 5000 && !done(); i++)
        {
            t.Engine.Frame(t.FixedStep);
            Thread.Sleep(1);
        }

        Assert.True(done(), "the awaited work never came back");
    }

    [Theory]
    [InlineData("delay")]
    [InlineData("other-thread")]
    [InlineData("thread-pool")]
    public void An_await_resumes_on_the_main_thread_in_a_later_frame_in_the_continuations_phase(string kind)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var seen = new Resumption();
        using var gate = new ManualResetEventSlim();
        async Task Work(RecordingBehaviour owner)
        {
            seen.StartFrame = owner.Engine.Clock.FrameCount;
            await Answer(kind, gate);
            seen.Frame = owner.Engine.Clock.FrameCount;
            seen.ThreadId = Environment.CurrentManagedThreadId;
            seen.Engine = Engine.CurrentOrNull;
            log.Add($"continuation {seen.Frame}");
        }

        t.Load(scene =>
        {
            var r = scene.Recorder("Owner", log);
            r.OnStart = b => Work(b).Forget("test work");
            r.OnUpdate = b => log.Add($"frame work {b.Engine.Clock.FrameCount}");
            // Leaves a "Doomed.Destroy" entry near the end of each frame, as a marker that the
            // continuation's log entry can be compared with.
            scene.Recorder("Doomed", log).OnUpdate = b =>
            {
                // Destroyed every frame in which it runs: its clean-up marks the end of that frame.
                RecordingBehaviour.Destroy(b.GameObject);
                // The replacement takes over the same handler, so the marker appears again in the
                // next frame.
                b.GameObject.Scene.Recorder("Doomed", log).OnUpdate = b.OnUpdate;
            };
        });

        // The gate is still closed during this step, so Work has noted StartFrame and is suspended
        // before any answer can exist.
        t.Step();
        gate.Set();
        RunUntil(t, () => seen.Frame >= 0);

        Assert.Equal(Environment.CurrentManagedThreadId, seen.ThreadId);
        Assert.True(seen.Frame > seen.StartFrame);
        Assert.Same(t.Engine, seen.Engine);
        var at = log.IndexOf($"continuation {seen.Frame}");
        Assert.True(log.IndexOf($"frame work {seen.Frame}") < at, "the continuation ran before the frame's per-frame work");
        // The entry right after the continuation must be the clean-up. Together with the check
        // above, this pins the continuation between the frame's updates and its destructions.
        Assert.Equal("Doomed.Destroy", log[at + 1]);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Work_queued_while_the_continuations_run_waits_for_the_next_frame()
    {
        using var t = new TestEngine();
        var frames = new List<string>();
        async Task Work(RecordingBehaviour owner)
        {
            // Brings the method into the continuations phase, so that the two items below are
            // queued while that phase is running.
            await Task.Delay(10);
            frames.Add($"first {owner.Engine.Clock.FrameCount}");
            SynchronizationContext.Current!.Post(_ => frames.Add($"posted {owner.Engine.Clock.FrameCount}"), null);
            await Task.Yield();
            frames.Add($"yielded {owner.Engine.Clock.FrameCount}");
        }

        t.Load(scene => scene.Recorder("Owner", []).OnStart = b => Work(b).Forget("test work"));
        RunUntil(t, () => frames.Count == 3);

        var first = long.Parse(frames[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        // If the first entry came in frame 7, the other two must both come in frame 8, in the
        // order they were queued. Running them in the same pass would let work that keeps queueing
        // itself hold up the frame for ever.
        Assert.Equal([$"first {first}", $"posted {first + 1}", $"yielded {first + 1}"], frames);
    }

    [Fact]
    public void A_failure_after_an_await_is_logged_and_the_game_goes_on()
    {
        using var t = new TestEngine();
        var after = false;
        // An async void method returns no task that could be observed, so its exception goes to
        // the synchronization context, and the engine has to log it from there.
        async void Handler()
        {
            await Task.Delay(5);
            throw new InvalidOperationException("lost answer");
        }

        // Shows that the failure does not stop other awaited work from resuming.
        async Task Other()
        {
            await Task.Delay(20);
            after = true;
        }

        t.Load(scene => scene.Recorder("Owner", []).OnStart = _ =>
        {
            Handler();
            Other().Forget("other");
        });
        // The two timers may come back in either order on a busy machine: wait for both.
        RunUntil(t, () => after && t.Errors.Any(e => e.Contains("lost answer", StringComparison.Ordinal)));

        Assert.True(after);
        Assert.Contains(t.Errors, e => e.Contains("lost answer", StringComparison.Ordinal));
    }
}
