namespace Curbside.Platform.Audio.Synth;

/// <summary>Which filter a layer or an instrument runs its sound through; each note gets a fresh one.</summary>
public readonly record struct FilterSettings(FilterKind Kind, float Cutoff, float Resonance = 0.7071f)
{
    public static FilterSettings None => default;

    public static FilterSettings LowPass(float cutoff) => new(FilterKind.LowPass, cutoff);

    public static FilterSettings HighPass(float cutoff) => new(FilterKind.HighPass, cutoff);

    public static FilterSettings ResonantLowPass(float cutoff, float resonance) => new(FilterKind.ResonantLowPass, cutoff, resonance);

    /// <summary>A new filter of this kind, or null for <see cref="FilterKind.None"/>.</summary>
    public IAudioFilter? Create(int sampleRate) => Kind switch
    {
        FilterKind.None => null,
        FilterKind.LowPass => new OnePoleLowPass(Cutoff, sampleRate),
        FilterKind.HighPass => new OnePoleHighPass(Cutoff, sampleRate),
        FilterKind.ResonantLowPass => new BiquadLowPass(Cutoff, sampleRate, Resonance),
        _ => throw new ArgumentOutOfRangeException(nameof(Kind), Kind, "Not a filter kind."),
    };
}
