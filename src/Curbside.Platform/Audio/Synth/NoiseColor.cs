namespace Curbside.Platform.Audio.Synth;

/// <summary>How a <see cref="Noise"/> spreads its energy over frequency.</summary>
public enum NoiseColor
{
    /// <summary>Equal energy at every frequency: hiss.</summary>
    White,

    /// <summary>Energy falling 3 dB per octave: rain, wind.</summary>
    Pink,

    /// <summary>Energy falling 6 dB per octave: rumble, surf.</summary>
    Brown,
}
