using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>
/// Shows a camera's <see cref="RenderTexture"/> stretched over its rectangle, tinted by
/// <see cref="Graphic.Color"/>. Until the picture has been drawn (always, on a headless host) it
/// shows its colour alone.
/// </summary>
public sealed class RawImage : Graphic
{
    private RenderTexture? _texture;
    private RectangleF _uvRect = new(0, 0, 1, 1);

    public RenderTexture? Texture
    {
        get => _texture;
        set
        {
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The part of the picture shown, 0..1 with the origin bottom-left; a negative width mirrors it (a reversing camera's picture).</summary>
    public RectangleF UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    internal override void Populate(UiMesh mesh, RectangleF rect, Color32 color, UiSystem ui, float pixelScale)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        // The picture's row 0 is its bottom row, so v runs up with the rectangle.
        var uv = _uvRect;
        mesh.AddRect(_texture, rect.X, rect.Y, rect.XMax, rect.YMax, uv.X, uv.Y, uv.XMax, uv.YMax, color);
    }
}
