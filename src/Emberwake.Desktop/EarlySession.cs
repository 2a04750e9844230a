using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Emberwake.Engine;

namespace Emberwake.Desktop;

/// <summary>
/// Creates the game session on a worker thread while raylib opens the window, and runs the first frame's
/// engine tick there as well: the engine and the game's content need no window, and opening one is mostly
/// waiting on the display. The input stays shut until the window is up (<see cref="Finish"/>), so the worker
/// never calls into raylib; the first tick sees no input, as the first frame of a window does. Nothing else
/// touches the session until <see cref="Finish"/> hands it over, so it is used from one thread at a time.
/// </summary>
public sealed class EarlySession : IDisposable
{
    private readonly InputGate _gate;
    private readonly bool _ticks;
    private readonly TaskCompletionSource<DataFolderAccess?> _folder = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ManualResetEventSlim _done = new();
    private readonly ManualResetEventSlim _startOver = new();
    private Thread _worker = null!;
    private (GameSession? Session, string Error) _result;
    private ExceptionDispatchInfo? _failure;
    private volatile bool _stopping;
    private string? _profileFolder;

    private EarlySession(InputGate gate, bool ticks)
    {
        _gate = gate;
        _ticks = ticks;
    }

    /// <summary>True when the session <see cref="Finish"/> hands over has run frame 1's tick: the window's first frame only draws.</summary>
    public bool FirstFrameTicked { get; private set; }

    /// <summary>
    /// Starts the worker. With <paramref name="tickFirstFrame"/> it also runs frame 1's tick, at the window's
    /// requested size and with frame 1's time step (<see cref="WindowRunner.FrameDelta"/> of a frame that took no time).
    /// With <paramref name="openDataFolder"/> the worker first checks the paths and takes the data folder's lock
    /// (<see cref="DataFolderAccess"/>, see <see cref="WaitForDataFolder"/>), goes on only when that succeeded, and
    /// records the JIT profile there (<see cref="WindowRunner.RecordJitProfile"/>): none of it needs the window.
    /// </summary>
    public static EarlySession Begin(DesktopOptions options, IInputSource input, bool tickFirstFrame = true, bool openDataFolder = false) =>
        Begin(options, () => input, tickFirstFrame, openDataFolder);

    /// <summary>As <see cref="Begin(DesktopOptions, IInputSource, bool, bool)"/>, with the input device made on the worker.</summary>
    public static EarlySession Begin(DesktopOptions options, Func<IInputSource> input, bool tickFirstFrame = true, bool openDataFolder = false)
    {
        var early = new EarlySession(new InputGate(), tickFirstFrame);
        // A thread of its own: the first task would start the thread pool first, on the window's thread.
        early._worker = new Thread(() => early.Run(options, input, openDataFolder)) { IsBackground = true, Name = "Early session" };
        early._worker.Start();
        return early;
    }

    /// <summary>
    /// Waits for the paths' checks and the data folder's lock when <see cref="Begin"/> asked for them (null when it
    /// did not); a refused access stops the worker. Rethrows what those checks threw.
    /// </summary>
    public DataFolderAccess? WaitForDataFolder() => _folder.Task.GetAwaiter().GetResult();

    /// <summary>The window will not open: the worker stops after the data folder's checks if it has not passed them yet.</summary>
    public void Stop() => _stopping = true;

    /// <summary>The start is over (the window has run its first second, or is closing): the worker writes the window's JIT profile.</summary>
    public void StartIsOver() => _startOver.Set();

    /// <summary>Releases the data folder's lock (after the session is closed).</summary>
    public void Dispose()
    {
        _startOver.Set();
        if (_folder.Task.IsCompletedSuccessfully)
        {
            _folder.Task.Result?.Dispose();
        }
    }

    private void Run(DesktopOptions options, Func<IInputSource> input, bool openDataFolder)
    {
        try
        {
            _gate.Device = input();
            _result = Work(options, openDataFolder);
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
            _folder.TrySetException(e);
        }
        finally
        {
            _done.Set();
        }

        if (_profileFolder is not null)
        {
            // A profile is written when it stops, at a cost that grows with its methods, and meanwhile every thread's
            // compiling waits: the worker's is written here, off the window's path, rather than in the process's exit.
            // The window's thread compiles its own first methods after the window is up; those go to a second, small
            // profile, which the next start compiles from here on, long before the window is up.
            WindowRunner.StopJitProfile();
            WindowRunner.RecordJitProfile(_profileFolder, WindowRunner.WindowJitProfileName);
            _startOver.Wait();
            WindowRunner.StopJitProfile();
        }
    }

    /// <summary>What the worker made, once it is done; rethrows what it threw.</summary>
    private (GameSession? Session, string Error) Result()
    {
        _done.Wait();
        _failure?.Throw();
        return _result;
    }

    private (GameSession? Session, string Error) Work(DesktopOptions options, bool openDataFolder)
    {
        if (openDataFolder)
        {
            var access = DataFolderAccess.Open(options);
            _folder.SetResult(access);
            if (access.Refusal is not null || _stopping)
            {
                return (null, access.Refusal ?? "The window did not open.");
            }

            _profileFolder = StartupChecks.DataFolderOf(options);
            WindowRunner.RecordJitProfile(_profileFolder, WindowRunner.JitProfileName);
        }
        else
        {
            _folder.SetResult(null);
        }

        var session = SessionSetup.Create(options, _gate, replay: null, out var error);
        if (session is not null)
        {
            if (_ticks)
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
    }

    /// <summary>
    /// Waits for the session and opens its input (call once the window is up); null with the reason when it could
    /// not be created. Rethrows what the worker threw.
    /// </summary>
    public GameSession? Finish(out string error)
    {
        var (session, reason) = Result();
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
            var (session, _) = Result();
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
    private sealed class InputGate : IInputSource
    {
        public volatile bool Open;

        /// <summary>Set by the worker before it makes the session; read once the worker is done.</summary>
        public IInputSource? Device;

        public void Read(ref InputFrame frame)
        {
            if (Open)
            {
                Device?.Read(ref frame);
            }
        }
    }
}
