namespace Emberwake.Engine;

/// <summary>
/// Delivers a message to a list of components: only to running ones (alive, enabled, on an active object,
/// not yet asked to be destroyed) whose type overrides its handler, and a handler that throws is logged while
/// the others still hear it. Each receiver is checked as its turn comes, so a handler that switches off or
/// destroys a receiver stops the rest of the dispatch reaching it. Physics, particles and animation send
/// through here so every message follows the same rules.
/// </summary>
internal static class ComponentMessages
{
    /// <summary>True when some live receiver handles the message; lets a sender skip building an argument no one reads.</summary>
    public static bool AnyReceives(IReadOnlyList<Component> receivers, ComponentMessage message)
    {
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (c._typeInfo.Receives(message) && CanReceive(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a component is still running for messages: a destroy asked for earlier in the frame already counts.</summary>
    public static bool CanReceive(Component c) =>
        c.IsAlive && c._live && !c._dying && !(EngineHost.Current?.Lifecycle.IsDestroyRequested(c) ?? false);

    /// <summary>Calls <paramref name="handler"/> (a static lambda, so nothing is allocated) on each receiver of the message.</summary>
    public static void Send<TArg>(IReadOnlyList<Component> receivers, ComponentMessage message, TArg argument, Action<Component, TArg> handler)
    {
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c._typeInfo.Receives(message) || !CanReceive(c))
            {
                continue;
            }

            try
            {
                handler(c, argument);
            }
            catch (Exception e)
            {
                Log.Error("{0} failed in On{1} on {2}: {3}", c.GetType().Name, message, c.Name, e);
            }
        }
    }
}
