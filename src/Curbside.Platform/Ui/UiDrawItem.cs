using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>
/// One graphic to draw, in drawing order, with the screen rectangle (pixels, origin bottom-left) that
/// masks above it clip it to.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, RectangleF Clip, bool Clipped)
{
    /// <summary>Whether any of the graphic's geometry can show inside its clip rectangle.</summary>
    public bool IsVisible
    {
        get
        {
            var mesh = Graphic.Mesh;
            if (mesh.QuadCount == 0)
            {
                return false;
            }

            if (!Clipped)
            {
                return true;
            }

            var b = mesh.Bounds;
            return Clip.Width > 0 && Clip.Height > 0 && b.X < Clip.XMax && b.XMax > Clip.X && b.Y < Clip.YMax && b.YMax > Clip.Y;
        }
    }
}
