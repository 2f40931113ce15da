/*
 * Checks that a LoopFeed plays its clip as an unbroken loop when read in uneven blocks, gives
 * silence until the clip is rendered, and can be rewound.
 */
using Quillmoor.Desktop.Audio;
using Quillmoor.Platform.Audio;

namespace Quillmoor.Desktop.Tests.Audio;

public sealed class LoopFeedTests
{
    [Fact]
    public void Two_loops_read_in_odd_blocks_are_the_clip_twice_without_a_gap()
    {
        var samples = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        var feed = new LoopFeed(new AudioClip("ramp", samples));
        var read = new List<float>();
        // The blocks add up to 2000 samples, two whole loops, so the position ends at 0. The third
        // runs from 334 to 1034 and crosses the seam within one Fill.
        foreach (var block in new[] { 333, 1, 700, 512, 454 })
        {
            var buffer = new float[block];
            feed.Fill(buffer);
            read.AddRange(buffer);
        }

        Assert.Equal([.. samples, .. samples], read);
        Assert.Equal(0, feed.Position);
    }

    [Fact]
    public void Until_the_clip_is_rendered_it_is_silent_and_holds_its_place()
    {
        var release = new ManualResetEventSlim();
        var clip = new AudioClip("late", 4, () =>
        {
            release.Wait();
            return [0.1f, 0.2f, 0.3f, 0.4f];
        });
        var feed = new LoopFeed(clip);
        var buffer = new float[3];

        // The render is held at the gate, so this Fill surely comes before there are samples.
        clip.Prepare();
        feed.Fill(buffer);
        Assert.Equal([0f, 0f, 0f], buffer);
        Assert.Equal(0, feed.Position);

        release.Set();
        _ = clip.Samples;
        feed.Fill(buffer);
        Assert.Equal([0.1f, 0.2f, 0.3f], buffer);
    }

    [Fact]
    public void Rewind_starts_the_clip_again()
    {
        var feed = new LoopFeed(new AudioClip("four", [1f, 2f, 3f, 4f]));
        var buffer = new float[3];
        feed.Fill(buffer);

        // Without the rewind the next block would be 4, 1, 2.
        feed.Rewind();
        feed.Fill(buffer);

        Assert.Equal([1f, 2f, 3f], buffer);
    }
}
