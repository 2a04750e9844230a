using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Game.Utils;

public static class ScriptableEventExtensions
{
    /// <summary>A wait, for a routine, that is over from the first invocation of <paramref name="ev"/> after this call. It never times out.</summary>
    public static WaitUntil WaitEventCalled(this ScriptableEvent ev)
    {
        var called = false;
        Action? callback = null;
        callback = () =>
        {
            called = true;
            ev.OnInvoked -= callback;
        };
        ev.OnInvoked += callback;
        return new WaitUntil(() => called);
    }
}
