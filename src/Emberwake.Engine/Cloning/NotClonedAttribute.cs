namespace Emberwake.Engine.Cloning;

/// <summary>
/// Run-time state that a clone must not copy: a field so marked, or any field of a type so marked (handles to
/// running tweens and routines), is left as the new instance's constructor made it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class NotClonedAttribute : Attribute
{
}
