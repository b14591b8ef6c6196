using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-sliced: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only part of the sprite is shown, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, starting at <see cref="Image.FillOrigin"/> (an <see cref="Origin360"/>).</summary>
    Radial360,
}

/// <summary>Where a horizontal fill starts.</summary>
public enum OriginHorizontal
{
    Left,
    Right,
}

/// <summary>Where a vertical fill starts.</summary>
public enum OriginVertical
{
    Bottom,
    Top,
}

/// <summary>Where a radial fill starts.</summary>
public enum Origin360
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// Draws a sprite (or plain colour without one) in its rectangle: simple, nine-sliced by the sprite's
/// border, or filled (a bar that grows horizontally or vertically, or a radial sweep) by
/// <see cref="FillAmount"/>. <see cref="OverrideSprite"/>, when set, is drawn instead of
/// <see cref="Sprite"/> (a button's sprite swap uses it).
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Change(ref _sprite, value);
    }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set => Change(ref _overrideSprite, value);
    }

    /// <summary>The sprite drawn now.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    public ImageType Type
    {
        get => _type;
        set => Change(ref _type, value);
    }

    /// <summary>Simple and filled images keep the sprite's shape, fitted inside the rectangle about the pivot.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Change(ref _preserveAspect, value);
    }

    /// <summary>Sliced images draw their middle (false: only the border).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Change(ref _fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Change(ref _fillMethod, value);
    }

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/>, by <see cref="FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Change(ref _fillOrigin, value);
    }

    /// <summary>How much of a filled image shows, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Change(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>A radial fill sweeps clockwise on the screen (false: anticlockwise).</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Change(ref _fillClockwise, value);
    }

    /// <summary>Sprite pixels per canvas unit for the border of a sliced image (2: borders half as wide).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Change(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s)
        {
            var rt = RectTransform;
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = new Vector2(s.Rect.Width, s.Rect.Height);
        }
    }

    internal override void Populate(UiMesh mesh, RectangleF rect, Color32 color, UiSystem ui, float pixelScale)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var sprite = ActiveSprite;
        var texture = (object?)sprite?.Texture;
        var uv = SpriteUv(sprite);
        switch (_type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                PopulateSliced(mesh, rect, sprite, color);
                break;
            case ImageType.Filled:
                rect = FitAspect(rect, sprite);
                PopulateFilled(mesh, texture, rect, uv, color);
                break;
            default:
                rect = FitAspect(rect, sprite);
                mesh.AddRect(texture, rect.X, rect.Y, rect.XMax, rect.YMax, uv.X, uv.YMax, uv.XMax, uv.Y, color);
                break;
        }
    }

    /// <summary>The sprite's rectangle in texture coordinates (v = 0 at the top row): X, Y top-left.</summary>
    private static RectangleF SpriteUv(Sprite? sprite)
    {
        if (sprite is null)
        {
            return new RectangleF(0, 0, 1, 1);
        }

        var t = sprite.Texture;
        var r = sprite.Rect;
        return new RectangleF(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height);
    }

    private RectangleF FitAspect(RectangleF rect, Sprite? sprite)
    {
        if (!_preserveAspect || sprite is null || sprite.Rect.Height <= 0)
        {
            return rect;
        }

        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        var pivot = RectTransform.Pivot;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectangleF(rect.X + ((rect.Width - w) * pivot.X), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new RectangleF(rect.X, rect.Y + ((rect.Height - h) * pivot.Y), rect.Width, h);
    }

    private void PopulateSliced(UiMesh mesh, RectangleF rect, Sprite sprite, Color32 color)
    {
        // Border: left, bottom, right, top in sprite pixels.
        var b = sprite.Border;
        var left = b.X / _pixelsPerUnitMultiplier;
        var bottom = b.Y / _pixelsPerUnitMultiplier;
        var right = b.Z / _pixelsPerUnitMultiplier;
        var top = b.W / _pixelsPerUnitMultiplier;
        if (left + right > rect.Width && left + right > 0)
        {
            var s = rect.Width / (left + right);
            left *= s;
            right *= s;
        }

        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var s = rect.Height / (bottom + top);
            bottom *= s;
            top *= s;
        }

        Span<float> xs = stackalloc float[] { rect.X, rect.X + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax };

        var t = sprite.Texture;
        var r = sprite.Rect;
        Span<float> us = stackalloc float[] { r.X / t.Width, (r.X + b.X) / t.Width, (r.XMax - b.Z) / t.Width, r.XMax / t.Width };

        // v grows downwards in the texture: the bottom of the sprite is its largest v.
        Span<float> vs = stackalloc float[] { r.YMax / t.Height, (r.YMax - b.Y) / t.Height, (r.Y + b.W) / t.Height, r.Y / t.Height };

        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if ((i == 1 && j == 1 && !_fillCenter) || xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }

                mesh.AddRect(t, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], color);
            }
        }
    }

    private void PopulateFilled(UiMesh mesh, object? texture, RectangleF rect, RectangleF uv, Color32 color)
    {
        var f = _fillAmount;
        if (f <= 0)
        {
            return;
        }

        // Coordinates as fractions of the rectangle, bottom-left (0, 0).
        var (x0, y0, x1, y1) = (0f, 0f, 1f, 1f);
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                if (_fillOrigin == (int)OriginHorizontal.Right)
                {
                    x0 = 1 - f;
                }
                else
                {
                    x1 = f;
                }

                break;
            case FillMethod.Vertical:
                if (_fillOrigin == (int)OriginVertical.Top)
                {
                    y0 = 1 - f;
                }
                else
                {
                    y1 = f;
                }

                break;
            default:
                if (f < 1)
                {
                    PopulateRadial(mesh, texture, rect, uv, color, f);
                    return;
                }

                break;
        }

        mesh.AddRect(
            texture,
            rect.X + (x0 * rect.Width),
            rect.Y + (y0 * rect.Height),
            rect.X + (x1 * rect.Width),
            rect.Y + (y1 * rect.Height),
            uv.X + (x0 * uv.Width),
            uv.YMax - (y0 * uv.Height),
            uv.X + (x1 * uv.Width),
            uv.YMax - (y1 * uv.Height),
            color);
    }

    /// <summary>
    /// The part of the rectangle swept by an angle of <paramref name="f"/> turns from the origin, as a
    /// fan of triangles from the centre. Angles are taken on the rectangle squashed to a square, so
    /// a quarter fill always reaches a corner's diagonal.
    /// </summary>
    private void PopulateRadial(UiMesh mesh, object? texture, RectangleF rect, RectangleF uv, Color32 color, float f)
    {
        var start = (Origin360)_fillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => MathF.PI / 2,
            Origin360.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        var sweep = f * MathF.Tau * (_fillClockwise ? -1f : 1f);
        var end = start + sweep;

        Span<Vector2> points = stackalloc Vector2[8];
        var count = 0;
        points[count++] = OnSquare(start);

        // The square's corners lie at 45 + 90k degrees; add those strictly inside the sweep, in order.
        var step = MathF.PI / 2 * MathF.Sign(sweep);
        var corner = (MathF.Floor((start - (MathF.PI / 4)) / (MathF.PI / 2)) * (MathF.PI / 2)) + (MathF.PI / 4);
        if (sweep > 0)
        {
            corner += MathF.PI / 2;
        }

        while (count < points.Length - 1 && (sweep > 0 ? corner < end : corner > end))
        {
            if (MathF.Abs(corner - start) > 1e-6f)
            {
                points[count++] = OnSquare(corner);
            }

            corner += step;
        }

        points[count++] = OnSquare(end);

        var centre = Vector2.Zero;
        for (var i = 0; i + 1 < count; i++)
        {
            mesh.AddTriangle(
                texture,
                ToLocal(centre, rect),
                ToLocal(points[i], rect),
                ToLocal(points[i + 1], rect),
                ToUv(centre, uv),
                ToUv(points[i], uv),
                ToUv(points[i + 1], uv),
                color);
        }
    }

    /// <summary>The point of the square [-1, 1]² hit by a ray from the centre at <paramref name="angle"/>.</summary>
    private static Vector2 OnSquare(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static Vector2 ToLocal(Vector2 p, RectangleF rect) =>
        new(rect.X + ((p.X + 1) * 0.5f * rect.Width), rect.Y + ((p.Y + 1) * 0.5f * rect.Height));

    private static Vector2 ToUv(Vector2 p, RectangleF uv) =>
        new(uv.X + ((p.X + 1) * 0.5f * uv.Width), uv.YMax - ((p.Y + 1) * 0.5f * uv.Height));

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
    }
}
