namespace Emberwake.Engine.UI;

/// <summary>
/// One or more lines of text (split at '\n') drawn inside the <see cref="UIRect"/> at
/// <see cref="Alignment"/>. Not a raycast target by default, so labels on buttons let the press through.
/// </summary>
public sealed class TextLabel : UIGraphic
{
    private string _text = string.Empty;
    private float _fontSize = 32f;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Height of a line in canvas units (at least 1).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsNaN(value) ? 1f : MathF.Max(value, 1f);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Font size in pixels for the current window: <see cref="FontSize"/> times the vertical screen scale.</summary>
    public float ScreenFontSize => _fontSize * Rect.ScreenScale.Y;
}
