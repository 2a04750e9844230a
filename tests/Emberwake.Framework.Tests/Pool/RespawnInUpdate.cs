using Emberwake.Engine;
using Emberwake.Framework.Pool;

namespace Emberwake.Framework.Tests.Pool;

/// <summary>Hands an object back and takes it out again within its frame update, before the object's own update.</summary>
[ExecutionOrder(-100)]
public sealed class RespawnInUpdate : Behaviour
{
    public SceneObject? template;
    public SceneObject? target;
    public bool armed;

    protected override void OnUpdate()
    {
        if (armed)
        {
            armed = false;
            VardoPool.Release(target);
            target = VardoPool.Spawn(template!);
        }
    }
}
