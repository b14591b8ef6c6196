namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// Designs a sound from layers and renders it into a mono clip: the layers are summed, scaled by the gain
/// and clamped to -1..1. For example a short impact:
/// <code>
/// new ToneBuilder(0.4f)
///     .Add(new ToneLayer { Wave = Waveform.Sine, Frequency = 120, EndFrequency = 40, Envelope = new Envelope(0.002f, 0.25f, 0, 0.1f) })
///     .Add(new NoiseLayer { Color = NoiseColor.Brown, Amplitude = 0.6f, Envelope = new Envelope(0, 0.15f, 0, 0.05f), Filter = FilterSettings.LowPass(900) })
///     .Gain(0.8f)
///     .Build("impact");
/// </code>
/// </summary>
public sealed class ToneBuilder
{
    private readonly List<SoundLayer> _layers = new();
    private float _gain = 1f;
    private float _crossfade;

    public ToneBuilder(float duration, int sampleRate = 44100)
    {
        if (!float.IsFinite(duration) || duration <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A sound lasts more than 0 seconds.");
        }

        if (sampleRate is < 8000 or > AudioClip.MaxFrequency)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The sample rate is 8000..{AudioClip.MaxFrequency} Hz.");
        }

        Duration = duration;
        SampleRate = sampleRate;
    }

    public float Duration { get; }

    public int SampleRate { get; }

    /// <summary>A clip of one plain wave at a steady level.</summary>
    public static AudioClip Tone(string name, Waveform wave, float frequency, float seconds, float amplitude = 1f, int sampleRate = 44100) =>
        new ToneBuilder(seconds, sampleRate).Add(new ToneLayer { Wave = wave, Frequency = frequency, Amplitude = amplitude }).Build(name);

    public ToneBuilder Add(SoundLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        _layers.Add(layer);
        return this;
    }

    /// <summary>Scales the summed layers (1 unless told).</summary>
    public ToneBuilder Gain(float gain)
    {
        _gain = float.IsFinite(gain) && gain >= 0 ? gain : throw new ArgumentOutOfRangeException(nameof(gain), gain, "A gain is 0 or more.");
        return this;
    }

    /// <summary>
    /// Makes the sound loop without a seam (engine hum, wind): its last <paramref name="seconds"/> are
    /// faded into its beginning and cut off, so the clip is that much shorter than <see cref="Duration"/>.
    /// </summary>
    public ToneBuilder LoopCrossfade(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0 || seconds >= Duration / 2)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A loop crossfade is 0 or more seconds and shorter than half the sound.");
        }

        _crossfade = seconds;
        return this;
    }

    /// <summary>The mono samples.</summary>
    public float[] Render()
    {
        var frames = Math.Max(1, (int)Math.Round(Duration * (double)SampleRate));
        var mix = new float[frames];
        foreach (var layer in _layers)
        {
            layer.RenderInto(mix, SampleRate);
        }

        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] = Math.Clamp(mix[i] * _gain, -1f, 1f);
        }

        var fade = (int)Math.Round(_crossfade * (double)SampleRate);
        return fade > 0 ? FoldLoop(mix, fade) : mix;
    }

    public AudioClip Build(string name) => AudioClip.Adopt(name, Render(), 1, SampleRate);

    /// <summary>Fades the last <paramref name="fade"/> frames into the first ones and drops them.</summary>
    internal static float[] FoldLoop(float[] samples, int fade)
    {
        var length = samples.Length - fade;
        var folded = new float[length];
        Array.Copy(samples, folded, length);
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            folded[i] = (samples[i] * w) + (samples[length + i] * (1 - w));
        }

        return folded;
    }
}
