namespace Curbside.Platform.Audio.Synth;

/// <summary>A filter that takes one sample at a time and keeps its state between them.</summary>
public interface IAudioFilter
{
    float Process(float input);

    /// <summary>Forgets past samples, as if newly made.</summary>
    void Reset();
}
