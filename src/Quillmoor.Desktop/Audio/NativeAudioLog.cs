using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// ALSA's own complaints (dozens of lines on stderr when a machine has no sound card) go to the game's log
/// at debug level instead. Lines that come before the log exists wait for <see cref="RouteTo"/>. Only on
/// Linux, and only when libasound is there to take the handler.
/// </summary>
internal static unsafe class NativeAudioLog
{
    private const int MaxWaiting = 200;
    private static readonly ConcurrentQueue<string> Waiting = new();
    private static Action<string>? sink;
    private static int installed;

    /// <summary>True once ALSA's error handler is ours.</summary>
    public static bool Installed => Volatile.Read(ref installed) == 2;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.CompareExchange(ref installed, 1, 0) != 0)
        {
            return;
        }

        // The library stays loaded: the handler must outlive every ALSA call.
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
            if (set(&OnError) == 0)
            {
                Volatile.Write(ref installed, 2);
            }
        }
    }

    /// <summary>From now on each line goes to <paramref name="log"/>; the lines waiting go first.</summary>
    public static void RouteTo(Action<string> log)
    {
        Volatile.Write(ref sink, log);
        while (Waiting.TryDequeue(out var line))
        {
            log(line);
        }
    }

    internal static void Report(string line)
    {
        if (Volatile.Read(ref sink) is { } log)
        {
            log(line);
        }
        else if (Waiting.Count < MaxWaiting)
        {
            Waiting.Enqueue(line);
        }
    }

    // ALSA's handler is printf-like; the format is logged as it is, its arguments left out.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(byte* file, int line, byte* function, int error, byte* format)
    {
        try
        {
            Report($"ALSA {Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)?.Trim()} (error {error})");
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost line of ALSA's chatter is no loss.
        }
    }
}
