using Emberwake.Engine;

namespace Emberwake.Desktop.Sandbox;

/// <summary>The scenes <c>--sandbox</c> can show: the engine sandbox by default, others by name.</summary>
public static class SandboxScenes
{
    public const string KnownNames = DragonSandboxScene.CommandName;

    public static void Register(SceneSystem scenes)
    {
        scenes.Register(SandboxScene.Name, SandboxScene.Build);
        scenes.Register(DragonSandboxScene.Name, DragonSandboxScene.Build);
    }

    public static bool IsKnown(string name) => string.Equals(name, DragonSandboxScene.CommandName, StringComparison.OrdinalIgnoreCase);

    /// <summary>The scene to load for <c>--sandbox NAME</c>; the engine sandbox without a name.</summary>
    public static string SceneFor(string? name) =>
        name is not null && IsKnown(name) ? DragonSandboxScene.Name : SandboxScene.Name;
}
