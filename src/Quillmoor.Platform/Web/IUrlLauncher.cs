namespace Quillmoor.Platform.Web;

/// <summary>Opens an address with the system's handler (the browser, or a service's app).</summary>
public interface IUrlLauncher
{
    void Open(string url);
}
