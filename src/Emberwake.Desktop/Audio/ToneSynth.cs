/*
 * Synthesises short sound effects sample by sample. Generate picks a recipe for the cue; each
 * recipe mixes oscillators, filtered noise and decay curves in a float buffer at whatever scale
 * comes out, and ToPcm then sets the loudness and converts to 16-bit. RaylibSoundOutput.Open calls
 * Generate once per cue and hands the result to raylib as a mono wave. Nothing is kept between
 * calls: each recipe that needs noise seeds its own local generator.
 */
using Emberwake.Game.Audio;

namespace Emberwake.Desktop.Audio;

/// <summary>
/// Makes every cue's sound in code, as 16-bit mono samples, so the game ships no sound files. The noise comes
/// from a small generator of its own with a fixed seed: the same cue always sounds the same.
/// </summary>
public static class ToneSynth
{
    /// <summary>
    /// Also the rate written in the wave header, so pitch and length stay right if it changes. The
    /// filter factors in Breath and Burst work per sample, though, so their noise would change
    /// tone.
    /// </summary>
    public const int SampleRate = 22050;

    public static short[] Generate(SoundCue cue) => cue switch
    {
        SoundCue.FireBreath => Breath(),
        SoundCue.Burst => Burst(),
        SoundCue.Pickup => Sweep(0.09f, 1320f, 1980f, 0.35f, decay: 30f),
        SoundCue.Evolve => Swell(),
        SoundCue.SoldierShot => Shot(),
        SoundCue.Hit => Hit(),
        SoundCue.Win => Notes([523.25f, 659.25f, 783.99f, 1046.5f], 0.14f, 0.5f),
        SoundCue.Lose => Notes([392f, 329.63f, 261.63f, 196f], 0.22f, 0.45f),
        _ => [],
    };

    /// <summary>A second of rushing, rumbling noise whose ends meet, so it loops without a click.</summary>
    private static short[] Breath()
    {
        var n = SampleRate;
        var samples = new float[n];
        var noise = new Noise(7);
        float low = 0f, band = 0f;
        for (var i = 0; i < n; i++)
        {
            var white = noise.Next();
            // Two low-pass filters follow the same noise: the smaller factor reacts more slowly
            // and leaves the deep rumble, the larger one keeps more hiss.
            low += 0.08f * (white - low);
            band += 0.3f * (white - band);
            var t = (float)i / n;
            var flutter = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 6f * t);
            samples[i] = (1.6f * low + 0.35f * band) * flutter;
        }

        // Cross-fade the last tenth into the start so the loop point is smooth.
        var fade = n / 10;
        for (var i = 0; i < fade; i++)
        {
            // At i = 0 the sample becomes old sample 19845, the one that followed the last kept
            // sample, 19844; the weight then moves back to the original start.
            var w = (float)i / fade;
            samples[i] = samples[i] * w + samples[n - fade + i] * (1f - w);
        }

