/*
 * Passes on changes in the input while a steady level fades towards 0; it carries state, so feed
 * one stream's samples in order.
 */
namespace Curbside.Platform.Audio.Synth;

/// <summary>A gentle high-pass (6 dB per octave below <see cref="Cutoff"/>): thins, removes rumble and offset.</summary>
public sealed class OnePoleHighPass : IAudioFilter
{
    private readonly float _coefficient;
    private float _lastInput;
    private float _state;

    public OnePoleHighPass(float cutoff, int sampleRate)
    {
        Cutoff = FilterMath.CheckCutoff(cutoff, sampleRate);
        var rc = 1 / (2 * Math.PI * Cutoff);
        var dt = 1.0 / sampleRate;
        _coefficient = (float)(rc / (rc + dt));
    }

    public float Cutoff { get; }

    public float Process(float input)
    {
        // Must run before _lastInput is overwritten: with an unchanged input the difference is 0
        // and the state only shrinks by the coefficient.
        _state = _coefficient * (_state + input - _lastInput);
        _lastInput = input;
        return _state;
    }

    public void Reset() => _state = _lastInput = 0;
}
