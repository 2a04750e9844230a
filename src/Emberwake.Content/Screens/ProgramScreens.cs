using Emberwake.Engine;
using Emberwake.Game.Audio;

namespace Emberwake.Content.Screens;

/// <summary>
/// What the program adds around whatever scene plays: the pause menu with its settings page, the sound-cue
/// watcher and the development keys. They live in the keep-alive scene, so level loads never touch them.
/// </summary>
public static class ProgramScreens
{
    public static PauseMenu Install()
    {
        var menu = PauseMenu.Create();
        var program = new SceneObject("Program");
        SceneManager.KeepAlive(program);
        program.AddComponent<GameSoundCues>();
        return menu;
    }
}
