/*
 * Moves a running level a fixed fraction of the way towards each input, so one instance serves one
 * stream.
 */
namespace Curbside.Platform.Audio.Synth;

/// <summary>A gentle low-pass (6 dB per octave above <see cref="Cutoff"/>): softens, muffles.</summary>
public sealed class OnePoleLowPass : IAudioFilter
{
    private readonly float _coefficient;
    private float _state;

    public OnePoleLowPass(float cutoff, int sampleRate)
    {
        Cutoff = FilterMath.CheckCutoff(cutoff, sampleRate);
        // The checked cutoff keeps this between 0 and 1; at a tenth of the sample rate it is about
        // 0.47.
        _coefficient = (float)(1 - Math.Exp(-2 * Math.PI * Cutoff / sampleRate));
    }

    public float Cutoff { get; }

    public float Process(float input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }

    public void Reset() => _state = 0;
}
