namespace Emberwake.Engine.Rendering;

/// <summary>Something a <see cref="RegistryList{T}"/> can remove in constant time.</summary>
internal interface IRegistryMember
{
    int RegistryIndex { get; set; }
}
