/*
 * Walks the UI registry's draw list once per Render call and turns each active image or label into
 * raylib 2D calls, in list order, so later graphics paint over earlier ones. Positions are
 * computed y-up and flipped against the screen height just before drawing. Images become sectors,
 * rotated rectangles, rounded boxes or plain boxes; labels are split into lines that share one
 * UTF-8 buffer. The count and the two lists describe the latest Render only, because the next call
 * resets them in place.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Raylib_cs;
using Image = Emberwake.Engine.UI.Image;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// Draws the engine's UI over the 3D view with raylib's 2D shapes and its default font, scaled.
/// The engine's screen has its origin bottom-left with y up; raylib's is top-left with y down.
/// </summary>
public sealed unsafe class UIRenderer
{
    private const int RoundSegments = 8;
    private readonly Utf8Line _line = new();

    private readonly List<Rectangle> _textBoxes = new(32);
    private readonly List<(Rectangle Ink, string Text)> _ink = new(32);

    /// <summary>
    /// Counts images and labels that got past the checks for transparency, empty text and zero
    /// fill; skipped ones add nothing.
    /// </summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>The boxes of the text labels drawn this frame, in window pixels (top-left origin), for what must not cover them.</summary>
    public IReadOnlyList<Rectangle> TextBoxes => _textBoxes;

    /// <summary>Records <see cref="TextInk"/> (off by default: a multi-line label's lines would be new strings every frame).</summary>
    public bool RecordTextInk { get; set; }

    /// <summary>Where the text itself was drawn this frame (top-left origin), line by line, with its text, while <see cref="RecordTextInk"/> is on.</summary>
    public IReadOnlyList<(Rectangle Ink, string Text)> TextInk => _ink;

    public void Render(int screenHeight)
    {
        var registry = UIRegistry.Current;
        registry.RebuildDrawList();
        GraphicsDrawn = 0;
        _textBoxes.Clear();
        _ink.Clear();
        foreach (var graphic in registry.DrawList)
        {
            if (!graphic.IsAlive || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            // A graphic of another kind draws nothing and is not counted.
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, screenHeight);
                    break;
                case TextLabel label:
                    DrawLabel(label, screenHeight);
                    break;
            }
        }
    }

    private void DrawImage(Image image, int screenHeight)
    {
        var color = ToColor(image.DrawColor);
        if (color.A == 0 || (image.FillMethod != ImageFillMethod.None && image.FillAmount <= 0f))
        {
            return;
        }

        var rect = image.Rect;
        var m = rect.LocalToScreenMatrix;
        var scale = rect.ScreenScale;
        GraphicsDrawn++;
        if (image.FillMethod == ImageFillMethod.Radial)
        {
            image.GetRadialFill(out var localCenter, out var start, out var sweep);
            var center = Flip(Vector2.Transform(localCenter, m), screenHeight);
            var local = rect.LocalRect;
            // Half the shorter scaled side, so the sector stays inside the image's box.
            var radius = 0.5f * MathF.Min(local.Width * scale.X, local.Height * scale.Y);
            // Anticlockwise from +x with y up is clockwise in raylib's y-down angles.
            var rotation = rect.ScreenRotation;
            // With start 90, sweep 90 and no rotation this draws from -90 (up) to -180 (left), a
            // quarter turn anticlockwise on screen.
            Raylib.DrawCircleSector(center, radius, -(start + rotation), -(start + sweep + rotation), 36, color);
            return;
        }

        var fill = image.GetFillRect();
        var c = Flip(Vector2.Transform(fill.Center, m), screenHeight);
        var w = fill.Width * scale.X;
        var h = fill.Height * scale.Y;
        var angle = rect.ScreenRotation;
        if (MathF.Abs(angle) > 0.01f)
        {
            // Raylib places the origin point at the rectangle's x and y and turns about it, so
            // half the size as origin keeps the centre at c. Corner radius applies only to the
            // unrotated path below.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, w, h), new Vector2(w / 2f, h / 2f), -angle, color);
            return;
        }

        var box = new Rectangle(c.X - (w / 2f), c.Y - (h / 2f), w, h);
        var radiusPixels = image.CornerRadius * MathF.Min(scale.X, scale.Y);
        var shorter = MathF.Min(w, h);
        if (radiusPixels > 0.5f && shorter > 1f)
        {
            // Raylib wants roundness as a share of half the shorter side: a 6 pixel radius on a
            // 40x24 box gives 12 / 24 = 0.5. A radius beyond half the side clamps to 1.
            Raylib.DrawRectangleRounded(box, Math.Clamp(2f * radiusPixels / shorter, 0f, 1f), RoundSegments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(box, color);
        }
    }

    private void DrawLabel(TextLabel label, int screenHeight)
    {
        var text = label.Text;
        var color = ToColor(label.DrawColor);
        if (text.Length == 0 || color.A == 0)
        {
            return;
        }

        GraphicsDrawn++;
        var size = MathF.Max(label.ScreenFontSize, 1f);
        var box = label.Rect.ScreenRect;
        // The box's upper edge measured down from the window's top: height 720, y 20 and box
        // height 50 give 650.
        var top = screenHeight - (box.Y + box.Height);
        _textBoxes.Add(new Rectangle(box.X, top, box.Width, box.Height));
        if (text.IndexOf('\n', StringComparison.Ordinal) < 0)
        {
            var ink = DrawLine(text, size, box.X, top, box.Width, box.Height, label.Alignment, color);
            if (RecordTextInk)
            {
                _ink.Add((ink, text));
            }

            return;
        }

        var lineCount = text.AsSpan().Count('\n') + 1;
        var lineHeight = size * 1.15f;
        // At size 20, three lines make a block of 3 * 23 = 69; centred in a box 100 high it starts
        // 15.5 down. A block taller than its box gives a negative offset when centred or
        // bottom-aligned, so it spills out above.
        var blockTop = VerticalOffset(label.Alignment, box.Height, lineHeight * lineCount);
        var i = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            // The block offset already holds the vertical alignment, so each line keeps only its
            // column; passing the full alignment would shift it twice.
            var ink = DrawLine(text.AsSpan(range), size, box.X, top + blockTop + (i * lineHeight), box.Width, lineHeight, Horizontal(label.Alignment), color);
            if (RecordTextInk)
            {
                _ink.Add((ink, text[range]));
            }

            i++;
        }
    }

    private Rectangle DrawLine(ReadOnlySpan<char> text, float size, float x, float top, float width, float height, TextAlignment alignment, Color color)
    {
        var font = Raylib.GetFontDefault();
        var spacing = size / 10f;
        // Set may replace the array, so it must run before Bytes is pinned, and the text lasts
        // only until the next line.
        _line.Set(text);
        fixed (byte* utf8 = _line.Bytes)
        {
            return DrawLine((sbyte*)utf8, font, size, spacing, x, top, width, height, alignment, color);
        }
    }

    private static Rectangle DrawLine(sbyte* text, Font font, float size, float spacing, float x, float top, float width, float height, TextAlignment alignment, Color color)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        // Alignment values run row by row in threes: 5 gives column 2 (right) and row 1 (middle).
        var column = (int)alignment % 3;
        var px = column switch
        {
            0 => x,
            1 => x + ((width - measured.X) / 2f),
            _ => x + width - measured.X,
        };
        var py = top + VerticalOffset(alignment, height, measured.Y);
        // Text is drawn at whole pixels, while the returned rectangle keeps the unrounded
        // position, up to half a pixel away on each axis.
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(px), MathF.Round(py)), size, spacing, color);
        return new Rectangle(px, py, measured.X, measured.Y);
    }

    private static float VerticalOffset(TextAlignment alignment, float boxHeight, float contentHeight) =>
        ((int)alignment / 3) switch
        {
            0 => 0f,
            1 => (boxHeight - contentHeight) / 2f,
            _ => boxHeight - contentHeight,
        };

    private static TextAlignment Horizontal(TextAlignment alignment) => (TextAlignment)((int)alignment % 3);

    private static Vector2 Flip(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);

    private static Color ToColor(ColorRgba c) => MeshCache.ToColor(c);
}
