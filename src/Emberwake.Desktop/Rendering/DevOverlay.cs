using Emberwake.Engine;
using Raylib_cs;

namespace Emberwake.Desktop.Rendering;

/// <summary>The --dev overlay (F3 toggles it): frame rate, frame time, draw calls and what the engine holds.</summary>
public sealed class DevOverlay
{
    private readonly char[] _buffer = new char[256];
    private float _smoothedMs = 16.7f;
    private string _text = string.Empty;
    private int _frame;
    private bool _visible;

    public bool Visible
    {
        get => _visible;
        set
        {
            // Shown again: write the text at the next update rather than showing a stale one.
            if (value && !_visible)
            {
                _frame = 0;
            }

            _visible = value;
        }
    }

    /// <summary>Bytes the last frame allocated (engine tick and drawing), measured before the overlay's own text.</summary>
    public long LastFrameAllocations { get; private set; }

    /// <summary>
    /// Records the CPU time of the last frame and the renderer's counts; refreshes the text a few times a
    /// second while shown (the text is a new string, so a hidden overlay makes none).
    /// </summary>
    public void Update(float frameMs, long allocatedBytes, DrawStats stats, int uiGraphics, int culled, int particles)
    {
        LastFrameAllocations = allocatedBytes;
        _smoothedMs += (frameMs - _smoothedMs) * 0.1f;
        _frame++;
        if (!_visible || _frame % 15 != 1)
        {
            return;
        }

        var span = _buffer.AsSpan();
        var ok = span.TryWrite(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{Raylib.GetFPS()} fps  frame {_smoothedMs:0.0} ms\ndraw calls {stats.DrawCalls}  instances {stats.Instances}\ntriangles {stats.Triangles}  culled {culled}\nparticles {particles}  ui {uiGraphics}  alloc {allocatedBytes} B",
            out var written);
        _text = ok ? new string(_buffer, 0, written) : _text;
    }

    public void Draw()
    {
        if (!Visible || _text.Length == 0)
        {
            return;
        }

        const int size = 20;
        var lines = 4;
        Raylib.DrawRectangle(8, 8, 430, (lines * (size + 4)) + 12, new Color(0, 0, 0, 150));
        Raylib.DrawText(_text, 16, 14, size, new Color(230, 255, 200, 255));
    }
}
