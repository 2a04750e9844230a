/*
 * On creation, adds a static click handler to the button beside it; without a button it logs an
 * error and adds nothing.
 */
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>Makes the button on its object reload the current level.</summary>
public sealed class UIReloadGameButton : Behaviour
{
    /// <summary>
    /// Looks the manager up at each click; with none, the click does nothing.
    /// </summary>
    private static readonly Action s_onClick = static () => GameManager.Instance?.Reload();

    protected override void OnCreate()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error("{0} needs a button on {1}", nameof(UIReloadGameButton), SceneObject.Name);
            return;
        }

        button.onClick.AddListener(s_onClick);
    }
}
