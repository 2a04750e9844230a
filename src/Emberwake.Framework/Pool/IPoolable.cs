namespace Emberwake.Framework.Pool;

/// <summary>An object a pool hands out and takes back. The pool calls these in slot order.</summary>
public interface IPoolable
{
    /// <summary>Called each time the pool hands the object out.</summary>
    void OnSpawned();

    /// <summary>Called each time the object is handed back, even when it already was.</summary>
    void OnReleased();
}
