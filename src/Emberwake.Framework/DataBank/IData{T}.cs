namespace Emberwake.Framework.DataBank;

/// <summary>A keyed value of the data bank with change notification.</summary>
public interface IData<T>
{
    T Value { get; set; }

    event Action<T> OnValueChange;

    bool TryGetValue(out T value);
}
