using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Web;

namespace Quillmoor.Platform;

/// <summary>What a host gives its engine. Everything but the profile folder has a headless default.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of prefs.json and the log file.</summary>
    public required string ProfileDirectory { get; init; }

    public Settings? Settings { get; init; }

    public IInputSource? Input { get; init; }

    public IAudioBackend? Audio { get; init; }

    public AdService? Ads { get; init; }

    public IWebClient? Web { get; init; }

    public IUrlLauncher? Urls { get; init; }

    /// <summary>Seed of the shared float generator; null seeds from the system.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Local date and time; tests set their own.</summary>
    public Func<DateTime>? LocalNow { get; init; }

    /// <summary>Millisecond tick count; tests set their own.</summary>
    public Func<long>? TickCount { get; init; }

    /// <summary>Extra log sinks (standard error, a memory sink for tests).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>Also write the log to quillmoor.log in the profile folder.</summary>
    public bool LogToFile { get; init; }

    /// <summary>Prefs saves are written by a writer thread, in order; the frame only hands the content over.</summary>
    public bool BackgroundPrefsWrites { get; init; }

    /// <summary>Most fixed steps one frame may run; time beyond them is dropped.</summary>
    public int MaxStepsPerFrame { get; init; } = 8;
}
