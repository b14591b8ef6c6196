namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// One part of a designed sound (<see cref="ToneBuilder"/>): a raw wave shaped by an envelope, scaled by an
/// amplitude and run through a filter, sounding from <see cref="Start"/> for <see cref="Duration"/>.
/// The envelope's release falls within the duration: the layer is held until <c>Duration - Release</c>.
/// </summary>
public abstract class SoundLayer
{
    /// <summary>Peak level, before the sound's gain.</summary>
    public float Amplitude { get; init; } = 1f;

    /// <summary>Shape over time; none holds the full level over the whole duration.</summary>
    public Envelope? Envelope { get; init; }

    public FilterSettings Filter { get; init; }

    /// <summary>Seconds into the sound at which the layer begins.</summary>
    public float Start { get; init; }

    /// <summary>Seconds the layer lasts; none: to the end of the sound.</summary>
    public float? Duration { get; init; }

    /// <summary>Adds the layer into <paramref name="mix"/> (mono, <paramref name="sampleRate"/>).</summary>
    internal void RenderInto(float[] mix, int sampleRate)
    {
        if (!float.IsFinite(Start) || Start < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(Start), Start, "A layer starts 0 or more seconds into the sound.");
        }

        if (Duration is { } d && (!float.IsFinite(d) || d <= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(Duration), d, "A layer lasts more than 0 seconds.");
        }

        var first = (int)Math.Round(Start * (double)sampleRate);
        if (first >= mix.Length)
        {
            return;
        }

        var frames = Duration is { } seconds ? (int)Math.Round(seconds * (double)sampleRate) : mix.Length - first;
        frames = Math.Min(frames, mix.Length - first);
        if (frames <= 0)
        {
            return;
        }

        var raw = new float[frames];
        Generate(raw, sampleRate);
        var length = frames / (double)sampleRate;
        var envelope = Envelope;
        var held = envelope is { } e ? Math.Max(0, length - e.Release) : length;
        var filter = Filter.Create(sampleRate);
        for (var i = 0; i < frames; i++)
        {
            var level = envelope?.Level(i / (double)sampleRate, held) ?? 1f;
            var x = raw[i] * level * Amplitude;
            mix[first + i] += filter?.Process(x) ?? x;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the raw wave at amplitude 1, from the layer's start.</summary>
    private protected abstract void Generate(Span<float> into, int sampleRate);
}
