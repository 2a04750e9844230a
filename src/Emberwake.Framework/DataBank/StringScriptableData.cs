using System.Globalization;
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

public class StringScriptableData : ScriptableData<string?>
{
    /// <summary><see cref="ScriptableData{T}.Value"/> becomes the text form of <paramref name="obj"/> (no text for null).</summary>
    public void FromObject(object? obj) => Value = obj?.ToString();

    public void Concatenate(string? s) => Value += s;

    /// <summary>
    /// The composite format of <paramref name="format"/> with the value as {0}, in the current culture;
    /// the value is left unchanged. A malformed format is logged and returned as it is.
    /// </summary>
    public string Format(string format)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, Value);
        }
        catch (FormatException)
        {
            Log.Error("{0}: invalid format \"{1}\"", Name, format);
            return format;
        }
    }
}
