using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmoor.Platform.Audio;
using Raylib_cs;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Looping clips as raylib audio streams that the audio thread fills from a <see cref="LoopFeed"/>. raylib's
/// stream callback carries no context, so each of a few fixed slots has its own callback. Slots are taken and
/// given back on the main thread.
/// </summary>
internal static unsafe class MusicStreams
{
    // A scene has one music source playing; a scene change may briefly hold a second.
    private static readonly LoopFeed?[] Feeds = new LoopFeed?[4];

    private static readonly delegate* unmanaged[Cdecl]<void*, uint, void>[] Callbacks = [&Fill0, &Fill1, &Fill2, &Fill3];

    /// <summary>A stream of <paramref name="clip"/> that loops sample-exactly; false when every slot is taken.</summary>
    public static bool TryOpen(AudioClip clip, out AudioStream stream, out LoopFeed feed)
    {
        feed = new LoopFeed(clip);
        stream = default;
        var slot = Array.IndexOf(Feeds, null);
        if (slot < 0)
        {
            return false;
        }

        stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            return false;
        }

        Volatile.Write(ref Feeds[slot], feed);
        Raylib.SetAudioStreamCallback(stream, Callbacks[slot]);
        return true;
    }

    public static void Close(AudioStream stream, LoopFeed feed)
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        var slot = Array.IndexOf(Feeds, feed);
        if (slot >= 0)
        {
            Volatile.Write(ref Feeds[slot], null);
        }
    }

    private static void Fill(int slot, void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (Volatile.Read(ref Feeds[slot]) is { } feed)
        {
            feed.Fill(output);
        }
        else
        {
            output.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill0(void* buffer, uint frames) => Fill(0, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill1(void* buffer, uint frames) => Fill(1, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill2(void* buffer, uint frames) => Fill(2, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill3(void* buffer, uint frames) => Fill(3, buffer, frames);
}
