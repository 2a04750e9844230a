using Emberwake.Engine;
using Emberwake.Engine.Rendering;

namespace Emberwake.Game.Flow;

/// <summary>Puts the current level theme's ground or obstacle materials on its renderers before the first frame.</summary>
public class ApplyLevelTheme : Behaviour
{
    public enum LevelElement
    {
        Ground = 0,
        Obstacle = 1,
    }

    public LevelElement element = LevelElement.Ground;
    public MeshRenderer[] renderers = [];

    protected override void OnStart() => Apply();

    public void Apply()
    {
        var manager = LevelManager.Instance;
        if (manager is null)
        {
            Log.Warning("ApplyLevelTheme {0}: no level manager", Name);
            return;
        }

        var theme = manager.CurrentTheme;
        if (theme is null)
        {
            Log.Warning("ApplyLevelTheme {0}: no level theme for level {1}", Name, manager.currentLevel?.Value ?? 0);
            return;
        }

        switch (element)
        {
            case LevelElement.Ground:
                SetMaterial(0, theme.groundMaterial, theme);
                SetMaterial(1, theme.groundSideMaterial, theme);
                break;
            case LevelElement.Obstacle:
                SetMaterial(0, theme.obstacleMaterial, theme);
                break;
            default:
                return;
        }
    }

    /// <summary>Editor action: every renderer on this object and its children.</summary>
    public void FindRenderers() => renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    // The walk for a slot stops at the first renderer without that slot, so later renderers keep theirs.
    private void SetMaterial(int slot, Material? material, LevelTheme theme)
    {
        if (material is null)
        {
            // An unset theme material would blank the renderer; keep what it has.
            Log.Warning("Level theme {0} has no material for slot {1} of {2}", theme.Name, slot, element);
            return;
        }

        foreach (var renderer in renderers)
        {
            if (renderer is null || slot >= renderer.MaterialCount)
            {
                break;
            }

            renderer.SetSharedMaterial(slot, material);
        }
    }
}
