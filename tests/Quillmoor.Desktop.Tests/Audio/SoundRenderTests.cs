using System.Buffers.Binary;
using Quillmoor.Desktop.Audio;
using Quillmoor.Game.Content;

namespace Quillmoor.Desktop.Tests.Audio;

public sealed class SoundRenderTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(16.0)]
    [InlineData(32.0)]
    [InlineData(48.0)]
    public void A_busy_moment_of_play_stays_below_full_scale(double musicFrom)
    {
        var mix = SoundRender.BusyMix(musicFrom);

        // Six coins a second, jumps and the lose sound over the music: the limiter has work, and does it.
        Assert.True(mix.Max(MathF.Abs) < 0.9f, $"peak {mix.Max(MathF.Abs)}");
        Assert.True(mix.Max(MathF.Abs) > 0.7f, "the busy case is not busy");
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

            Assert.Equal(2 * GameSounds.Music.SampleCount, WavSamples(Path.Combine(folder, "music-two-loops.wav"), 1));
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
        var file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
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
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(3, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(GameSounds.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        return BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4 / channels;
    }
}
