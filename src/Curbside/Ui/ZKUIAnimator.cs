using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// Keeps a menu element moving: by default it swings the element back and forth about its depth axis
/// between <see cref="startAngle"/> and <see cref="endAngle"/> (20 and 340 swing it between +20° and
/// −20°); with <see cref="scale"/> set it breathes instead, growing and shrinking between two scales.
/// Everything follows the frame time, so a paused game holds it still.
/// </summary>
public class ZKUIAnimator : Behaviour
{
    /// <summary>How fast the breath changes the scale at the middle of its band, per second (times the direction).</summary>
    public const float ScaleRate = 0.1f;

    /// <summary>
    /// At the ends of its band the breath still moves at this share of <see cref="ScaleRate"/>, so it
    /// crosses the limit and turns instead of creeping towards it for ever.
    /// </summary>
    public const float ScaleEaseFloor = 0.15f;

    /// <summary>Rotation mode: the swing turns back when the angle rises past it (degrees). Scale mode: the largest scale.</summary>
    public float startAngle;

    /// <summary>Rotation mode: the swing turns back when the angle falls below it (degrees, 0..360). Scale mode: the smallest scale.</summary>
    public float endAngle = 360;

    /// <summary>Swing speed in degrees per second.</summary>
    public float speed = 30;

    /// <summary>Breathe (scale) instead of swinging.</summary>
    public bool scale;

    /// <summary>The element moved; when unset, the element's own rectangle is taken on the first frame.</summary>
    public RectTransform? rectTransform;

    /// <summary>Current direction: −1 or +1.</summary>
    public int multiplier = -1;

    /// <summary>The accumulated rotation, as Euler angles in degrees.</summary>
    public Vector3 rotationEuler;

    private bool _reportedEmptyBand;

    protected override void Update()
    {
        // A target that has gone counts as unset.
        if (rectTransform is not { IsAlive: true })
        {
            rectTransform = GetComponent<RectTransform>();
            if (rectTransform is null)
            {
                return;
            }
        }

        var dt = Time.DeltaTime;
        if (scale)
        {
            Breathe(rectTransform, dt);
            return;
        }

        var own = Transform;
        if (rectTransform.Transform != own)
        {
            // A separate target is nudged towards 10° relative to where it is; the element's own
            // rotation is set outright below, so for it this step would be undone in the same frame.
            var e = own.EulerAngles;
            var t = Math.Clamp(3 * dt, 0, 1);
            rectTransform.Transform.Rotate(e + ((new Vector3(0, 0, 10) - e) * t));
        }

        rotationEuler.Z += speed * multiplier * dt;
        own.Rotation = Transform.FromEuler(rotationEuler);

        // The 10° margins keep the direction from flipping straight back after a turn.
        var z = rectTransform.Transform.EulerAngles.Z;
        if (startAngle < z && z < endAngle - 10)
        {
            multiplier = -1;
        }
        else if (startAngle + 10 < z && z < endAngle)
        {
            multiplier = 1;
        }
    }

    /// <summary>
    /// Scale mode: the horizontal scale rises to <see cref="startAngle"/> and falls to <see cref="endAngle"/>
    /// and back. The rate eases along a half sine across the band, fastest in the middle and slowest
    /// at the ends, where the direction turns; a step that would carry the scale past a limit stops on
    /// it, so the scale never leaves the band once inside. All three components change by the same
    /// amount, which keeps an element's proportions as authored.
    /// </summary>
    private void Breathe(RectTransform target, float dt)
    {
        var upper = startAngle;
        var lower = endAngle;
        if (!(upper > lower))
        {
            // The rotation defaults (0 and 360) leave no band at all; holding still beats shrinking to nothing.
            if (!_reportedEmptyBand)
            {
                _reportedEmptyBand = true;
                Log.Warning($"{this}: scale mode needs startAngle (largest scale) above endAngle (smallest scale); it holds still.");
            }

            return;
        }

        var scales = target.LocalScale;
        var s = scales.X;
        var u = (s - lower) / (upper - lower);

        // Outside the band (an element authored at another scale) it heads in at the full rate.
        var ease = u is >= 0 and <= 1 ? ScaleEaseFloor + ((1 - ScaleEaseFloor) * MathF.Sin(MathF.PI * u)) : 1f;
        var next = s + (ScaleRate * multiplier * ease * dt);

        if (next > upper)
        {
            multiplier = -1;
        }
        else if (next < lower)
        {
            multiplier = 1;
        }

        if (s <= upper && next > upper)
        {
            next = upper;
        }
        else if (s >= lower && next < lower)
        {
            next = lower;
        }

        var change = next - s;
        target.LocalScale = new Vector3(next, scales.Y + change, scales.Z + change);
    }
}
