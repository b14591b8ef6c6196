namespace Curbside.Platform.Audio.Synth;

/// <summary>The shapes an <see cref="Oscillator"/> makes.</summary>
public enum Waveform
{
    Sine,

    /// <summary>A pulse: +1 for the first <see cref="Oscillator.PulseWidth"/> of each cycle, -1 for the rest.</summary>
    Square,

    /// <summary>Rises from -1 to +1 over each cycle, then drops.</summary>
    Saw,

    Triangle,
}
