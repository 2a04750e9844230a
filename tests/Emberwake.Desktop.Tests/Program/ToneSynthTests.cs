/*
 * Measures the generated sound cues and checks how the desktop sound output is opened and scaled.
 * The first tests call ToneSynth.Generate and inspect the samples it returns, so they need no
 * sound device. The volume tests go through RaylibSoundOutput, first its mapping from setting to
 * gain and then a real device where there is one. The last test drives a ProgramShell and watches
 * the static GameSounds.Output, which must be null before the sound is opened and again once the
 * shell is disposed.
 */
using Emberwake.Desktop.Audio;
using Emberwake.Game.Audio;

namespace Emberwake.Desktop.Tests.Program;

public sealed class ToneSynthTests
{
    public static TheoryData<SoundCue> Cues()
    {
        var cues = new TheoryData<SoundCue>();
        // This relies on the cue values running without gaps from 0 up to Count, which is itself
        // left out. A cue added before Count is tested with no edit here.
        for (var cue = (SoundCue)0; cue < SoundCue.Count; cue++)
        {
            cues.Add(cue);
        }

        return cues;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_is_audible_unclipped_short_and_ends_faded(SoundCue cue)
    {
        var samples = ToneSynth.Generate(cue);
        var seconds = samples.Length / (float)ToneSynth.SampleRate;
        Assert.InRange(seconds, 0.05f, 1.5f);

        var peak = 0;
        var atRail = 0;
        var energy = 0.0;
        foreach (var s in samples)
        {
            // The sample is widened to int first because Math.Abs on a short throws for
            // short.MinValue, whose absolute value does not fit.
            peak = Math.Max(peak, Math.Abs((int)s));
            atRail += s is short.MaxValue or short.MinValue ? 1 : 0;
            energy += (double)s * s;
        }

        // Heard: a real peak and a body of sound around it, not one click in silence.
        Assert.InRange(peak, short.MaxValue / 4, (int)(short.MaxValue * 0.95f));
        var rms = Math.Sqrt(energy / samples.Length);
        // The floor is about 655. A lone sample of 31,000 among 20,000 silent ones has an rms of
        // about 219, so it passes the peak check but fails here.
        Assert.True(rms > short.MaxValue / 50.0, $"{cue} is nearly silent (rms {rms:0})");

        // Unclipped: headroom under full scale and no sample flattened against it.
        Assert.Equal(0, atRail);

        // Ends faded out, so no sound stops with a click.
        Assert.InRange(Math.Abs((int)samples[^1]), 0, short.MaxValue / 50);
    }

    [Fact]
    public void The_breath_is_long_enough_to_loop_and_every_sound_is_the_same_each_time()
    {
        Assert.True(ToneSynth.Generate(SoundCue.FireBreath).Length > ToneSynth.SampleRate / 2);
        for (var cue = (SoundCue)0; cue < SoundCue.Count; cue++)
        {
            Assert.Equal(ToneSynth.Generate(cue), ToneSynth.Generate(cue));
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void The_master_volume_setting_is_the_devices_gain_over_every_sound(float setting, float gain)
    {
        // The rows require a clamp to 0..1, with NaN mapped to full volume. Math.Clamp alone would
        // let NaN through.
        Assert.Equal(gain, RaylibSoundOutput.DeviceVolume(setting));
    }

    [Fact]
    public void The_volume_reaches_the_device_when_there_is_one()
    {
        using var output = RaylibSoundOutput.Open(0.3f);
        if (output.IsSilent)
        {
            // No device here (a container, CI): the output is silent and says so; nothing to scale.
            Assert.Equal(0f, output.AppliedVolume);
            return;
        }

        Assert.Equal(0.3f, output.AppliedVolume, 3);
        output.SetVolume(0.75f);
        Assert.Equal(0.75f, output.AppliedVolume, 3);
        output.SetVolume(0f);
        Assert.Equal(0f, output.AppliedVolume, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shell_opens_the_sound_only_once_the_first_frame_is_shown_and_only_once(bool withSound)
    {
        var folder = Path.Combine(Path.GetTempPath(), "emberwake-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var shell = new Screens.ProgramShell(new DesktopOptions(), Game.Settings.GameSettings.Open(folder)))
            {
                shell.Start(withSound);
                Assert.Null(GameSounds.Output);
                shell.OpenSound();
                var opened = GameSounds.Output;
                Assert.Equal(withSound, opened is not null);
                shell.OpenSound();
                // With withSound false both values are null, so this also shows that a second call
                // does not open a sound that was declined.
                Assert.Same(opened, GameSounds.Output);
            }

            Assert.Null(GameSounds.Output);
        }
        finally
        {
            // The shell is disposed before this runs, as its using block ends inside the try.
            Directory.Delete(folder, recursive: true);
        }
    }
}
