using System.Globalization;
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// Shows a value asset as text: when enabled it raises <see cref="onDataChanged"/> at once with the
/// current value, then again on each raw change, each time through <see cref="format"/> (current
/// culture). The text goes to <see cref="label"/> when one is set, then to <see cref="onDataChanged"/>
/// (which scenes may wire to any other receiver).
/// </summary>
public class TextDataLink : Behaviour
{
    public string format = "{0}";
    public ScriptableData? data;
    public BindableEvent<string> onDataChanged = new();

    /// <summary>Optional label that shows the text; the same as wiring <see cref="onDataChanged"/> to it.</summary>
    public TextLabel? label;

    protected override void OnEnable()
    {
        if (data is null)
        {
            return;
        }

        data.OnRawValueChange += Relay;
        if (data.TryGetRawValue(out var current))
        {
            Relay(current);
        }
        else
        {
            Log.Warning("{0}: {1} holds no value yet", Name, data.Name);
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    private void Unregister()
    {
        if (data is not null)
        {
            data.OnRawValueChange -= Relay;
        }
    }

    private void Relay(object? value)
    {
        string text;
        try
        {
            text = string.Format(CultureInfo.CurrentCulture, format, value);
        }
        catch (FormatException)
        {
            Log.Error("{0}: invalid format \"{1}\"", Name, format);
            return;
        }

        if (label.IsAlive())
        {
            label!.Text = text;
        }

        onDataChanged?.Invoke(text);
    }
}
