using System.Reflection;
using System.Runtime.CompilerServices;
using Emberwake.Engine;

namespace Emberwake.Desktop;

/// <summary>
/// Creates the game session on a worker thread while raylib opens the window: the engine and the game's content
/// need no window, and opening one is mostly waiting on the display. Nothing else touches the session until
/// <see cref="Finish"/> hands it over, so it is used from one thread at a time.
/// </summary>
public sealed class EarlySession
{
    private readonly Task<(GameSession? Session, string Error)> _work;

    private EarlySession(Task<(GameSession? Session, string Error)> work) => _work = work;

    public static EarlySession Begin(DesktopOptions options, IInputSource input) =>
        new(Task.Run(() =>
        {
            var session = SessionSetup.Create(options, input, replay: null, out var error);
            if (session is not null)
            {
                // The window takes longer to open than this takes; the content's scene builders run in frame 1.
                Prepare(typeof(EarlySession).Assembly);
                Prepare(typeof(Content.Scenes.MainScene).Assembly);
            }

            return (session, error);
        }));

    /// <summary>Waits for the session; null with the reason when it could not be created. Rethrows what the worker threw.</summary>
    public GameSession? Finish(out string error)
    {
        var (session, reason) = _work.GetAwaiter().GetResult();
        error = reason;
        return session;
    }

    /// <summary>The window did not open: the session is closed as soon as it exists.</summary>
    public void Abandon()
    {
        try
        {
            Finish(out _)?.Dispose();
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
}
