using Quillmoor.Desktop.Hosting;

namespace Quillmoor.Desktop.Tests.Hosting;

/// <summary>The pacer's deadlines on a fake clock: every wait wakes a little late, and frames take as long as a test says.</summary>
public sealed class FramePacerTests
{
    private const long Period = 1000;

    private long now;
    private readonly List<long> wakes = [];

    private FramePacer Pacer(long lateBy) => new(() => now, due =>
    {
        now = Math.Max(now, due) + lateBy;
    });

    private long Frame(FramePacer pacer, long work)
    {
        var delta = pacer.WaitForNextFrame(Period, Period);
        wakes.Add(now);
        now += work;
        return delta;
    }

    [Fact]
    public void Late_wake_ups_do_not_add_up_frame_after_frame()
    {
        var pacer = Pacer(lateBy: 70);
        for (var i = 0; i < 50; i++)
        {
            Frame(pacer, work: 300);
        }

        // Each frame wakes 70 late after its own deadline, never after the previous frame's lateness.
        Assert.Equal(Enumerable.Range(1, 49).Select(k => (k * Period) + 70), wakes.Skip(1));
        Assert.Equal(70, pacer.LastLateness);
    }

    [Fact]
    public void A_frame_that_overran_its_period_is_caught_up_by_the_next_deadline()
    {
        var pacer = Pacer(lateBy: 0);
        Frame(pacer, work: 100);
        Frame(pacer, work: 1500);
        var overrun = Frame(pacer, work: 100);
        var next = Frame(pacer, work: 100);

        // The slow frame is followed at once (no sleep), and the one after it is back on the grid.
        Assert.Equal(1500, overrun);
        Assert.Equal([0, 1000, 2500, 3000], wakes);
        Assert.Equal(500, next);
    }

    [Fact]
    public void A_stall_longer_than_a_period_starts_the_deadlines_afresh_without_a_burst()
    {
        var pacer = Pacer(lateBy: 0);
        Frame(pacer, work: 100);
        Frame(pacer, work: 10_000);
        var stalled = Frame(pacer, work: 100);
        Frame(pacer, work: 100);
        Frame(pacer, work: 100);

        Assert.Equal(10_000, stalled);
        Assert.Equal([0, 1000, 11_000, 12_000, 13_000], wakes);
    }

    [Fact]
    public void The_first_frame_lasts_one_period_and_an_unlimited_rate_never_waits()
    {
        var pacer = Pacer(lateBy: 5);
        Assert.Equal(Period, pacer.WaitForNextFrame(Period, Period));

        now += 123;
        Assert.Equal(123, pacer.WaitForNextFrame(0, Period));
        Assert.Equal(0, pacer.LastLateness);
    }
}
