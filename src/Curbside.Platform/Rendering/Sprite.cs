using System.Numerics;

namespace Curbside.Platform.Rendering;

/// <summary>
/// A rectangle of a texture drawn in the UI, with a pivot and, for nine-slicing, the border widths
/// (left, bottom, right, top) in pixels that do not stretch.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null, RectangleF? rect = null, Vector2? pivot = null, Vector4 border = default)
    {
        Texture = texture;
        Name = name ?? texture.Name;
        Rect = rect ?? new RectangleF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The part of the texture in pixels (origin top-left of the texture).</summary>
    public RectangleF Rect { get; }

    /// <summary>0..1 within the rectangle, origin bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Left, bottom, right, top borders in pixels for nine-slicing.</summary>
    public Vector4 Border { get; }

    public override string ToString() => Name;
}

/// <summary>A rectangle of floats.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
