using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// The point and spot lights the surface shader uses this frame: at most <see cref="MaxLights"/>, those
/// whose reach is in view, nearest reach to the camera first (a light the camera stands in comes first),
/// packed the way the shader reads them. The same few serve every draw of the frame: the software
/// rasteriser pays per pixel for each light, so a fixed small loop beats a longer one picked per draw.
/// Picking allocates nothing.
/// </summary>
internal sealed class LocalLights
{
    public const int MaxLights = 8;

    /// <summary>The share of a spot's half angle over which its edge fades out.</summary>
    public const float SpotSoftEdge = 0.25f;

    private readonly Light[] _picked = new Light[MaxLights];
    private readonly float[] _scores = new float[MaxLights];

    public int Count { get; private set; }

    /// <summary>Per light: position and 1 / range.</summary>
    public Vector4[] PositionRange { get; } = new Vector4[MaxLights];

    /// <summary>Per light: linear colour times intensity, and the cosine of the cone's half angle (−2 for a point light).</summary>
    public Vector4[] ColorCone { get; } = new Vector4[MaxLights];

    /// <summary>Per light: the direction it shines and 1 / (cosine of the inner half angle − cosine of the outer).</summary>
    public Vector4[] DirectionEdge { get; } = new Vector4[MaxLights];

    /// <summary>The light at <paramref name="index"/> of this frame's pick.</summary>
    public Light this[int index] => (uint)index < (uint)Count ? _picked[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Chooses this frame's lights for the view and packs them.</summary>
    public void Pick(IReadOnlyList<Light> lights, in ViewSetup view)
    {
        Count = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var range = light.Range;
            if (!light.IsLocal || !(range > 0) || !(light.Intensity > 0) || (light.Color.R <= 0 && light.Color.G <= 0 && light.Color.B <= 0))
            {
                continue;
            }

            var at = light.Transform.Position;
            if (!view.Sees(new Bounds(at, new Vector3(range))))
            {
                continue;
            }

            Insert(light, Vector3.Distance(at, view.Position) - range);
        }

        for (var i = 0; i < Count; i++)
        {
            Pack(i, _picked[i]);
        }

        // Nothing kept alive past its frame.
        Array.Clear(_picked, Count, MaxLights - Count);
    }

    private void Insert(Light light, float score)
    {
        var at = Count;
        if (at == MaxLights)
        {
            if (score >= _scores[MaxLights - 1])
            {
                return;
            }

            at--;
        }
        else
        {
            Count++;
        }

        while (at > 0 && _scores[at - 1] > score)
        {
            _scores[at] = _scores[at - 1];
            _picked[at] = _picked[at - 1];
            at--;
        }

        _scores[at] = score;
        _picked[at] = light;
    }

    private void Pack(int i, Light light)
    {
        var t = light.Transform;
        var c = light.Color.ToVector3();
        PositionRange[i] = new Vector4(t.Position, 1f / light.Range);
        var cone = -2f;
        var edge = 0f;
        if (light.Type == LightType.Spot)
        {
            var half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * (MathF.PI / 180f);
            cone = MathF.Cos(half);
            edge = 1f / MathF.Max(MathF.Cos(half * (1f - SpotSoftEdge)) - cone, 1e-4f);
        }

        ColorCone[i] = new Vector4(c * c * light.Intensity, cone);
        var forward = t.Forward;
        DirectionEdge[i] = new Vector4(forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ, edge);
    }
}
