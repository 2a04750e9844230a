using Emberwake.Desktop.Audio;
using Emberwake.Game.Audio;

namespace Emberwake.Desktop.Tests.Program;

public sealed class ToneSynthTests
{
    [Fact]
    public void Every_cue_has_an_audible_short_sound_and_the_breath_is_long_enough_to_loop()
    {
        for (var cue = (SoundCue)0; cue < SoundCue.Count; cue++)
        {
            var samples = ToneSynth.Generate(cue);
            var seconds = samples.Length / (float)ToneSynth.SampleRate;
            Assert.InRange(seconds, 0.05f, 1.5f);
            var peak = 0;
            foreach (var s in samples)
            {
                peak = Math.Max(peak, Math.Abs((int)s));
            }

            Assert.InRange(peak, short.MaxValue / 4, short.MaxValue);

            // Ends faded out, so no sound stops with a click.
            Assert.InRange(Math.Abs((int)samples[^1]), 0, short.MaxValue / 50);
        }

        Assert.True(ToneSynth.Generate(SoundCue.FireBreath).Length > ToneSynth.SampleRate / 2);
        Assert.Equal(ToneSynth.Generate(SoundCue.Burst), ToneSynth.Generate(SoundCue.Burst));
    }
}
