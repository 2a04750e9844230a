/*
 * Checks that GameSettings keeps what was set in its folder and falls back to defaults when the
 * file can't be read. Reopening the folder stands in for a restart: each change must already be on
 * disk, since no test calls a save.
 */
using Emberwake.Game.Settings;

namespace Emberwake.Desktop.Tests.Program;

public sealed class SettingsTests
{
    [Fact]
    public void Settings_survive_a_restart_and_a_damaged_file_gives_the_defaults()
    {
        var folder = Path.Combine(Path.GetTempPath(), "emberwake-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = GameSettings.Open(folder);
            var changes = 0;
            first.Changed += _ => changes++;
            first.MasterVolume = 0.3f;
            first.Fullscreen = true;
            first.ReducedFlashing = true;
            first.ReducedShake = false;
            // Four assignments but three events: reduced shake was already false, and setting a
            // value to what it is raises nothing, as the repeat below shows again.
            Assert.Equal(3, changes);
            first.Fullscreen = true;
            Assert.Equal(3, changes);

            var again = GameSettings.Open(folder);
            Assert.Equal((0.3f, true, true, false), (again.MasterVolume, again.Fullscreen, again.ReducedFlashing, again.ReducedShake));

            // A value that is not a number comes back as the default, while 7 is brought down to
            // the maximum of 1.
            again.MasterVolume = float.NaN;
            Assert.Equal(GameSettings.DefaultVolume, GameSettings.Open(folder).MasterVolume);
            again.MasterVolume = 7f;
            Assert.Equal(1f, GameSettings.Open(folder).MasterVolume);

            File.WriteAllText(Path.Combine(folder, GameSettings.FileName), "{ torn");
            // The backup goes too, so there is no good copy left to load and the defaults must
            // appear.
            File.Delete(Path.Combine(folder, GameSettings.FileName + ".bak"));
            var damaged = GameSettings.Open(folder);
            Assert.Equal((GameSettings.DefaultVolume, false), (damaged.MasterVolume, damaged.Fullscreen));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Fullscreen_on_the_command_line_is_remembered_in_the_settings()
    {
        var folder = Path.Combine(Path.GetTempPath(), "emberwake-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = GameSettings.Open(folder);
            // The body is empty because creating and disposing the shell is enough to store the
            // option.
            using (new Screens.ProgramShell(new DesktopOptions { Fullscreen = true }, settings))
            {
            }

            Assert.True(GameSettings.Open(folder).Fullscreen);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
