/*
 * Turns the function name stored in a clip event into method calls on a scene object's components.
 * Send walks the components and asks ReceiverFor for a delegate, which comes from the shared
 * static cache or, the first time a type and name meet, from Build. Build finds the method by
 * reflection and wraps it through WithString or WithoutArgument, so both signatures end up as one
 * delegate shape. SendAnimatorIK bypasses this lookup and goes through ComponentMessages.
 */
using System.Reflection;

namespace Emberwake.Engine.Animation;

/// <summary>
/// Delivers clip events by method name, and the IK pass message, to the components of a scene object.
/// Method lookups are made once per component type and name and kept as delegates, so a delivery
/// neither reflects nor allocates.
/// </summary>
internal static class ClipEventDispatcher
{
    /// <summary>
    /// A null value is a cached answer too: it records that the type has no matching method, so the
    /// search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<Component, string>?> s_receivers = new();
    private static readonly MethodInfo s_bindWithString = typeof(ClipEventDispatcher).GetMethod(nameof(WithString), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_bindWithoutArgument = typeof(ClipEventDispatcher).GetMethod(nameof(WithoutArgument), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Send(SceneObject target, AnimationEvent clipEvent)
    {
        var components = target.Components;
        var delivered = false;
        // Count is read again on each pass because a receiver may add or remove components while
        // the loop runs.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsAlive)
                continue;
            var receiver = ReceiverFor(component.GetType(), clipEvent.FunctionName);
            if (receiver is null)
                continue;
            // Set before the call, so a receiver that throws still counts as found and no
            // missing-receiver warning follows.
            delivered = true;
            try
            {
                receiver(component, clipEvent.StringParameter);
            }
            catch (Exception e)
            {
                // Catching per component lets the remaining components still get the event.
                Log.Error("Animation event {0} failed on {1}: {2}", clipEvent.FunctionName, target.Name, e.Message);
            }

            // A receiver may have destroyed the object, in which case the rest of its components
            // are not called.
            if (!target.IsAlive)
                return;
        }

        if (!delivered && !clipEvent.ReportedMissingReceiver)
        {
            // The flag lives on the event, so the warning appears once per event object, even if
            // several scene objects play it.
            clipEvent.ReportedMissingReceiver = true;
            Log.Warning("Animation event {0} has no receiver on {1}", clipEvent.FunctionName, target.Name);
        }
    }

    /// <summary>Calls <c>OnAnimatorIK(layer)</c> on the components whose type overrides it.</summary>
    public static void SendAnimatorIK(SceneObject target, int layer) =>
        ComponentMessages.Send(target.Components, ComponentMessage.AnimatorIK, layer, ComponentMessageCalls.AnimatorIK);

    private static Action<Component, string>? ReceiverFor(Type type, string name)
    {
        var key = (type, name);
        if (s_receivers.TryGetValue(key, out var receiver))
            return receiver;

        receiver = Build(type, name);
        s_receivers.Add(key, receiver);
        return receiver;
    }

    // A method taking one string is preferred; a method without parameters also serves.
    private static Action<Component, string>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks from the concrete type up to Component, one declared level at a time, because
        // reflection on a derived type does not return private methods of its bases. The nearest
        // level wins: a parameterless method on the derived type is chosen over a string overload
        // on its base.
        for (var t = type; t is not null && typeof(Component).IsAssignableFrom(t); t = t.BaseType)
        {
            var withString = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, new[] { typeof(string) });
            if (withString is not null && withString.ReturnType == typeof(void) && !withString.IsGenericMethodDefinition)
                return (Action<Component, string>)s_bindWithString.MakeGenericMethod(withString.DeclaringType!).Invoke(null, new object[] { withString })!;

            var plain = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (plain is not null && plain.ReturnType == typeof(void) && !plain.IsGenericMethodDefinition)
                return (Action<Component, string>)s_bindWithoutArgument.MakeGenericMethod(plain.DeclaringType!).Invoke(null, new object[] { plain })!;
        }

        return null;
    }

    private static Action<Component, string> WithString<T>(MethodInfo method)
        where T : Component
    {
        // The delegate is open over its instance, so one serves all components of the type. The
        // cast holds because T is the declaring type, which is the component's type or a base of
        // it.
        var call = method.CreateDelegate<Action<T, string>>();
        return (component, argument) => call((T)component, argument);
    }

    private static Action<Component, string> WithoutArgument<T>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return (component, _) => call((T)component);
    }
}
