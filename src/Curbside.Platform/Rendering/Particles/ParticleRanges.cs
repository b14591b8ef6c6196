namespace Curbside.Platform.Rendering.Particles;

/// <summary>A number picked at random between <see cref="Min"/> and <see cref="Max"/> for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>Always the same value.</summary>
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public static implicit operator FloatRange(float value) => new(value);

    public FloatRange Scaled(float factor) => new(Min * factor, Max * factor);

    public float Lerp(float t) => Min + ((Max - Min) * t);
}

/// <summary>A colour picked at random on the line between <see cref="A"/> and <see cref="B"/> for each new particle.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    /// <summary>Always the same colour.</summary>
    public ColorRange(Color color)
        : this(color, color)
    {
    }

    public static implicit operator ColorRange(Color color) => new(color);
}

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where the simulation keeps particles.</summary>
public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (trails, smoke).</summary>
    World,

    /// <summary>Particles move and turn with the emitter.</summary>
    Local,
}
