namespace Emberwake.Engine.Cloning;

/// <summary>A value that a clone copies by asking it for a remapped copy of itself (bindable events).</summary>
internal interface IRemapOnClone
{
    object CloneRemapped(ICloneRemapper remapper);
}
