namespace Quillmoor.Desktop.Reporting;

/// <summary>The probes every run reports with. Later features add theirs here.</summary>
internal static class RunProbes
{
    public static IReadOnlyList<IRunProbe> Create() => [new GameplayProbe(), new EngineDemoProbe()];
}
