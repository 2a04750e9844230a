using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>Hands the player's life to the arena's life bar once a level has loaded.</summary>
public class EndSequenceLifeBarManager : GameListener
{
    public UILifeBar? playerLifeBar;

    public override void OnLevelLoaded()
    {
        base.OnLevelLoaded();
        var health = GameManager.Instance?.Player?.Health;
        if (playerLifeBar is null || health is null)
        {
            Emberwake.Engine.Log.Error("{0} on {1} has no life bar or found no player health", nameof(EndSequenceLifeBarManager), SceneObject.Name);
            return;
        }

        playerLifeBar.SetHealth(health);
    }
}
