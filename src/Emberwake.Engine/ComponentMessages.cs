namespace Emberwake.Engine;

/// <summary>
/// Delivers a message to a list of components: only to live ones whose type overrides its handler, and a
/// handler that throws is logged while the others still hear it. Physics, particles and animation send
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
            if (c.IsAlive && c._typeInfo.Receives(message))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls <paramref name="handler"/> (a static lambda, so nothing is allocated) on each receiver of the message.</summary>
    public static void Send<TArg>(IReadOnlyList<Component> receivers, ComponentMessage message, TArg argument, Action<Component, TArg> handler)
    {
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsAlive || !c._typeInfo.Receives(message))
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