        // The faded-in tenth is dropped, leaving 19845 of 22050 samples, or 0.9 seconds.
        return ToPcm(samples.AsSpan(0, n - fade), 0.5f);
    }

    private static short[] Burst()
    {
        var n = (int)(0.6f * SampleRate);
        var samples = new float[n];
        var noise = new Noise(11);
        float low = 0f, phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            low += 0.2f * (noise.Next() - low);
            var thumpFrequency = 90f * MathF.Exp(-6f * t) + 35f;
            // Phase is summed step by step because the pitch moves, from 125 Hz down to about 37
            // Hz; multiplying the current frequency by t would bend the pitch wrongly.
            phase += 2f * MathF.PI * thumpFrequency / SampleRate;
            samples[i] = (1.2f * low * MathF.Exp(-7f * t)) + (0.8f * MathF.Sin(phase) * MathF.Exp(-9f * t));
        }

        return ToPcm(samples, 0.8f);
    }

    private static short[] Swell()
    {
        var n = (int)(0.9f * SampleRate);
        var samples = new float[n];
        float phase = 0f;
        for (var i = 0; i < n; i++)
        {
            // Runs 0..1 over the sound, not in seconds: pitch climbs from 220 to nearly 880 Hz,
            // and the envelope starts at zero and peaks just past the middle.
            var t = (float)i / n;
            phase += 2f * MathF.PI * (220f + 660f * t * t) / SampleRate;
            var envelope = MathF.Sin(MathF.PI * t) * (0.6f + 0.4f * t);
            samples[i] = envelope * (MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase) + 0.15f * MathF.Sin(3f * phase));
        }

        return ToPcm(samples, 0.55f);
    }

    private static short[] Shot()
    {
        var n = (int)(0.16f * SampleRate);
        var samples = new float[n];
        var noise = new Noise(23);
        float phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            // Falls from 700 to about 380 Hz over 0.16 seconds; a sound longer than 0.35 seconds
            // would drive the frequency below zero.
            phase += 2f * MathF.PI * (700f - 2000f * t) / SampleRate;
            samples[i] = (0.5f * noise.Next() + MathF.Sin(phase)) * MathF.Exp(-25f * t);
        }

        return ToPcm(samples, 0.45f);
    }

    private static short[] Hit()
    {
        var n = (int)(0.22f * SampleRate);
        var samples = new float[n];
        float phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            phase += 2f * MathF.PI * (160f - 200f * t) / SampleRate;
            // Taking only the sine's sign gives a square wave, harsher than the other cues.
            samples[i] = (MathF.Sin(phase) >= 0f ? 1f : -1f) * MathF.Exp(-14f * t);
        }

        return ToPcm(samples, 0.4f);
    }

    private static short[] Sweep(float seconds, float from, float to, float gain, float decay)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            phase += 2f * MathF.PI * (from + (to - from) * ((float)i / n)) / SampleRate;
            samples[i] = MathF.Sin(phase) * MathF.Exp(-decay * t);
        }

        return ToPcm(samples, gain);
    }

    private static short[] Notes(float[] frequencies, float noteSeconds, float gain)
    {
        var perNote = (int)(noteSeconds * SampleRate);
        // The last note rings for two slots. Four notes of 0.14 seconds give 3 × 3087 + 6174 =
        // 15435 samples, with no overlap.
        var tail = perNote * 2;
        var samples = new float[(perNote * (frequencies.Length - 1)) + tail];
        for (var k = 0; k < frequencies.Length; k++)
        {
            var length = k == frequencies.Length - 1 ? tail : perNote;
            for (var i = 0; i < length; i++)
            {
                var t = (float)i / SampleRate;
                var phase = 2f * MathF.PI * frequencies[k] * t;
                // Ramps up over about 110 samples, so a note does not start with a click.
                var attack = MathF.Min(1f, i / (0.005f * SampleRate));
                samples[(k * perNote) + i] += attack * MathF.Exp(-4f * t / noteSeconds * 0.5f)
                    * (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase));
            }
        }

        return ToPcm(samples, gain);
    }

    /// <summary>Scales to the loudest sample times <paramref name="gain"/> and fades the last few milliseconds out.</summary>
    private static short[] ToPcm(ReadOnlySpan<float> samples, float gain)
    {
        // The tiny floor keeps an all-zero buffer from dividing by zero.
        var peak = 1e-6f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        var pcm = new short[samples.Length];
        var fadeOut = Math.Min(samples.Length, SampleRate / 200);
        for (var i = 0; i < samples.Length; i++)
        {
            var edge = Math.Min(1f, (float)(samples.Length - i) / fadeOut);
            pcm[i] = (short)Math.Clamp(samples[i] / peak * gain * edge * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    /// <summary>White noise in −1..1 from a fixed-seed xorshift, so the sounds repeat exactly.</summary>
    private struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves zero, so a zero seed is replaced.
        /// </summary>
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
