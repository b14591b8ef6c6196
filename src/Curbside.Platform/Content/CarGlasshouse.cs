using System.Globalization;

namespace Curbside.Platform.Content;

/// <summary>
/// The upper body of a car (the cabin's windows, pillars and roof) in the vehicle's body frame: a side
/// profile (windscreen, roof, rear window) swept across the width, narrower at the roof than at the
/// waist, with rounded roof edges. The windscreen, the rear window and the side windows are glass; the
/// pillars (the rounded edges beside the screens, a B pillar, the rear quarters) and the roof are paint.
/// <see cref="CarShapes.Glasshouse"/> builds it.
/// </summary>
public sealed record CarGlasshouse
{
    /// <summary>Height of the glasshouse's foot, a little below the body's waist so no seam shows.</summary>
    public required float Bottom { get; init; }

    public required float Roof { get; init; }

    /// <summary>Half the width at the foot.</summary>
    public required float HalfWidth { get; init; }

    /// <summary>How much narrower each side is at the roof than at the foot.</summary>
    public float Taper { get; init; } = 0.1f;

    public float RoofRadius { get; init; } = 0.08f;

    /// <summary>Z of the rear window's foot.</summary>
    public required float RearBase { get; init; }

    /// <summary>Z where the roof meets the rear window.</summary>
    public required float RoofRear { get; init; }

    /// <summary>Z where the roof meets the windscreen.</summary>
    public required float RoofFront { get; init; }

    /// <summary>Z of the windscreen's foot.</summary>
    public required float WindscreenBase { get; init; }

    /// <summary>Z of the middle of the B pillar between the side windows; none when NaN.</summary>
    public float PillarZ { get; init; } = float.NaN;

    public float PillarWidth { get; init; } = 0.12f;

    /// <summary>Whether the sides beside the rear window are glass (true) or paint (a broad C pillar).</summary>
    public bool RearQuarterGlass { get; init; }

    internal string CacheKey() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Bottom} {Roof} {HalfWidth} {Taper} {RoofRadius} {RearBase} {RoofRear} {RoofFront} {WindscreenBase} {PillarZ} {PillarWidth} {RearQuarterGlass}");
}
