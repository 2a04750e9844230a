using System.Diagnostics.CodeAnalysis;

namespace Emberwake.Engine;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects; use it wherever a reference may be stale.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;
}
