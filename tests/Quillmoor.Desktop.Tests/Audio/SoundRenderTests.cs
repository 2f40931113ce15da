/*
 * Checks the game's sounds as they are rendered offline: how loud a busy mix gets, and what the
 * --render-sounds command writes. The command is run in this process through Program.Run, and its
 * WAV files are then measured by reading their headers with WavSamples.
 */
using System.Buffers.Binary;
using Quillmoor.Desktop.Audio;
using Quillmoor.Game.Content;

namespace Quillmoor.Desktop.Tests.Audio;

public sealed class SoundRenderTests
{
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(16.0, 1)]
    [InlineData(32.0, 1)]
    [InlineData(48.0, 1)]
    [InlineData(0.0, 2)]
    [InlineData(48.0, 3)]
    public void A_busy_moment_of_play_stays_below_full_scale(double musicFrom, int coinsAtOnce)
    {
        // Both calls mix the same moment and differ just in the limiter, so the first shows that
        // there really was something to limit.
        var raw = SoundRender.BusyMix(musicFrom, coinsAtOnce, limit: false).Max(MathF.Abs);
        var limited = SoundRender.BusyMix(musicFrom, coinsAtOnce, limit: true).Max(MathF.Abs);

        // Six coins a second, jumps and the lose sound over the music pile up past the output's ceiling;
        // through the limiter they stay at it, clear of full scale.
        Assert.True(raw > 0.89f, $"the busy case peaks at only {raw} before the limiter");
        // The lower bound catches a limiter that turns the mix down too far; the 1e-6 leaves room
        // for float rounding.
        Assert.InRange(limited, 0.85f, 0.89f + 1e-6f);
    }

    [Fact]
    public void The_render_command_writes_every_clip_and_two_loops_of_the_music()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillmoor-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var exit = Program.Run(["--render-sounds", folder], _ => null);

            Assert.Equal(0, exit);
            foreach (var clip in GameSounds.All)
            {
                Assert.Equal(clip.SampleCount, WavSamples(Path.Combine(folder, clip.Name + ".wav"), 1));
            }

            Assert.Equal(2 * GameSounds.MainSoundTrack.SampleCount, WavSamples(Path.Combine(folder, "music-two-loops.wav"), 1));
            // Eight seconds of sound in stereo, where the clips and the music are mono.
            Assert.Equal(8 * GameSounds.SampleRate, WavSamples(Path.Combine(folder, "busy-mix.wav"), 2));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void The_render_command_says_why_when_it_cannot_write()
    {
        // GetTempFileName creates the file, so the path handed over as a folder is already taken.
        var file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
            // Console.Error belongs to the whole process, so it is put back even if the run
            // throws.
            var before = Console.Error;
            Console.SetError(error);
            int exit;
            try
            {
                exit = Program.Run(["--render-sounds", file], _ => null);
            }
            finally
            {
                Console.SetError(before);
            }

            Assert.Equal(1, exit);
            Assert.Contains(file, error.ToString());
            // Lines of a .NET stack trace start this way: the user gets a message, not a trace.
            Assert.DoesNotContain("   at ", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Frames in a 32-bit float WAV file with <paramref name="channels"/> channels at the game's rate.</summary>
    private static int WavSamples(string path, int channels)
    {
        // Reads fixed offsets, which holds while a 16-byte format chunk is followed directly by
        // the data chunk. Format 3 is IEEE float, and offset 40 holds the data size in bytes: 64
        // bytes in 2 channels are 64 / 4 / 2 = 8 frames.
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(3, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(GameSounds.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        return BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4 / channels;
    }
}
