/*
 * Clone drives two passes that share one CloneContext. CreateShell recurses parent first, building
 * detached objects with unfilled components, recording each copy in the context's map and queueing
 * component pairs. Clone then runs each pair's copy plan, by which time the map is complete.
 */
namespace Emberwake.Engine.Cloning;

/// <summary>Deep-clones a scene-object hierarchy: first every object and component, then their fields, so references can point anywhere inside it.</summary>
internal static class HierarchyCloner
{
    public static SceneObject Clone(SceneObject source, out Dictionary<object, object> map)
    {
        var context = new CloneContext();
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CreateShell(source, null, context, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyPlan.For(from.GetType()).Copy(from, to, context);
        }

        map = context.Map;
        return root;
    }

    private static SceneObject CreateShell(SceneObject source, Transform? parent, CloneContext context, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateDetached(source.Name);
        if (parent is not null)
        {
            copy.Transform.AttachTo(parent);
        }

        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        var from = source.Transform;
        // Set after AttachTo, so the source's local values stand whatever attaching did to them.
        copy.Transform.LocalScale = from.LocalScale;
        copy.Transform.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
        context.Map[source] = copy;
        // Mapped here because the component loop below skips transforms.
        context.Map[from] = copy.Transform;

        foreach (var component in source._components)
        {
            if (component is Transform || component._destroyed)
            {
                continue;
            }

            var type = component.GetType();
            var plan = CopyPlan.For(type);
            if (!plan.HasConstructor)
            {
                Log.Error("{0} on {1} cannot be cloned: it has no parameterless constructor", type.Name, source.Name);
                // Without a map entry or a pair, this component is absent from the copy, while its
                // siblings and children are still cloned.
                continue;
            }

            var clone = (Component)plan.CreateInstance(type);
            // The field is set before attaching, so the clone is attached already in its source's
            // enabled state.
            if (component is Behaviour b)
            {
                ((Behaviour)clone)._enabled = b._enabled;
            }

            copy.AttachComponentSilently(clone);
            context.Map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in from.Children)
        {
            CreateShell(child.SceneObject, copy.Transform, context, pairs);
        }

        return copy;
    }
}
