using System.Runtime.CompilerServices;
using Emberwake.Engine;

namespace Emberwake.Game.Combat;

/// <summary>
/// The broadcast of kills reported by attackers. Its listeners belong to the current engine host: a new host
/// (a test, a fresh run) starts with none, so listeners of a world that is gone never hear a later one.
/// </summary>
public static class DamageableEvents
{
    private static readonly ConditionalWeakTable<EngineHost, List<Action<IDamageable>>> s_lists = new();
    private static readonly List<Action<IDamageable>> s_noHost = [];
    private static EngineHost? s_host;
    private static List<Action<IDamageable>> s_current = s_noHost;
    // Listeners may leave (or join) while a kill is broadcast; the walk uses a copy, made at each change.
    private static Action<IDamageable>[] s_snapshot = [];
    private static List<Action<IDamageable>>? s_snapshotOf;

    public static event Action<IDamageable> Destroyed
    {
        add
        {
            Listeners.Add(value);
            // The copy is made now (listeners join at load), not at the next kill, mid-game.
            TakeSnapshot(Listeners);
        }

        remove
        {
            if (Listeners.Remove(value))
            {
                // Made again now: the copy would otherwise keep the listener, and the level it belongs to, until the next kill.
                TakeSnapshot(Listeners);
            }
        }
    }

    public static int ListenerCount => Listeners.Count;

    /// <summary>Calls every listener of <see cref="Destroyed"/> in the order they subscribed; one that throws is logged.</summary>
    public static void TriggerDestroyed(IDamageable damageable)
    {
        var listeners = Listeners;
        if (listeners.Count == 0)
        {
            return;
        }

        if (!ReferenceEquals(s_snapshotOf, listeners))
        {
            TakeSnapshot(listeners);
        }

        var snapshot = s_snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](damageable);
            }
            catch (Exception e)
            {
                Log.Error("A destroyed listener failed: {0}", e);
            }
        }
    }

    private static void TakeSnapshot(List<Action<IDamageable>> listeners)
    {
        s_snapshot = [.. listeners];
        s_snapshotOf = listeners;
    }

    private static List<Action<IDamageable>> Listeners
    {
        get
        {
            var host = EngineHost.Current;
            if (!ReferenceEquals(host, s_host))
            {
                s_host = host;
                s_current = host is null ? s_noHost : s_lists.GetValue(host, static _ => []);
            }

            return s_current;
        }
    }
}
