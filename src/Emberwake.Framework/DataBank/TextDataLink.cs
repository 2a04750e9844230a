using System.Globalization;
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// Shows a value asset as text: when enabled it raises <see cref="onDataChanged"/> at once with the
/// current value, then again on each raw change, each time through <see cref="format"/> (current
/// culture). The scene wires <see cref="onDataChanged"/> to a text label.
/// </summary>
public class TextDataLink : Behaviour
{
    public string format = "{0}";
    public ScriptableData? data;
    public BindableEvent<string> onDataChanged = new();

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

        onDataChanged?.Invoke(text);
    }
}
