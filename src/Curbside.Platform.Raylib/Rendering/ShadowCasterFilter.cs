using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// Leaves out of the shadow map the flat horizontal casters that cannot darken anything the camera
/// sees: ground, car parks, roads and markings lie at the bottom of the scene, and the shadow of a flat
/// sheet only falls below it. A flat caster (under 2 cm thick) is kept when some visible shadow receiver
/// reaches more than <see cref="Tolerance"/> below it within the reach of its slanted shadow, or when the
/// sun shines upwards. Drawing such sheets would otherwise fill the whole shadow map every frame.
/// </summary>
internal sealed class ShadowCasterFilter
{
    /// <summary>Layers of ground closer than this (a road on grass) do not shadow each other.</summary>
    public const float Tolerance = 0.05f;

    /// <summary>Half the thickness below which a caster counts as flat.</summary>
    public const float FlatHalfThickness = 0.01f;

    private Bounds[] _receivers = new Bounds[256];
    private Candidate[] _candidates = new Candidate[16];
    private int _receiverCount;
    private int _candidateCount;

    public int Skipped { get; private set; }

    public static bool IsFlat(in Bounds b) => b.Extents.Y <= FlatHalfThickness;

    public void Clear()
    {
        _receiverCount = 0;
        Array.Clear(_candidates, 0, _candidateCount);
        _candidateCount = 0;
        Skipped = 0;
    }

    public void AddReceiver(in Bounds b)
    {
        if (_receiverCount == _receivers.Length)
        {
            Array.Resize(ref _receivers, _receiverCount * 2);
        }

        _receivers[_receiverCount++] = b;
    }

    /// <summary>Holds back a flat caster until <see cref="Resolve"/> knows whether anything lies under it.</summary>
    public ref DrawItem Hold(in Bounds bounds, long key)
    {
        if (_candidateCount == _candidates.Length)
        {
            Array.Resize(ref _candidates, _candidateCount * 2);
        }

        ref var c = ref _candidates[_candidateCount++];
        c.Bounds = bounds;
        c.Key = key;
        return ref c.Item;
    }

    /// <summary>Moves the held casters that may shadow a visible receiver into <paramref name="casters"/>.</summary>
    public void Resolve(DrawQueue casters, Vector3 sunForward)
    {
        for (var i = 0; i < _candidateCount; i++)
        {
            ref var c = ref _candidates[i];
            if (MayShadowSomething(c.Bounds, sunForward))
            {
                casters.Add(c.Key) = c.Item;
            }
            else
            {
                Skipped++;
            }
        }
    }

    private bool MayShadowSomething(in Bounds caster, Vector3 sunForward)
    {
        if (sunForward.Y >= -1e-3f)
        {
            return true;
        }

        var spread = MathF.Sqrt((sunForward.X * sunForward.X) + (sunForward.Z * sunForward.Z)) / -sunForward.Y;
        var top = caster.Max.Y;
        var min = caster.Min;
        var max = caster.Max;
        for (var i = 0; i < _receiverCount; i++)
        {
            ref readonly var r = ref _receivers[i];
            var drop = top - r.Min.Y;
            if (drop <= Tolerance)
            {
                continue;
            }

            var reach = drop * spread;
            if (r.Max.X >= min.X - reach && r.Min.X <= max.X + reach && r.Max.Z >= min.Z - reach && r.Min.Z <= max.Z + reach)
            {
                return true;
            }
        }

        return false;
    }

    private struct Candidate
    {
        public DrawItem Item;
        public Bounds Bounds;
        public long Key;
    }
}
