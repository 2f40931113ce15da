namespace Quillmoor.Platform;

/// <summary>The kind of device the app runs on (or emulates).</summary>
public enum AppPlatform
{
    Other,
    Android,
    IPhone,
}
