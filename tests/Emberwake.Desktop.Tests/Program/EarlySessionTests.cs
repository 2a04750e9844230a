/*
 * Checks that a session started through EarlySession has the same state after its first frame as
 * one created and ticked on the test's own thread. Both use the same options except for the data
 * folder, and StateHash compares them. A counting input device shows when input is first read.
 */
using Emberwake.Desktop.Replays;
using Emberwake.Engine;

namespace Emberwake.Desktop.Tests.Program;

/// <summary>The session made (and frame 1 ticked) on a worker while the window opens, without a window.</summary>
public sealed class EarlySessionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberwake-early-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var folder in new[] { _folder, _folder + "-plain" })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void The_worker_ticks_frame_1_as_the_window_would_and_reads_no_input_until_the_window_is_up()
    {
        var options = new DesktopOptions { Seed = 3, ScreenshotPath = "unused.png", DataDir = _folder };
        var device = new CountingInput();
        var early = EarlySession.Begin(options, device);
        ulong earlyHash;
        // The block disposes of the first session before the second is created.
        using (var session = early.Finish(out var error) ?? throw new InvalidOperationException(error))
        {
            Assert.True(early.FirstFrameTicked);
            Assert.Equal(0, device.Reads);
            // Hashed before the next Tick, so it covers frame 1 alone.
            earlyHash = StateHash.Compute(session.Host);
            session.Tick(HeadlessRunner.FrameTime);
            Assert.Equal(1, device.Reads);
        }

        // The same first frame on this thread, as the window ran it before: the same game state.
        using var plain = SessionSetup.Create(options with { DataDir = _folder + "-plain" }, new CountingInput(), replay: null, out var reason) ?? throw new InvalidOperationException(reason);
        // No window sets the size here, so it is set by hand before the first tick.
        Screen.SetSize(options.Width, options.Height);
        plain.Tick(WindowRunner.FrameDelta(options, 0f));
        Assert.Equal(earlyHash, StateHash.Compute(plain.Host));
    }

    private sealed class CountingInput : IInputSource
    {
        /// <summary>
        /// Counts calls and leaves the frame as it came, so no input is added.
        /// </summary>
        public int Reads { get; private set; }

        public void Read(ref InputFrame frame) => Reads++;
    }
}
