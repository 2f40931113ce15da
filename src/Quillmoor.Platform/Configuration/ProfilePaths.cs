namespace Quillmoor.Platform.Configuration;

/// <summary>
/// Where a profile (prefs.json, quillmoor.log) lives: the folder the user named (<c>--profile</c> or
/// QUILLMOOR_PROFILE), otherwise the user's config folder: <c>$XDG_CONFIG_HOME/quillmoor</c>, or
/// <c>~/.config/quillmoor</c> when that variable is unset or not an absolute path (as the XDG rules say).
/// On Windows, without XDG_CONFIG_HOME, <c>%APPDATA%\quillmoor</c>.
/// </summary>
public static class ProfilePaths
{
    public const string FolderName = "quillmoor";

    /// <summary>The profile folder the settings ask for, or the default one.</summary>
    public static string Resolve(Settings settings, Func<string, string?> environment)
    {
        var chosen = settings.Has(PlatformSettings.Profile) ? settings.Get(PlatformSettings.Profile).Trim() : string.Empty;
        return chosen.Length > 0 ? Path.GetFullPath(chosen) : Default(environment);
    }

    /// <summary>
    /// Why <paramref name="folder"/> cannot be a profile folder, judged without changing anything on disk;
    /// null when it is a folder or could be made as one.
    /// </summary>
    public static string? Problem(string folder)
    {
        if (File.Exists(folder))
        {
            return $"The profile {folder} is a file, not a folder.";
        }

        for (var above = Path.GetDirectoryName(folder); above != null; above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above))
            {
                return null;
            }

            if (File.Exists(above))
            {
                return $"The profile folder {folder} cannot be made: {above} is a file.";
            }
        }

        return null;
    }

    /// <summary>Makes the profile folder when it is missing; false, with the reason, when it cannot be made.</summary>
    public static bool TryCreate(string folder, out string message)
    {
        message = string.Empty;
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The profile folder {folder} cannot be made: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Why nothing can be saved in the existing <paramref name="folder"/> (read-only, full, gone), found by
    /// writing and removing a small file; null when a save can be written.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                // A few bytes rather than none: a full disk still lets an empty file be made.
                stream.Write("{}\n"u8);
                stream.Flush(flushToDisk: true);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The user's config folder for the game.</summary>
    public static string Default(Func<string, string?> environment)
    {
        if (environment("XDG_CONFIG_HOME") is { Length: > 0 } xdg && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        if (OperatingSystem.IsWindows() && Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) is { Length: > 0 } appData)
        {
            return Path.Combine(appData, FolderName);
        }

        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", FolderName);
    }
}
