using Quillmoor.Platform;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Watches a run from the host's side and adds its findings to the report. Called on the main thread,
/// outside the timed part of the frame; game code never sees it.
/// </summary>
internal interface IRunProbe
{
    /// <summary>After every frame (after drawing).</summary>
    void AfterFrame(Engine engine)
    {
    }

    /// <summary>At exit, before the engine closes.</summary>
    void Contribute(RunReport report, Engine engine);
}
