using System.Threading;

namespace Emberwake.Engine;

/// <summary>Base of everything the engine owns: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        Name = GetType().Name;
    }

    public string Name { get; set; }

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; }

    /// <summary>False once destroyed; a destroyed object must not be used.</summary>
    public bool IsAlive { get; internal set; } = true;

    public override string ToString() => Name;
}
