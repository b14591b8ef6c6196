using System.Globalization;
using System.Numerics;

namespace Curbside.Objectives;

/// <summary>
/// How well a level was parked: the car's centre from the bay's centre (whole centimetres, along the
/// ground), its heading against the bay's axis (whole degrees, 0 to 90: nose in and nose out lie on the
/// same axis, so a car reversed into a bay is as straight as one driven in), the lives lost and the
/// seconds taken, and the stars they earn.
/// <para>The stars: one for every parking; one more for a neat parking, within
/// <see cref="NeatOffsetCm"/> cm of the centre and <see cref="NeatSkewDegrees"/>° of the axis; one more
/// for a clean run, no life lost and the level done within three quarters of its time limit. The rule
/// works on the whole figures the win card shows, so what the card says is what was judged.</para>
/// </summary>
public readonly record struct ParkingScore(int OffsetCm, int SkewDegrees, int LivesLost, int Seconds, int TimeLimit)
{
    public const int NeatOffsetCm = 30;

    public const int NeatSkewDegrees = 5;

    /// <summary>A clean run takes at most this share of the level's time limit.</summary>
    public const float CleanTimeShare = 0.75f;

    public bool Neat => OffsetCm <= NeatOffsetCm && SkewDegrees <= NeatSkewDegrees;

    public bool Clean => LivesLost <= 0 && Seconds <= TimeLimit * CleanTimeShare;

    public int Stars => 1 + (Neat ? 1 : 0) + (Clean ? 1 : 0);

    /// <summary>The card's line, e.g. "12 cm off centre, 3° skew, no life lost".</summary>
    public string Figures => string.Create(CultureInfo.InvariantCulture, $"{OffsetCm} cm off centre, {SkewDegrees}° skew, ") + LivesLostText;

    private string LivesLostText => LivesLost switch
    {
        <= 0 => "no life lost",
        1 => "1 life lost",
        _ => string.Create(CultureInfo.InvariantCulture, $"{LivesLost} lives lost"),
    };

    /// <summary>Whole centimetres between the car's centre and the bay's centre, measured flat on the ground.</summary>
    public static int OffsetOf(Vector3 carCentre, Vector3 bayCentre)
    {
        var d = new Vector2(carCentre.X - bayCentre.X, carCentre.Z - bayCentre.Z).Length();
        return float.IsFinite(d) ? (int)MathF.Round(d * 100f, MidpointRounding.AwayFromZero) : int.MaxValue;
    }

    /// <summary>
    /// Whole degrees between the car's heading and the bay's axis, both flattened onto the ground, folded
    /// to 0..90 (a car standing backwards in the bay is on its axis). A heading with no flat part (a car
    /// on its nose) counts as 90.
    /// </summary>
    public static int SkewOf(Vector3 carForward, Vector3 bayForward)
    {
        var car = new Vector2(carForward.X, carForward.Z);
        var bay = new Vector2(bayForward.X, bayForward.Z);
        if (car.LengthSquared() < 1e-8f || bay.LengthSquared() < 1e-8f || !float.IsFinite(car.X + car.Y + bay.X + bay.Y))
        {
            return 90;
        }

        var cos = Math.Abs(Vector2.Dot(Vector2.Normalize(car), Vector2.Normalize(bay)));
        var degrees = MathF.Acos(Math.Clamp(cos, 0f, 1f)) * (180f / MathF.PI);
        return (int)MathF.Round(degrees, MidpointRounding.AwayFromZero);
    }
}
