namespace Curbside.Platform.Audio.Synth;

internal static class FilterMath
{
    /// <summary>A cutoff must be a positive frequency below half the sample rate.</summary>
    public static float CheckCutoff(float cutoff, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!float.IsFinite(cutoff) || cutoff <= 0 || cutoff >= sampleRate / 2f)
        {
            throw new ArgumentOutOfRangeException(nameof(cutoff), cutoff, $"A cutoff is above 0 and below half the sample rate ({sampleRate / 2} Hz).");
        }

        return cutoff;
    }
}
