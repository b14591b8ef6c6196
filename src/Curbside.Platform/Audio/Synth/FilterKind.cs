namespace Curbside.Platform.Audio.Synth;

public enum FilterKind
{
    None,

    /// <summary><see cref="OnePoleLowPass"/>.</summary>
    LowPass,

    /// <summary><see cref="OnePoleHighPass"/>.</summary>
    HighPass,

    /// <summary><see cref="BiquadLowPass"/>.</summary>
    ResonantLowPass,
}
