/*
 * On level load, copies the shared player height into both offset limits of an object controller
 * and rebuilds it; a missing reference is logged and changes nothing.
 */
using Emberwake.Engine;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Players;

/// <summary>Lifts the pickups an object controller lays along the track to the dragon's flying height when the level loads.</summary>
public class CollectableCluster : GameListener
{
    public ObjectController? controller;
    public FloatScriptableData? playerHeight;

    public override void OnLevelLoaded()
    {
        if (playerHeight is null)
        {
            Log.Error("CollectableCluster {0} has no player height value", Name);
            return;
        }

        // Read once per load, so later changes of the value are not followed.
        AdjustHeight(playerHeight.Value);
    }

    public void AdjustHeight(float height)
    {
        if (!controller.IsAlive())
        {
            Log.Error("CollectableCluster {0} has no object controller", Name);
            return;
        }

        // Equal Y limits leave no vertical spread, while X and Z stay: at height 5, Y limits 0 and
        // 1 both become 5.
        controller!.MinOffset = controller.MinOffset with { Y = height };
        controller.MaxOffset = controller.MaxOffset with { Y = height };
        controller.Rebuild();
    }
}
