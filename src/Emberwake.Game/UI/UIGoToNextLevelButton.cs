using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>Makes the button on its object move the game to the next level.</summary>
public sealed class UIGoToNextLevelButton : Behaviour
{
    private static readonly Action s_onClick = static () => GameManager.Instance?.GoToNextLevel();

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
