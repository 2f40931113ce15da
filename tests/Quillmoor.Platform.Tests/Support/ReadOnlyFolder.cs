namespace Quillmoor.Tests.Support;

/// <summary>
/// Makes a folder refuse new entries, renames and removals for as long as it lives. Permission bits do it
/// for a normal user; root ignores them, so there the folder is made immutable instead. Skips the test
/// where neither works (Windows, a file system without the immutable flag).
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private const UnixFileMode ReadAndEnter = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
    private readonly string folder;
    private readonly UnixFileMode before;
    private bool immutable;

    public ReadOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new SkipException("a read-only folder is made with Unix permissions");
        }

        this.folder = folder;
        before = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, ReadAndEnter);
        if (CanWrite())
        {
            immutable = Run("chattr", "+i", folder);
            if (!immutable || CanWrite())
            {
                Dispose();
                throw new SkipException("this folder stays writable here (root without chattr +i)");
            }
        }
    }

    public void Dispose()
    {
        if (immutable)
        {
            Run("chattr", "-i", folder);
            immutable = false;
        }

        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, before);
        }
    }

    private bool CanWrite()
    {
        var probe = Path.Combine(folder, ".write-probe");
        try
        {
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string tool, params string[] arguments)
    {
        try
        {
            return ChildProcess.Run(tool, arguments, TimeSpan.FromSeconds(30)).ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
