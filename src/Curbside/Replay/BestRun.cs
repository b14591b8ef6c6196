namespace Curbside.Replay;

/// <summary>A won run kept for its level: which level and vehicle, how long it took, and its poses in time order.</summary>
public sealed record BestRun(int LevelNumber, int Vehicle, float Seconds, PoseSample[] Samples)
{
    /// <summary>Equal when every field and every sample is the same (records compare arrays by reference).</summary>
    public bool SameAs(BestRun? other) =>
        other is not null && LevelNumber == other.LevelNumber && Vehicle == other.Vehicle && Seconds.Equals(other.Seconds) && Samples.AsSpan().SequenceEqual(other.Samples);
}
