using Emberwake.Engine;
using Raylib_cs;

namespace Emberwake.Desktop.Rendering;

/// <summary>The --dev overlay (F3 toggles it): frame rate, frame time, draw calls and what the engine holds.</summary>
public sealed unsafe class DevOverlay
{
    private readonly char[] _buffer = new char[256];
    private float _smoothedMs = 16.7f;
    private readonly Utf8Line _text = new();
    private bool _hasText;
    private int _frame;

    public bool Visible { get; set; }

    /// <summary>Bytes the last frame allocated (engine tick and drawing), measured before the overlay's own text.</summary>
    public long LastFrameAllocations { get; private set; }

    /// <summary>
    /// Records the CPU time of the last frame and the renderer's counts; while shown, refreshes the text a
    /// few times a second (into a reused buffer: the overlay must not add to the allocations it shows).
    /// </summary>
    public void Update(float frameMs, long allocatedBytes, DrawStats stats, int uiGraphics, int culled, int particles)
    {
        LastFrameAllocations = allocatedBytes;
        _smoothedMs += (frameMs - _smoothedMs) * 0.1f;
        _frame++;
        if (!Visible)
        {
            _hasText = false;
            return;
        }

        if (_hasText && _frame % 15 != 1)
        {
            return;
        }

        var span = _buffer.AsSpan();
        var ok = span.TryWrite(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{Raylib.GetFPS()} fps  frame {_smoothedMs:0.0} ms\ndraw calls {stats.DrawCalls}  instances {stats.Instances}\ntriangles {stats.Triangles}  culled {culled}\nparticles {particles}  ui {uiGraphics}  alloc {allocatedBytes} B",
            out var written);
        if (ok)
        {
            _text.Set(_buffer.AsSpan(0, written));
            _hasText = true;
        }
    }

    public void Draw()
    {
        if (!Visible || !_hasText)
        {
            return;
        }

        const int size = 20;
        var lines = 4;
        Raylib.DrawRectangle(8, 8, 430, (lines * (size + 4)) + 12, new Color(0, 0, 0, 150));
        fixed (byte* text = _text.Bytes)
        {
            Raylib.DrawText((sbyte*)text, 16, 14, size, new Color(230, 255, 200, 255));
        }
    }
}
