using System.Numerics;

namespace Curbside.Replay;

/// <summary>One recorded pose of the vehicle: seconds into the run, where its root stood and how it was turned (32 bytes).</summary>
public readonly record struct PoseSample(float Time, Vector3 Position, Quaternion Rotation)
{
    /// <summary>The pose between two samples at <paramref name="time"/>: positions blended in a line, rotations along the shorter arc.</summary>
    public static PoseSample Between(in PoseSample a, in PoseSample b, float time)
    {
        var span = b.Time - a.Time;
        var t = span > 1e-6f ? Math.Clamp((time - a.Time) / span, 0f, 1f) : 1f;
        return new PoseSample(time, Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    /// <summary>
    /// The pose at <paramref name="time"/> along samples in time order: interpolated between the two
    /// around it, held at the first before the start and at the last after the end.
    /// </summary>
    public static PoseSample At(ReadOnlySpan<PoseSample> samples, float time)
    {
        if (samples.Length == 0)
        {
            return new PoseSample(time, Vector3.Zero, Quaternion.Identity);
        }

        if (time <= samples[0].Time)
        {
            return samples[0] with { Time = time };
        }

        if (time >= samples[^1].Time)
        {
            return samples[^1] with { Time = time };
        }

        // The last sample at or before the time, by halving.
        int lo = 0, hi = samples.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (samples[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Between(samples[lo], samples[hi], time);
    }
}
