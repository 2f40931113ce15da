using System.Runtime.InteropServices;

namespace Quillmoor.Platform.Storage;

/// <summary>
/// What a path names, found without opening it: opening a FIFO for reading blocks until a writer comes,
/// and a device can be read for ever. The framework's file attributes call every one of them a normal file.
/// </summary>
internal static class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (or a link to one); otherwise what it is instead
    /// ("a folder", "a FIFO", ...). A path that names nothing is not asked about.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        if (OperatingSystem.IsWindows())
        {
            return File.GetAttributes(path).HasFlag(FileAttributes.Device) ? "a device" : null;
        }

        if (OperatingSystem.IsLinux() && LinuxType(path) is { } type)
        {
            return type switch
            {
                0x8000 => null,
                0x1000 => "a FIFO",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                _ => "not a regular file",
            };
        }

        // Elsewhere the size tells enough: FIFOs, devices and sockets report none, and an empty file
        // holds nothing to read either.
        return new FileInfo(path).Length == 0 ? "empty or not a regular file" : null;
    }

    /// <summary>The file-type bits of the path's mode (links followed), or null when they cannot be had.</summary>
    private static int? LinuxType(string path)
    {
        try
        {
            return statx(AtFdCwd, path, 0, StatxType, out var buffer) == 0 && (buffer.Mask & StatxType) != 0
                ? buffer.Mode & TypeMask
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // NOTE: statx's buffer has the same layout on every Linux architecture, unlike stat's.
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, out StatxBuffer buffer);

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(0)]
        public uint Mask;

        [FieldOffset(28)]
        public ushort Mode;
    }
}
