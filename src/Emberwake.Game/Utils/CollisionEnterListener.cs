using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Utils;

/// <summary>Raises <see cref="onEnter"/> with each collision whose other object carries one of <see cref="tags"/> (any, when empty).</summary>
public sealed class CollisionEnterListener : Behaviour
{
    public BindableEvent<Collision> onEnter = new();
    public List<string> tags = [];

    public override void OnCollisionEnter(Collision collision)
    {
        if (TagFilter.Accepts(tags, collision.SceneObject))
        {
            onEnter.Invoke(collision);
        }
    }
}
