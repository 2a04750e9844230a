using System.Reflection;
using System.Runtime.CompilerServices;
using Emberwake.Engine;

namespace Emberwake.Desktop;

/// <summary>
/// Creates the game session on a worker thread while raylib opens the window, and runs the first frame's
/// engine tick there as well: the engine and the game's content need no window, and opening one is mostly
/// waiting on the display. The input stays shut until the window is up (<see cref="Finish"/>), so the worker
/// never calls into raylib; the first tick sees no input, as the first frame of a window does. Nothing else
/// touches the session until <see cref="Finish"/> hands it over, so it is used from one thread at a time.
/// </summary>
public sealed class EarlySession
{
    private readonly Task<(GameSession? Session, string Error)> _work;
    private readonly InputGate _gate;
    private readonly bool _ticks;

    private EarlySession(Task<(GameSession? Session, string Error)> work, InputGate gate, bool ticks)
    {
        _work = work;
        _gate = gate;
        _ticks = ticks;
    }

    /// <summary>True when the session <see cref="Finish"/> hands over has run frame 1's tick: the window's first frame only draws.</summary>
    public bool FirstFrameTicked { get; private set; }

    /// <summary>
    /// Starts the worker. With <paramref name="tickFirstFrame"/> it also runs frame 1's tick, at the window's
    /// requested size and with frame 1's time step (<see cref="WindowRunner.FrameDelta"/> of a frame that took no time).
    /// With <paramref name="jitProfileFolder"/> the worker first starts the JIT profile there
    /// (<see cref="WindowRunner.RecordJitProfile"/>), which takes a few milliseconds the window need not wait for.
    /// </summary>
    public static EarlySession Begin(DesktopOptions options, IInputSource input, bool tickFirstFrame = true, string? jitProfileFolder = null)
    {
        var gate = new InputGate(input);
        return new EarlySession(
            Task.Run(() =>
            {
                if (jitProfileFolder is not null)
                {
                    WindowRunner.RecordJitProfile(jitProfileFolder);
                }

                var session = SessionSetup.Create(options, gate, replay: null, out var error);
                if (session is not null)
                {
                    if (tickFirstFrame)
                    {
                        // The tick builds the Main scene: the longest part of the first frame.
                        Screen.SetSize(options.Width, options.Height);
                        session.Tick(WindowRunner.FrameDelta(options, 0f));
                    }

                    // The window takes longer to open than this takes.
                    Input.GlfwMouseHook.Prepare();
                    Prepare(typeof(EarlySession).Assembly);
                    Prepare(typeof(Content.Scenes.MainScene).Assembly);
                }

                return (session, error);
            }),
            gate,
            tickFirstFrame);
    }

    /// <summary>
    /// Waits for the session and opens its input (call once the window is up); null with the reason when it could
    /// not be created. Rethrows what the worker threw.
    /// </summary>
    public GameSession? Finish(out string error)
    {
        var (session, reason) = _work.GetAwaiter().GetResult();
        _gate.Open = true;
        FirstFrameTicked = _ticks && session is not null;
        error = reason;
        return session;
    }

    /// <summary>The window did not open: the session is closed as soon as it exists.</summary>
    public void Abandon()
    {
        try
        {
            var (session, _) = _work.GetAwaiter().GetResult();
            session?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("Emberwake could not close the game it had started: {0}", e.Message);
        }
    }

    /// <summary>Compiles an assembly's methods ahead of the first frame, which would otherwise wait for each.</summary>
    private static void Prepare(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsInterface)
            {
                continue;
            }

            foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
                {
                    // A method the JIT will not take ahead of time is compiled on its first call, as usual.
                }
            }
        }
    }

    /// <summary>The device's input, passed on only once the window is up (raylib's input state belongs to the window thread).</summary>
    private sealed class InputGate(IInputSource device) : IInputSource
    {
        public volatile bool Open;

        public void Read(ref InputFrame frame)
        {
            if (Open)
            {
                device.Read(ref frame);
            }
        }
    }
}
