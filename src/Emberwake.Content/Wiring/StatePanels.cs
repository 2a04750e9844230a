using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Wiring;

/// <summary>Shows the screen of each game-flow step and hides the others: menu, run HUD, arena HUD, win, lose.</summary>
public sealed class StatePanels : GameListener
{
    public SceneObject? menu;
    public SceneObject? run;
    public SceneObject? arena;
    public SceneObject? win;
    public SceneObject? lose;

    public override void OnMenuEnter() => Show(menu, null);

    public override void OnGameEnter() => Show(run, null);

    public override void OnEndSequenceReached() => Show(arena, null);

    public override void OnWinEnter() => Show(win, null);

    public override void OnLoseEnter() => Show(lose, null);

    // One panel at a time in a fixed order, without gathering them into an array on every change of screen.
    private void Show(SceneObject? first, SceneObject? second)
    {
        Set(menu, first, second);
        Set(run, first, second);
        Set(arena, first, second);
        Set(win, first, second);
        Set(lose, first, second);
    }

    private static void Set(SceneObject? panel, SceneObject? first, SceneObject? second) =>
        panel?.SetActive(panel == first || panel == second);
}
