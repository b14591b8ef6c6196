namespace Curbside.Platform.Audio.Synth;

/// <summary>An oscillator layer; with <see cref="EndFrequency"/> its pitch glides (evenly in octaves) over the layer.</summary>
public sealed class ToneLayer : SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Hz at the layer's start.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Hz at the layer's end; none keeps <see cref="Frequency"/>.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>For <see cref="Waveform.Square"/>: the high part of each cycle, 0.01..0.99.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    private protected override void Generate(Span<float> into, int sampleRate)
    {
        CheckFrequency(Frequency, nameof(Frequency), sampleRate);
        var end = EndFrequency ?? Frequency;
        CheckFrequency(end, nameof(EndFrequency), sampleRate);
        var oscillator = new Oscillator(Wave, Frequency, PulseWidth);
        var ratio = end / (double)Frequency;
        for (var i = 0; i < into.Length; i++)
        {
            if (EndFrequency is not null)
            {
                oscillator.Frequency = (float)(Frequency * Math.Pow(ratio, i / (double)into.Length));
            }

            into[i] = oscillator.Next(sampleRate);
        }
    }

    private static void CheckFrequency(float hz, string name, int sampleRate)
    {
        if (!float.IsFinite(hz) || hz <= 0 || hz >= sampleRate / 2f)
        {
            throw new ArgumentOutOfRangeException(name, hz, $"A tone's frequency is above 0 and below half the sample rate ({sampleRate / 2} Hz).");
        }
    }
}
