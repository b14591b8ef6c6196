namespace Curbside.Platform.Audio.Synth;

/// <summary>A noise layer; the seed makes it the same every time.</summary>
public sealed class NoiseLayer : SoundLayer
{
    public NoiseColor Color { get; init; } = NoiseColor.White;

    public int Seed { get; init; } = 1;

    private protected override void Generate(Span<float> into, int sampleRate)
    {
        var noise = new Noise(Color, Seed);
        for (var i = 0; i < into.Length; i++)
        {
            into[i] = noise.Next();
        }
    }
}
