using System.Globalization;
using System.Text;

namespace Curbside.Platform.Content;

/// <summary>A wheel arch cut into a car body: the wheel's centre along the car and above the ground, and the cut's radius.</summary>
public readonly record struct CarArch(float Z, float CentreY, float Radius);

/// <summary>
/// The painted lower body of a car, in the vehicle's body frame (X right, Y up, Z forward): a side
/// profile (underside, waist, a bonnet falling to the nose and a deck falling to the tail) swept across
/// the width with rounded shoulders, both ends rounded in plan and profile, and wheel arches cut up from
/// the underside as far in as <see cref="WellInnerX"/>. <see cref="CarShapes.Body"/> builds it.
/// </summary>
public sealed record CarBodyShape
{
    /// <summary>Z of the nose's face.</summary>
    public required float Front { get; init; }

    /// <summary>Z of the tail's face.</summary>
    public required float Rear { get; init; }

    public required float HalfWidth { get; init; }

    /// <summary>Height of the underside above the ground.</summary>
    public required float Bottom { get; init; }

    /// <summary>Height of the waist, the top between the bonnet and the deck.</summary>
    public required float Belt { get; init; }

    /// <summary>Where the bonnet starts to fall toward the nose (usually the windscreen's base).</summary>
    public required float BonnetStart { get; init; }

    /// <summary>The top at the nose, before the end rounding.</summary>
    public required float NoseTop { get; init; }

    /// <summary>Where the deck starts to fall (or rise) toward the tail.</summary>
    public required float DeckEnd { get; init; }

    /// <summary>The top at the tail, before the end rounding.</summary>
    public required float TailTop { get; init; }

    /// <summary>How far from each end the rounding of the ends begins.</summary>
    public float EndLength { get; init; } = 0.3f;

    /// <summary>The share of the width each end loses in plan.</summary>
    public float EndPinch { get; init; } = 0.1f;

    /// <summary>How far the top comes down at the very ends.</summary>
    public float EndDrop { get; init; } = 0.05f;

    /// <summary>How far the underside comes up at the very ends.</summary>
    public float EndLift { get; init; } = 0.08f;

    public float ShoulderRadius { get; init; } = 0.12f;

    /// <summary>The inner wall of the wheel wells, from the middle of the car.</summary>
    public required float WellInnerX { get; init; }

    public IReadOnlyList<CarArch> Arches { get; init; } = [];

    /// <summary>The top along the middle of the car at <paramref name="z"/>.</summary>
    public float TopAt(float z)
    {
        var top = Belt;
        if (z > BonnetStart && Front > BonnetStart)
        {
            var t = Math.Clamp((z - BonnetStart) / (Front - BonnetStart), 0f, 1f);
            top += (NoseTop - Belt) * t * t;
        }
        else if (z < DeckEnd && DeckEnd > Rear)
        {
            var t = Math.Clamp((DeckEnd - z) / (DeckEnd - Rear), 0f, 1f);
            top += (TailTop - Belt) * t * t;
        }

        return top - (EndDrop * EndRounding(z));
    }

    public float BottomAt(float z) => Bottom + (EndLift * EndRounding(z));

    public float HalfWidthAt(float z) => HalfWidth * (1f - (EndPinch * EndRounding(z)));

    /// <summary>0 away from the ends, rising on a quarter circle to 1 at either end's face.</summary>
    public float EndRounding(float z)
    {
        var into = MathF.Min(Front - z, z - Rear);
        if (EndLength <= 0f || into >= EndLength)
        {
            return 0f;
        }

        var e = Math.Clamp(1f - (into / EndLength), 0f, 1f);
        return 1f - MathF.Sqrt(1f - (e * e));
    }

    internal string CacheKey()
    {
        var key = new StringBuilder();
        key.Append(CultureInfo.InvariantCulture, $"{Front} {Rear} {HalfWidth} {Bottom} {Belt} {BonnetStart} {NoseTop} {DeckEnd} {TailTop} {EndLength} {EndPinch} {EndDrop} {EndLift} {ShoulderRadius} {WellInnerX}");
        foreach (var a in Arches)
        {
            key.Append(CultureInfo.InvariantCulture, $" arch {a.Z} {a.CentreY} {a.Radius}");
        }

        return key.ToString();
    }
}
