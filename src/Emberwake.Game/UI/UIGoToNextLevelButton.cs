using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>Makes the button on its object move the game to the next level.</summary>
public sealed class UIGoToNextLevelButton : Behaviour, IPreparedAtLoad
{
    private static readonly Action s_onClick;

    // Made with the first button (at load), not at the win screen's first showing.
    static UIGoToNextLevelButton() => s_onClick = static () => GameManager.Instance?.GoToNextLevel();

    /// <summary>Room in the button's event for the listener this adds when first shown.</summary>
    public void PrepareAtLoad() => GetComponent<Button>()?.onClick.ReserveListeners(1);

    protected override void OnCreate()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error("{0} needs a button on {1}", nameof(UIGoToNextLevelButton), SceneObject.Name);
            return;
        }

        button.onClick.AddListener(s_onClick);
    }
}
