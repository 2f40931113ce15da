namespace Quillmoor.Platform.Device;

/// <summary>The kind of device the app runs on (or emulates).</summary>
public enum AppPlatform
{
    Other,
    Android,
    IPhone,
}
