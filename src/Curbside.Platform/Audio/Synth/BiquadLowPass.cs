namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// A steeper low-pass (12 dB per octave) with resonance: <see cref="Resonance"/> is the filter's Q, 0.707 for
/// a flat response, higher values peaking around <see cref="Cutoff"/> (about Q times the level there).
/// The standard cookbook biquad.
/// </summary>
public sealed class BiquadLowPass : IAudioFilter
{
    private readonly float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public BiquadLowPass(float cutoff, int sampleRate, float resonance = 0.7071f)
    {
        Cutoff = FilterMath.CheckCutoff(cutoff, sampleRate);
        Resonance = float.IsFinite(resonance) && resonance >= 0.1f
            ? resonance
            : throw new ArgumentOutOfRangeException(nameof(resonance), resonance, "Resonance (Q) is 0.1 or more.");
        var w0 = 2 * Math.PI * Cutoff / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2 * Resonance);
        var a0 = 1 + alpha;
        _b0 = (float)((1 - cos) / 2 / a0);
        _b1 = (float)((1 - cos) / a0);
        _b2 = _b0;
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
    }

    public float Cutoff { get; }

    public float Resonance { get; }

    public float Process(float input)
    {
        var y = (_b0 * input) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        _x2 = _x1;
        _x1 = input;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    public void Reset() => _x1 = _x2 = _y1 = _y2 = 0;
}
