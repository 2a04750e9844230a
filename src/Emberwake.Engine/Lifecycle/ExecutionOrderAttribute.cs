namespace Emberwake.Engine;

/// <summary>Lower orders run first in every lifecycle step; ties run in the order the components started running (hierarchy order within one activation).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
