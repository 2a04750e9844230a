/*
 * Puts a recorder in place of the game's sound output and checks which cues a running game plays.
 * GameSounds.Output is static, so it is set before the fixture boots and put back in the finally
 * block.
 */
using Emberwake.Game.Audio;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>The sound-cue watcher hears an evolution and a hit as they happen in play, and nothing on its first look.</summary>
public class GameSoundCueTests
{
    private sealed class Recorder : ISoundOutput
    {
        public List<SoundCue> Played { get; } = [];

        public void Play(SoundCue cue) => Played.Add(cue);

        /// <summary>
        /// Loops are ignored, so Played holds one-shot cues only.
        /// </summary>
        public void SetLoop(SoundCue cue, bool playing)
        {
        }
    }

    [Fact]
    public void Evolution_and_lost_life_play_their_cues_once_each()
    {
        var recorder = new Recorder();
        var before = GameSounds.Output;
        GameSounds.Output = recorder;
        try
        {
            using var game = new GameFixture();
            game.Play();
            // Gives the watcher frames to see the starting rank and health, so that what follows
            // counts as a change.
            game.Host.Step(10);
            Assert.DoesNotContain(SoundCue.Evolve, recorder.Played);
            Assert.DoesNotContain(SoundCue.Hit, recorder.Played);

            var player = game.Manager.Player!;
            player.NextEvolution();
            game.Host.Step(3);
            // Counts Evolve cues only, whatever else was played; three frames would also expose a
            // cue repeated every frame.
            Assert.Single(recorder.Played, SoundCue.Evolve);

            player.Health!.Current -= 1;
            game.Host.Step(3);
            Assert.Single(recorder.Played, SoundCue.Hit);
        }
        finally
        {
            GameSounds.Output = before;
        }
    }
}
