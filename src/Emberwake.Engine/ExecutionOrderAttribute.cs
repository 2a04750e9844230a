namespace Emberwake.Engine;

/// <summary>Lower orders run first in every lifecycle step; ties run in hierarchy order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
