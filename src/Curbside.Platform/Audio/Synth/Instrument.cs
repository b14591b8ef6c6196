namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// How a <see cref="Sequencer"/> track sounds: an oscillator (or noise, for drums) shaped by an envelope and
/// a filter, each note on its own. A pitch sweep bends every note from
/// <see cref="SweepSemitones"/> away down to its own pitch over <see cref="SweepSeconds"/> (kicks, toms).
/// </summary>
public sealed class Instrument
{
    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>For <see cref="Waveform.Square"/>: the high part of each cycle, 0.01..0.99.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    /// <summary>Plays noise of this colour instead of the oscillator (the note's pitch is then ignored).</summary>
    public NoiseColor? Noise { get; init; }

    /// <summary>The noise seed; each note gets its own, derived from it.</summary>
    public int Seed { get; init; } = 1;

    public Envelope Envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.08f);

    public FilterSettings Filter { get; init; }

    /// <summary>Level of a note at velocity 1.</summary>
    public float Gain { get; init; } = 0.5f;

    /// <summary>Semitones above the note at which each note begins (negative: below); 0 for none.</summary>
    public float SweepSemitones { get; init; }

    public float SweepSeconds { get; init; } = 0.05f;

    /// <summary>Adds one note, <paramref name="held"/> seconds long plus its release, into <paramref name="mix"/>
    /// from frame <paramref name="first"/>, wrapping past the end to the start (so a loop has no seam).</summary>
    internal void RenderNote(float[] mix, int first, double held, float frequency, float level, int sampleRate, int noteSeed)
    {
        var frames = (int)Math.Ceiling((held + Envelope.Release) * sampleRate);
        var oscillator = new Oscillator(Wave, frequency, PulseWidth);
        var noise = new Noise(Noise ?? NoiseColor.White, unchecked((Seed * 7919) + noteSeed));
        var filter = Filter.Create(sampleRate);
        var sweep = SweepSemitones != 0 && SweepSeconds > 0;
        var nyquist = sampleRate / 2f;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)sampleRate;
            var envelope = Envelope.Level(t, held);
            if (envelope <= 0 && t >= held)
            {
                break;
            }

            float raw;
            if (Noise is not null)
            {
                raw = noise.Next();
            }
            else
            {
                if (sweep)
                {
                    var bend = t < SweepSeconds ? SweepSemitones * (1 - (t / SweepSeconds)) : 0;
                    oscillator.Frequency = Math.Min(nyquist * 0.99f, (float)(frequency * Math.Pow(2, bend / 12.0)));
                }

                raw = oscillator.Next(sampleRate);
            }

            var x = raw * envelope * level * Gain;
            x = filter?.Process(x) ?? x;
            mix[(first + i) % mix.Length] += x;
        }
    }
}
