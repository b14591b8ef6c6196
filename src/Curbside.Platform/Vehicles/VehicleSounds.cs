/*
 * Synthesises the car's audio from arithmetic instead of loading recordings. Each public method
 * pairs a cache key with a recipe and hands both to Get, which asks the cache for the clip. Wind,
 * turbo and impact recipes chain ToneBuilder layers, while the engine and skid loops compute their
 * samples one at a time in Engine and SkidLoop. Generators are created inside each recipe from
 * fixed seeds, and the class holds no mutable state, so clips do not affect one another.
 */
using Curbside.Platform.Audio;
using Curbside.Platform.Audio.Synth;
using Curbside.Platform.Content;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// The vehicle sounds, synthesised once per engine and kept in its content cache (keys "sound:vehicle …").
/// The engine layers are one second of exactly 75 firing cycles, so they loop without a seam at any
/// pitch; the noises loop through a crossfade.
/// </summary>
public static class VehicleSounds
{
    /// <summary>
    /// Must stay a multiple of EngineBaseFrequency: Engine divides the two as integers, and a
    /// remainder would detune the firing rate and shorten the loop.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>Firing rate of the engine loops at pitch 1, Hz (44100 / 75 = 588 samples a cycle).</summary>
    public const int EngineBaseFrequency = 75;

    public static AudioClip EngineIdle(ContentCache cache) => Get(cache, "sound:vehicle engine idle", () => Engine("Engine idle", resonance: 150f, decay: 0.006f, drive: 1.3f, body: 0.55f, noise: 0.04f, seed: 3));

    /// <summary>
    /// Against the idle, a higher resonance, shorter bursts, double the drive and more hiss make
    /// this layer brighter and harsher.
    /// </summary>
    public static AudioClip EngineThrottle(ContentCache cache) => Get(cache, "sound:vehicle engine throttle", () => Engine("Engine throttle", resonance: 330f, decay: 0.0045f, drive: 2.6f, body: 0.35f, noise: 0.12f, seed: 7));

    public static AudioClip Skid(ContentCache cache) => Get(cache, "sound:vehicle skid", SkidLoop);

    public static AudioClip Wind(ContentCache cache) => Get(cache, "sound:vehicle wind", () => new ToneBuilder(2.5f)
        .Add(new NoiseLayer { Color = NoiseColor.Pink, Amplitude = 0.7f, Filter = FilterSettings.LowPass(900), Seed = 11 })
        .Add(new NoiseLayer { Color = NoiseColor.Brown, Amplitude = 0.6f, Seed = 12 })
        .LoopCrossfade(0.3f)
        .Build("Wind"));

    public static AudioClip TurboWhistle(ContentCache cache) => Get(cache, "sound:vehicle turbo whistle", () => new ToneBuilder(1.2f)
        .Add(new ToneLayer { Wave = Waveform.Sine, Frequency = 2400f, Amplitude = 0.35f })
        .Add(new ToneLayer { Wave = Waveform.Sine, Frequency = 4830f, Amplitude = 0.08f })
        .Add(new NoiseLayer { Color = NoiseColor.White, Amplitude = 0.06f, Filter = FilterSettings.HighPass(3000), Seed = 13 })
        .LoopCrossfade(0.15f)
        .Build("Turbo whistle"));

    /// <summary>
    /// A one-shot, so it has no loop crossfade; the sine falls from 2900 to 700 Hz under the hiss.
    /// </summary>
    public static AudioClip TurboBlowOff(ContentCache cache) => Get(cache, "sound:vehicle turbo blow-off", () => new ToneBuilder(0.6f)
        .Add(new NoiseLayer { Color = NoiseColor.White, Amplitude = 0.7f, Envelope = new Envelope(0.004f, 0.45f, 0f, 0.1f), Filter = FilterSettings.HighPass(1400), Seed = 14 })
        .Add(new ToneLayer { Wave = Waveform.Sine, Frequency = 2900f, EndFrequency = 700f, Amplitude = 0.18f, Envelope = new Envelope(0.004f, 0.3f, 0f, 0.05f) })
        .Build("Turbo blow-off"));

    public static AudioClip Impact(ContentCache cache) => Get(cache, "sound:vehicle impact", () => new ToneBuilder(0.5f)
        .Add(new ToneLayer { Wave = Waveform.Sine, Frequency = 110f, EndFrequency = 38f, Envelope = new Envelope(0.002f, 0.3f, 0f, 0.1f) })
        .Add(new NoiseLayer { Color = NoiseColor.Brown, Amplitude = 0.7f, Envelope = new Envelope(0f, 0.18f, 0f, 0.05f), Filter = FilterSettings.LowPass(1200), Seed = 15 })
        .Add(new NoiseLayer { Color = NoiseColor.White, Amplitude = 0.25f, Envelope = new Envelope(0f, 0.06f, 0f, 0.02f), Filter = FilterSettings.LowPass(4500), Seed = 16 })
        .Gain(0.9f)
        .Build("Impact"));

