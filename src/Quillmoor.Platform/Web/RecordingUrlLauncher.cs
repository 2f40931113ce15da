namespace Quillmoor.Platform.Web;

/// <summary>Opens nothing; keeps the addresses (headless runs and tests).</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    public void Open(string url) => Opened.Add(url);
}
