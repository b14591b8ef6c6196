namespace Curbside.Platform.Audio;

/// <summary>
/// One clip sounding on one source: the source's main voice, or one of its one-shots. Voices are
/// reused (a source owns its main voice; one-shots come from the mixer's pool), so starting a sound
/// in steady state allocates nothing. Fields, not properties: the mixer reads them per sample block.
/// </summary>
internal sealed class Voice
{
    /// <summary>One-shots play once and never loop; a main voice follows its source's Loop.</summary>
    public readonly bool OneShot;

    /// <summary>Whose volume, pitch, mute and pause apply.</summary>
    public AudioSource? Source;

    public AudioClip? Clip;

    /// <summary>Frames into the clip, with a fraction (pitch and resampling step by fractions).</summary>
    public double Position;

    /// <summary>The one-shot's volume scale; 1 for a main voice.</summary>
    public float Scale = 1f;

    /// <summary>Place in the mixer's list of sounding voices; -1 when silent.</summary>
    public int Index = -1;

    /// <summary>Start order, to find the oldest one-shot when the voices run out.</summary>
    public long Serial;

    public Voice(AudioSource? source, bool oneShot)
    {
        Source = source;
        OneShot = oneShot;
    }

    public bool IsSounding => Index >= 0;
}
