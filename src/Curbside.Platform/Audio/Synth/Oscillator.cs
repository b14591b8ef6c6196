namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// A periodic wave, one sample at a time, amplitude 1. At phase 0 the sine and the triangle are at 0 and
/// rising, the square is high and the saw at its lowest. The square and the saw are band-limited (PolyBLEP) so high notes do not alias into a rasp.
/// </summary>
public struct Oscillator
{
    private double _phase;
    private float _pulseWidth;

    public Oscillator(Waveform waveform, float frequency, float pulseWidth = 0.5f)
    {
        Waveform = waveform;
        Frequency = frequency;
        _pulseWidth = 0.5f;
        _phase = 0;
        PulseWidth = pulseWidth;
    }

    public Waveform Waveform { get; set; }

    /// <summary>Cycles per second; may change between samples (sweeps, vibrato) without a click.</summary>
    public float Frequency { get; set; }

    /// <summary>The square's high part of each cycle, 0.01..0.99 (0.5 is a square wave).</summary>
    public float PulseWidth
    {
        readonly get => _pulseWidth;
        set => _pulseWidth = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0.01f, 0.99f);
    }

    /// <summary>Where in its cycle the oscillator is, 0..1.</summary>
    public readonly double Phase => _phase;

    /// <summary>The sample at the current phase, then one sample's step at <paramref name="sampleRate"/>.</summary>
    public float Next(int sampleRate)
    {
        var dt = Frequency / (double)sampleRate;
        var value = Sample(Waveform, _phase, _pulseWidth, dt);
        _phase += dt;
        _phase -= Math.Floor(_phase);
        return value;
    }

    /// <summary>
    /// The wave at <paramref name="phase"/> (0..1) of a cycle. <paramref name="phaseStep"/>, the phase one sample
    /// moves, smooths the jumps of the square and the saw; 0 gives the plain shapes.
    /// </summary>
    public static float Sample(Waveform waveform, double phase, float pulseWidth = 0.5f, double phaseStep = 0)
    {
        phase -= Math.Floor(phase);
        switch (waveform)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2 * Math.PI * phase);
            case Waveform.Square:
            {
                var value = phase < pulseWidth ? 1.0 : -1.0;
                value += PolyBlep(phase, phaseStep);
                var falling = phase - pulseWidth;
                value -= PolyBlep(falling - Math.Floor(falling), phaseStep);
                return (float)value;
            }

            case Waveform.Saw:
                return (float)((2 * phase) - 1 - PolyBlep(phase, phaseStep));
            case Waveform.Triangle:
                return (float)(phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - (4 * phase) : (4 * phase) - 4);
            default:
                throw new ArgumentOutOfRangeException(nameof(waveform), waveform, "Not a waveform.");
        }
    }

    /// <summary>The correction that rounds off a unit jump at phase 0 over one sample either side.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }
}
