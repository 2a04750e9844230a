using System.Runtime.InteropServices;

namespace Emberwake.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so a rename done just before survives a power cut. Only Unix
/// needs it; elsewhere it does nothing.
/// </summary>
public static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>Best effort: returns false when the folder could not be flushed.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var fd = NativeOpen(folder, ReadOnly);
        if (fd < 0)
        {
            return false;
        }

        var ok = NativeFsync(fd) == 0;
        _ = NativeClose(fd);
        return ok;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);
}
