using System.Globalization;
using System.Runtime.InteropServices;

namespace Emberwake.Desktop;

/// <summary>
/// The process's resident memory as the kernel splits it, and the native heap's trim: what a long run reads to
/// tell memory in use from memory an allocator merely keeps.
/// </summary>
internal static partial class ProcessMemory
{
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
    /// Gives the C heap's free pages back to the system (glibc keeps them per thread arena: the runtime's
    /// background compiler frees its scratch into one and the working set would count it for good).
    /// </summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no trim): nothing to give back this way.
        }
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
