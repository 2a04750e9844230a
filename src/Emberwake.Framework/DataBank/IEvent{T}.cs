namespace Emberwake.Framework.DataBank;

/// <summary>A keyed event of the data bank carrying a <typeparamref name="T"/>.</summary>
public interface IEvent<T>
{
    event Action<T> OnInvoked;

    void Invoke(T value);
}
