using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Emberwake.Desktop.Input;

/// <summary>
/// Sees every mouse button press and release as the window system delivers it. raylib records only the
/// button state at each frame, so a click whose press and release fall between two frames is lost there.
/// raylib links GLFW in without exporting it; the hook finds GLFW's own glfwSetMouseButtonCallback in the
/// library's symbol table, installs a callback that notes the edge and hands on to raylib's.
/// Where that is not possible (another platform, a stripped library) the program runs without it.
/// </summary>
public static unsafe class GlfwMouseHook
{
    private const string Exported = "GetWindowHandle";
    private const string SetCallback = "glfwSetMouseButtonCallback";

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;
    private static IntPtr s_window;
    private static readonly Lazy<(IntPtr Function, string Reason)> s_located = new(() => (Locate(out var reason), reason));

    /// <summary>True while the hook is on the window raylib has open.</summary>
    public static bool Installed => s_window != IntPtr.Zero && s_window == (IntPtr)Raylib.GetWindowHandle();

    /// <summary>
    /// Finds GLFW's function in raylib's library file, which <see cref="TryInstall"/> then only calls: reading the
    /// symbol table needs no window, so a start does it on a worker while the window opens. Any thread, once or more.
    /// </summary>
    public static void Prepare()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = s_located.Value;
        }
    }

    /// <summary>Call once the window is open. Returns false, with the reason, when the hook could not be set.</summary>
    public static bool TryInstall(out string reason)
    {
        reason = string.Empty;
        if (Installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            reason = "only needed and known on Linux";
            return false;
        }

        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            reason = "no window";
            return false;
        }

        var (setCallback, problem) = s_located.Value;
        if (setCallback == IntPtr.Zero)
        {
            reason = problem;
            return false;
        }

        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback;
        s_raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        s_window = window;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        RaylibInputSource.NoteMouseButton(button, action);
        if (s_raylibCallback is not null)
        {
            s_raylibCallback(window, button, action, mods);
        }
    }

    /// <summary>Finds the function from the symbol table, checked against an exported function of the same library.</summary>
    private static IntPtr Locate(out string reason)
    {
        reason = string.Empty;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Exported, out var exported))
        {
            reason = "raylib's library was not found";
            return IntPtr.Zero;
        }

        var path = MappedFile(exported);
        if (path is null)
        {
            reason = "raylib's library file was not found among the process's mappings";
            return IntPtr.Zero;
        }

        try
        {
            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), Exported, SetCallback);
            if (!symbols.TryGetValue(Exported, out var exportedValue) || !symbols.TryGetValue(SetCallback, out var setValue))
            {
                reason = $"{path} has no symbol table with {SetCallback}";
                return IntPtr.Zero;
            }

            return (IntPtr)((long)exported - (long)exportedValue + (long)setValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"{path} could not be read: {e.Message}";
            return IntPtr.Zero;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(IntPtr address)
    {
        var target = (ulong)(long)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash < 0 || space < dash || slash < 0
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            if (target >= start && target < end)
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }
}
