namespace Emberwake.Framework.DataBank;

/// <summary>A keyed event of the data bank without payload.</summary>
public interface IEvent
{
    event Action OnInvoked;

    void Invoke();
}
