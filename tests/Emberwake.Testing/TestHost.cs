using Emberwake.Engine;
using Emberwake.Engine.Logging;

namespace Emberwake.Testing;

/// <summary>
/// A fresh engine stepped at a fixed 1/60 s, with scripted input and a captured log. Nothing waits on a wall
/// clock: tests advance frames.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public TestHost(int seed = 1, string? dataDirectory = null)
    {
        EngineHost? engine = null;
        Script = new ScriptedInputSource(() => engine?.Time.FrameCount ?? 0);
        engine = new EngineHost(new EngineHostOptions { Seed = seed, DataDirectory = dataDirectory, InputSource = Script });
        Engine = engine;
    }

    public EngineHost Engine { get; }

    public ScriptedInputSource Script { get; }

    public IReadOnlyList<LogEntry> Log => Engine.Logger.Memory.Entries;

    public int Frame => Engine.Time.FrameCount;

    /// <summary>The frame number the next <see cref="Step"/> runs.</summary>
    public int NextFrame => Engine.Time.FrameCount + 1;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(FrameTime);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the frames it took. Fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Engine.Tick(FrameTime);
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new InvalidOperationException($"Condition not met within {maxFrames} frames (at frame {Frame})");
    }

    /// <summary>Steps for a span of game time at the fixed frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var entry in Log)
        {
            if (entry.Level == level)
            {
                yield return entry.Message;
            }
        }
    }

    public bool Logged(LogLevel level, string message) => Engine.Logger.Memory.Contains(level, message);

    public void Dispose() => Engine.Dispose();
}
