namespace Emberwake.Engine.Cloning;

/// <summary>Maps references of a cloned hierarchy to their clones; references outside it map to themselves.</summary>
public interface ICloneRemapper
{
    object? Remap(object? source);
}
