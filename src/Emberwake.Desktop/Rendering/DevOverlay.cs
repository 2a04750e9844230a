using System.Numerics;
using Emberwake.Engine;
using Raylib_cs;

namespace Emberwake.Desktop.Rendering;

/// <summary>The --dev overlay (F3 toggles it): frame rate, frame time, draw calls and what the engine holds.</summary>
public sealed unsafe class DevOverlay
{
    private const int FontSize = 20;
    private const int Lines = 4;
    private const float Margin = 8f;
    private static readonly Vector2 PanelSize = new(430f, (Lines * (FontSize + 4)) + 12);

    private readonly char[] _buffer = new char[256];
    private float _smoothedMs = 16.7f;
    private float _smoothedIntervalMs = 16.7f;
    private long _lastUpdate;
    private readonly Utf8Line _text = new();
    private bool _hasText;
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
    /// Records the CPU time of the last frame and the renderer's counts; while shown, refreshes the text a
    /// few times a second (into a reused buffer: the overlay must not add to the allocations it shows).
    /// </summary>
    public void Update(float frameMs, long allocatedBytes, DrawStats stats, int uiGraphics, int culled, int particles)
    {
        LastFrameAllocations = allocatedBytes;
        _smoothedMs += (frameMs - _smoothedMs) * 0.1f;
        // The rate is measured here, from one frame to the next: frames shown by the present thread never pass
        // through raylib's EndDrawing, whose clock GetFPS reads.
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastUpdate != 0)
        {
            var intervalMs = (float)((now - _lastUpdate) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            _smoothedIntervalMs += (intervalMs - _smoothedIntervalMs) * 0.1f;
        }

        _lastUpdate = now;
        _frame++;
        if (!_visible)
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
            $"{(int)MathF.Round(1000f / MathF.Max(_smoothedIntervalMs, 0.001f))} fps  frame {_smoothedMs:0.0} ms\ndraw calls {stats.DrawCalls}  instances {stats.Instances}\ntriangles {stats.Triangles}  culled {culled}\nparticles {particles}  ui {uiGraphics}  alloc {allocatedBytes} B",
            out var written);
        if (ok)
        {
            _text.Set(_buffer.AsSpan(0, written));
            _hasText = true;
        }
    }

    /// <summary>Draws the panel in the first window corner where it covers none of <paramref name="textBoxes"/>.</summary>
    public void Draw(int screenWidth, int screenHeight, IReadOnlyList<Rectangle> textBoxes)
    {
        if (!Visible || !_hasText)
        {
            return;
        }

        var at = Place(PanelSize, screenWidth, screenHeight, textBoxes);
        Raylib.DrawRectangle((int)at.X, (int)at.Y, (int)PanelSize.X, (int)PanelSize.Y, new Color(0, 0, 0, 150));
        fixed (byte* text = _text.Bytes)
        {
            Raylib.DrawText((sbyte*)text, (int)at.X + 8, (int)at.Y + 6, FontSize, new Color(230, 255, 200, 255));
        }
    }

    /// <summary>
    /// The top-left corner for a panel of <paramref name="size"/>: top-left, top-right, bottom-left or bottom-right
    /// of the window, the first that overlaps no text; when every corner does, the one that overlaps least.
    /// </summary>
    public static Vector2 Place(Vector2 size, int screenWidth, int screenHeight, IReadOnlyList<Rectangle> textBoxes)
    {
        var best = new Vector2(Margin, Margin);
        var bestOverlap = float.MaxValue;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = (corner & 1) == 0 ? Margin : screenWidth - Margin - size.X;
            var y = (corner & 2) == 0 ? Margin : screenHeight - Margin - size.Y;
            var overlap = 0f;
            for (var i = 0; i < textBoxes.Count; i++)
            {
                var b = textBoxes[i];
                var w = MathF.Min(x + size.X, b.X + b.Width) - MathF.Max(x, b.X);
                var h = MathF.Min(y + size.Y, b.Y + b.Height) - MathF.Max(y, b.Y);
                if (w > 0f && h > 0f)
                {
                    overlap += w * h;
                }
            }

            if (overlap == 0f)
            {
                return new Vector2(x, y);
            }

            if (overlap < bestOverlap)
            {
                bestOverlap = overlap;
                best = new Vector2(x, y);
            }
        }

        return best;
    }
}
