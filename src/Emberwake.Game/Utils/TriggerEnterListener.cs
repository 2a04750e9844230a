using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Utils;

/// <summary>Raises <see cref="onEnter"/> with each collider entering this trigger whose object carries one of <see cref="tags"/> (any, when empty).</summary>
public sealed class TriggerEnterListener : Behaviour
{
    public BindableEvent<Collider> onEnter = new();
    public List<string> tags = [];

    public override void OnTriggerEnter(Collider other)
    {
        if (TagFilter.Accepts(tags, other.SceneObject))
        {
            onEnter.Invoke(other);
        }
    }
}
