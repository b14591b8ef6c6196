using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>A colour as four bytes (RGBA), the way vertices carry it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 From(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

/// <summary>
/// One textured quad on the screen: corners in pixels (origin bottom-left, Y up) in the order
/// bottom-left, top-left, top-right, bottom-right, and texture coordinates 0..1 with v = 0 at the
/// texture's top row. A triangle repeats its last corner.
/// </summary>
public struct UiQuad
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;
    public Color32 Color;
}

/// <summary>
/// A run of quads that share a texture: a <see cref="Texture"/>, a <see cref="UiFontAtlas"/> or
/// null for plain white.
/// </summary>
public readonly record struct UiBatch(object? Texture, int Start, int Count);

/// <summary>
/// The cached screen geometry of one graphic: quads grouped into batches by texture. Built only when
/// the graphic, its rectangle, its transform or the fonts change; the arrays grow and are reused.
/// </summary>
public sealed class UiMesh
{
    private UiQuad[] _quads = new UiQuad[4];
    private UiBatch[] _batches = new UiBatch[1];
    private Affine2D _toScreen = Affine2D.Identity;

    public int QuadCount { get; private set; }

    public int BatchCount { get; private set; }

    public ReadOnlySpan<UiQuad> Quads => _quads.AsSpan(0, QuadCount);

    public ReadOnlySpan<UiBatch> Batches => _batches.AsSpan(0, BatchCount);

    /// <summary>The screen area the quads cover (empty when there are none).</summary>
    public RectangleF Bounds { get; private set; }

    internal void Begin(Affine2D toScreen)
    {
        QuadCount = 0;
        BatchCount = 0;
        _toScreen = toScreen;
    }

    internal void End()
    {
        if (QuadCount == 0)
        {
            Bounds = default;
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < QuadCount; i++)
        {
            ref var q = ref _quads[i];
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3)));
        }

        Bounds = new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>An axis-aligned quad in the element's own space, with its texture rectangle (u0, v0 at the bottom-left corner).</summary>
    internal void AddRect(object? texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 color)
    {
        ref var q = ref Next(texture);
        q.P0 = _toScreen.Apply(x0, y0);
        q.P1 = _toScreen.Apply(x0, y1);
        q.P2 = _toScreen.Apply(x1, y1);
        q.P3 = _toScreen.Apply(x1, y0);
        q.Uv0 = new Vector2(u0, v0);
        q.Uv1 = new Vector2(u0, v1);
        q.Uv2 = new Vector2(u1, v1);
        q.Uv3 = new Vector2(u1, v0);
        q.Color = color;
    }

    /// <summary>Like <see cref="AddRect"/> with the top edge shifted right by <paramref name="skew"/> (italics).</summary>
    internal void AddSkewedRect(object? texture, float x0, float y0, float x1, float y1, float skew, float u0, float v0, float u1, float v1, Color32 color)
    {
        ref var q = ref Next(texture);
        q.P0 = _toScreen.Apply(x0, y0);
        q.P1 = _toScreen.Apply(x0 + skew, y1);
        q.P2 = _toScreen.Apply(x1 + skew, y1);
        q.P3 = _toScreen.Apply(x1, y0);
        q.Uv0 = new Vector2(u0, v0);
        q.Uv1 = new Vector2(u0, v1);
        q.Uv2 = new Vector2(u1, v1);
        q.Uv3 = new Vector2(u1, v0);
        q.Color = color;
    }

    /// <summary>A triangle in the element's own space.</summary>
    internal void AddTriangle(object? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color32 color)
    {
        ref var q = ref Next(texture);
        q.P0 = _toScreen.Apply(a);
        q.P1 = _toScreen.Apply(b);
        q.P2 = _toScreen.Apply(c);
        q.P3 = q.P2;
        q.Uv0 = uvA;
        q.Uv1 = uvB;
        q.Uv2 = uvC;
        q.Uv3 = uvC;
        q.Color = color;
    }

    private ref UiQuad Next(object? texture)
    {
        if (QuadCount == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }

        if (BatchCount == 0 || !ReferenceEquals(_batches[BatchCount - 1].Texture, texture))
        {
            if (BatchCount == _batches.Length)
            {
                Array.Resize(ref _batches, _batches.Length * 2);
            }

            _batches[BatchCount++] = new UiBatch(texture, QuadCount, 0);
        }

        ref var batch = ref _batches[BatchCount - 1];
        batch = batch with { Count = batch.Count + 1 };
        return ref _quads[QuadCount++];
    }
}
