namespace Curbside.Platform.Vehicles;

/// <summary>
/// A tyre's force against its slip on a simplified magic formula, y = sin(C · atan(B · x)): it rises
/// steeply from no slip, peaks (y = 1) at <see cref="PeakSlip"/> and falls toward sin(C · π / 2) as the
/// tyre slides. B is set from where the peak lies, so a preset names the slip at the peak and the shape.
/// </summary>
public readonly struct TyreCurve
{
    public TyreCurve(float peakSlip, float shape)
    {
        Shape = Math.Clamp(float.IsFinite(shape) ? shape : 1.4f, 1.05f, 1.9f);
        PeakSlip = float.IsFinite(peakSlip) && peakSlip > 1e-4f ? peakSlip : 0.1f;
        Stiffness = MathF.Tan(MathF.PI / (2f * Shape)) / PeakSlip;
        Sliding = MathF.Sin(Shape * MathF.PI / 2f);
    }

    /// <summary>The slip (radians of slip angle, or slip ratio) at which the force peaks.</summary>
    public float PeakSlip { get; }

    /// <summary>C: the higher, the more the force falls past the peak.</summary>
    public float Shape { get; }

    /// <summary>B, per unit slip.</summary>
    public float Stiffness { get; }

    /// <summary>Share of the peak left to a tyre sliding outright.</summary>
    public float Sliding { get; }

    /// <summary>Share of the peak force at <paramref name="slip"/> (its sign follows the slip's).</summary>
    public float Force(float slip) => MathF.Sin(Shape * MathF.Atan(Stiffness * slip));

    /// <summary>The least slip that gives <paramref name="share"/> of the peak (signed; a share beyond 1 gives the peak slip).</summary>
    public float SlipFor(float share)
    {
        var y = Math.Clamp(MathF.Abs(share), 0f, 1f);
        var slip = MathF.Tan(MathF.Asin(y) / Shape) / Stiffness;
        return share < 0 ? -slip : slip;
    }
}
