namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// An ADSR envelope, in seconds and a level: a note rises linearly from 0 to 1 over <see cref="Attack"/>, falls
/// linearly to <see cref="Sustain"/> over <see cref="Decay"/> and stays there while held; when released it falls
/// linearly from wherever it is to 0 over <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope
{
    public Envelope(float attack, float decay, float sustain, float release)
    {
        Attack = NonNegative(attack, nameof(attack));
        Decay = NonNegative(decay, nameof(decay));
        Release = NonNegative(release, nameof(release));
        Sustain = float.IsFinite(sustain) && sustain is >= 0 and <= 1
            ? sustain
            : throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "The sustain level is 0..1.");
    }

    /// <summary>On at full level while held, off at once when released.</summary>
    public static Envelope Gate { get; } = new(0, 0, 1, 0);

    public float Attack { get; }

    public float Decay { get; }

    public float Sustain { get; }

    public float Release { get; }

    /// <summary>The level <paramref name="time"/> seconds after the note began, for a note released after
    /// <paramref name="held"/> seconds.</summary>
    public float Level(double time, double held)
    {
        if (time < 0)
        {
            return 0f;
        }

        if (time < held)
        {
            return HeldLevel(time);
        }

        if (Release <= 0)
        {
            return 0f;
        }

        var released = time - held;
        return released >= Release ? 0f : (float)(HeldLevel(Math.Max(held, 0)) * (1 - (released / Release)));
    }

    private float HeldLevel(double time)
    {
        if (time < Attack)
        {
            return (float)(time / Attack);
        }

        time -= Attack;
        return time < Decay ? (float)(1 - ((1 - Sustain) * time / Decay)) : Sustain;
    }

    private static float NonNegative(float seconds, string name) =>
        float.IsFinite(seconds) && seconds >= 0 ? seconds : throw new ArgumentOutOfRangeException(name, seconds, "Envelope times are 0 or more seconds.");
}
