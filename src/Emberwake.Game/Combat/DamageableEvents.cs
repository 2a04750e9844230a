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
    // Listeners may leave (or join) while a kill is broadcast; the walk uses a copy, refilled in place after a
    // change (a broadcast inside a broadcast takes a new one, so the outer walk keeps the copy it began with).
    // The copy's room is made as listeners join, at load, rather than at the first kill after a change.
    private static Action<IDamageable>?[] s_snapshot = [];
    private static int s_snapshotCount;
    private static List<Action<IDamageable>>? s_snapshotOf;
    private static bool s_dirty;
    private static int s_walking;

    public static event Action<IDamageable> Destroyed
    {
        add
        {
            var listeners = Listeners;
            listeners.Add(value);
            s_dirty = true;
            if (s_walking == 0 && s_snapshot.Length < listeners.Count)
            {
                s_snapshot = new Action<IDamageable>?[Math.Max(4, listeners.Count * 2)];
                s_snapshotOf = null;
            }
        }

        remove
        {
            if (Listeners.Remove(value))
            {
                // The copy would otherwise keep the listener, and the level it belongs to, until the next kill.
                if (s_walking == 0)
                {
                    Array.Clear(s_snapshot);
                }
                else
                {
                    s_snapshot = [];
                }

                s_snapshotCount = 0;
                s_snapshotOf = null;
                s_dirty = true;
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

        if (s_dirty || !ReferenceEquals(s_snapshotOf, listeners))
        {
            if (s_walking > 0 || s_snapshot.Length < listeners.Count)
            {
                s_snapshot = new Action<IDamageable>?[Math.Max(4, listeners.Count * 2)];
            }

            listeners.CopyTo(s_snapshot!);
            Array.Clear(s_snapshot, listeners.Count, s_snapshot.Length - listeners.Count);
            s_snapshotCount = listeners.Count;
            s_snapshotOf = listeners;
            s_dirty = false;
        }

        var snapshot = s_snapshot;
        var count = s_snapshotCount;
        s_walking++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i]!(damageable);
                }
                catch (Exception e)
                {
                    Log.Error("A destroyed listener failed: {0}", e);
                }
            }
        }
        finally
        {
            s_walking--;
        }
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
