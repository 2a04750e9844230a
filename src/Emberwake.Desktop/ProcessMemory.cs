using System.Globalization;
using System.Runtime.InteropServices;

namespace Emberwake.Desktop;

/// <summary>
/// The process's resident memory as the kernel splits it, and the native heap's trim: what a long run reads to
/// tell memory in use from memory an allocator merely keeps.
/// </summary>
internal static class ProcessMemory
{
    private static nint s_mallocTrim;

    /// <summary>
    /// Resident anonymous memory (heaps, JIT code, stacks) and resident file-backed memory (the mapped
    /// assemblies and libraries), in bytes; zeros where the kernel does not say (not Linux).
    /// </summary>
    public static (long Anonymous, long Files) Resident()
    {
        long anonymous = 0, files = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anonymous = Kilobytes(line) * 1024;
                }
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal))
                {
                    files = Kilobytes(line) * 1024;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (0, 0);
        }

        return (anonymous, files);
    }

    /// <summary>
    /// Gives the C heap's free pages back to the system (glibc keeps them in its arenas: the runtime's compiler
    /// frees its scratch there, and the working set would count it for good). False where there is no glibc.
    /// </summary>
    public static unsafe bool TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        if (s_mallocTrim == 0 && !(NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out s_mallocTrim)))
        {
            // Not glibc (musl has no trim): nothing to give back this way.
            return false;
        }

        _ = ((delegate* unmanaged<nuint, int>)s_mallocTrim)(0);
        return true;
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }

}
