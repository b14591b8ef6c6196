namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// Seeded noise, one sample at a time, within -1..1. The same seed gives the same samples on every machine
/// and run (its own generator, not <see cref="Random"/>), so generated sounds are the same everywhere.
/// </summary>
public struct Noise
{
    private uint _state;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    public Noise(NoiseColor color, int seed = 1)
    {
        Color = color;
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0;

        // Spread the seed so that neighbouring seeds start far apart; never 0 (xorshift's fixed point).
        var s = (uint)seed * 2654435761u;
        s ^= s >> 16;
        _state = s == 0 ? 0x9E3779B9u : s;
    }

    public NoiseColor Color { get; }

    public float Next()
    {
        var white = NextWhite();
        switch (Color)
        {
            case NoiseColor.Pink:
            {
                // Paul Kellet's filter: seven one-poles whose sum falls 3 dB per octave.
                _b0 = (0.99886f * _b0) + (white * 0.0555179f);
                _b1 = (0.99332f * _b1) + (white * 0.0750759f);
                _b2 = (0.96900f * _b2) + (white * 0.1538520f);
                _b3 = (0.86650f * _b3) + (white * 0.3104856f);
                _b4 = (0.55000f * _b4) + (white * 0.5329522f);
                _b5 = (-0.7616f * _b5) - (white * 0.0168980f);
                var pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + (white * 0.5362f);
                _b6 = white * 0.115926f;
                return Math.Clamp(pink * 0.11f, -1f, 1f);
            }

            case NoiseColor.Brown:
            {
                // Leaky integration of white noise (the leak keeps it from wandering off).
                _b0 = (_b0 + (0.02f * white)) / 1.02f;
                return Math.Clamp(_b0 * 3.5f, -1f, 1f);
            }

            default:
                return white;
        }
    }

    private float NextWhite()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return ((x >> 8) * (2f / 16777216f)) - 1f;
    }
}
