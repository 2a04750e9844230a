using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Utils;

/// <summary>Raises <see cref="onExit"/> with each collider leaving this trigger whose object carries one of <see cref="tags"/> (any, when empty).</summary>
public sealed class TriggerExitListener : Behaviour
{
    public BindableEvent<Collider> onExit = new();
    public List<string> tags = [];

    public override void OnTriggerExit(Collider other)
    {
        if (TagFilter.Accepts(tags, other.SceneObject))
        {
            onExit.Invoke(other);
        }
    }
}
