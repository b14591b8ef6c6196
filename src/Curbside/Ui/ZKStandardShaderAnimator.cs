using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Ui;

/// <summary>
/// Fades the main colour of one material of its model through <see cref="colorArray"/> in an endless
/// cycle: each frame the colour closes a fixed share of the way to the colour it is heading for, so it
/// slows as it nears it, and once there it heads for the next. Only this renderer's own copy of the
/// material changes; other models made from the same template keep their colour.
/// </summary>
public class ZKStandardShaderAnimator : Behaviour
{
    /// <summary>Colours closer than this (sum of the squared differences of the four components) count as equal.</summary>
    public const float SameColorTolerance = 1e-10f;

    /// <summary>Which of the renderer's materials is animated.</summary>
    public int materialIndex;

    /// <summary>The colours visited in order.</summary>
    public Color[]? colorArray;

    /// <summary>Approach rate per second: the share of the remaining way covered in one second's worth of frames.</summary>
    public float animationSpeed = 1;

    /// <summary>Position of the colour being approached.</summary>
    public int currentColorIndex;

    private Material? _material;

    /// <summary>Entry <see cref="materialIndex"/> of this object's renderer's own materials; null without one.</summary>
    public Material? material
    {
        get
        {
            if (_material is null)
            {
                var materials = GetComponent<MeshRenderer>()?.Materials;
                if (materials is not null && materialIndex >= 0 && materialIndex < materials.Length)
                {
                    _material = materials[materialIndex];
                }
            }

            return _material;
        }
    }

    /// <summary>The colour being approached (white while there are no colours).</summary>
    public Color currentColor
    {
        get
        {
            var colors = colorArray;
            if (colors is not { Length: > 0 })
            {
                return Color.White;
            }

            if (currentColorIndex < 0 || currentColorIndex >= colors.Length)
            {
                currentColorIndex = 0;
            }

            return colors[currentColorIndex];
        }
    }

    public void animateColor()
    {
        var m = material;
        if (colorArray is not { Length: > 0 } || m is null)
        {
            return;
        }

        var c = m.Color;
        if (SameColor(c, currentColor))
        {
            Advance();
        }

        var target = currentColor;

        // A share above 1 would overshoot, and from 2 on swing for ever or run away: a frame covers
        // at most the whole remaining way. A paused game (or a NaN speed) leaves the colour alone.
        var f = animationSpeed * Time.DeltaTime;
        f = f > 1f ? 1f : f > 0f ? f : 0f;
        if (f == 0f)
        {
            return;
        }

        var next = new Color(
            c.R + ((target.R - c.R) * f),
            c.G + ((target.G - c.G) * f),
            c.B + ((target.B - c.B) * f),
            c.A + ((target.A - c.A) * f));

        // Near the target the step can fall below float precision (at a low speed the fade stops short
        // of the tolerance for good, while a component already near zero still creeps on unseen): when a
        // step brings it no closer, as the equality test measures, it is as close as it gets and counts as there.
        if (!(SquaredDistance(next, target) < SquaredDistance(c, target)))
        {
            Advance();
            return;
        }

        m.Color = next;
    }

    protected override void Update() => animateColor();

    private static bool SameColor(Color a, Color b) => SquaredDistance(a, b) < SameColorTolerance;

    private static float SquaredDistance(Color a, Color b)
    {
        var r = a.R - b.R;
        var g = a.G - b.G;
        var bl = a.B - b.B;
        var al = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }

    private void Advance() => currentColorIndex = (currentColorIndex + 1) % colorArray!.Length;
}