    private static AudioClip Get(ContentCache cache, string key, Func<AudioClip> create)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // Keys must differ between recipes, since the key is all that tells one clip from another
        // here.
        return cache.GetOrCreate(key, create);
    }

    /// <summary>
    /// An engine loop: each firing is a decaying burst at the exhaust's resonance, its strength varying
    /// from cylinder to cylinder, over the firing rate's own hum, through a soft saturation.
    /// </summary>
    private static AudioClip Engine(string name, float resonance, float decay, float drive, float body, float noise, int seed)
    {
        const int Period = Rate / EngineBaseFrequency;
        const int Cycles = EngineBaseFrequency;
        const int Frames = Period * Cycles;
        ReadOnlySpan<float> cylinders = [1f, 0.86f, 1.06f, 0.9f];
        var random = new Random(seed);
        var strength = new float[Cycles];
        for (var k = 0; k < Cycles; k++)
        {
            // The random factor runs from 0.88 to just under 1.12, so repeats of the four-step
            // pattern are not identical.
            strength[k] = cylinders[k % 4] * (0.88f + (0.24f * random.NextSingle()));
        }

        var samples = new float[Frames];
        var hiss = new Noise(NoiseColor.Pink, seed);
        // Starts just above zero so the scaling below can never divide by zero.
        var peak = 1e-6f;
        for (var n = 0; n < Frames; n++)
        {
            var k = n / Period;
            var x = 0f;
            // This cycle's burst and the tail of the one before (wrapping, so the loop is seamless).
            for (var back = 0; back < 2; back++)
            {
                // Adding Cycles keeps the remainder non-negative: at k = 0 the previous cycle is
                // 74, not -1.
                var cycle = (k - back + Cycles) % Cycles;
                // Wraps in whole samples before converting to seconds. At n = 0 with cycle 74: 0 -
                // 43512 + 44100 = 588 samples, about 13.3 ms.
                var since = (n - (cycle * Period) + Frames) % Frames / (float)Rate;
                // Two bursts are enough: after two cycles (26.7 ms) the idle's 6 ms decay has
                // fallen to about 1 %.
                var envelope = MathF.Exp(-since / decay);
                x += strength[cycle] * envelope * MathF.Sin(2f * MathF.PI * resonance * since);
                x += noise * strength[cycle] * envelope * hiss.Next();
            }

            var phase = (n % Period) / (float)Period;
            x += body * (MathF.Sin(2f * MathF.PI * phase) + (0.4f * MathF.Sin(4f * MathF.PI * phase)));
            // Applied to the sum, so a higher drive flattens bursts and hum together.
            x = MathF.Tanh(drive * x);
            samples[n] = x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        for (var n = 0; n < Frames; n++)
        {
            // Brings the loudest sample to 0.8, so drive changes the tone but not the peak level.
            samples[n] *= 0.8f / peak;
        }

        return AudioClip.Create(name, samples, 1, Rate);
    }

    /// <summary>Tyre squeal: three close partials, each wavering at its own slow rate, over a band of noise.</summary>
    private static AudioClip SkidLoop()
    {
        const float Seconds = 1.6f;
        const float Fade = 0.2f;
        var frames = (int)(Seconds * Rate);
        var samples = new float[frames];
        ReadOnlySpan<float> partials = [930f, 1170f, 1430f];
        ReadOnlySpan<float> wobble = [6.3f, 8.1f, 4.7f];
        var band = new Noise(NoiseColor.Pink, 21);
        var low = new BiquadLowPass(1600f, Rate, 2.5f);
        Span<double> phases = stackalloc double[3];
        for (var n = 0; n < frames; n++)
        {
            var t = n / (float)Rate;
            var x = 0f;
            for (var i = 0; i < partials.Length; i++)
            {
                // Swings between 0.2 and 1; the offset i keeps the partials from swelling
                // together.
                var level = 0.6f + (0.4f * MathF.Sin((2f * MathF.PI * wobble[i] * t) + i));
                var bend = 1f + (0.012f * MathF.Sin((2f * MathF.PI * 3.1f * t) + (2 * i)));
                // Phase is accumulated in cycles because the frequency moves by ±1.2 %;
                // multiplying a changing frequency by t would make the pitch error grow with time.
                phases[i] += partials[i] * bend / Rate;
                x += 0.22f * level * (float)Math.Sin(2 * Math.PI * phases[i]);
            }

            x += 0.5f * low.Process(band.Next());
            // The partials alone can reach 0.66, so added noise may pass full scale.
            samples[n] = Math.Clamp(x, -1f, 1f);
        }

        // The wobbles do not finish whole turns in 1.6 s (6.3 Hz makes 10.08), so the ends would
        // not meet without the 8820-sample fold.
        return AudioClip.Create("Skid", ToneBuilder.FoldLoop(samples, (int)(Fade * Rate)), 1, Rate);
    }
}
