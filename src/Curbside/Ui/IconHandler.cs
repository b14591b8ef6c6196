using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// Draws a small marker picture over its scene object, as seen through <see cref="playerCamera"/>, in
/// the immediate-mode GUI pass. The marker is 20 × 20 pixels centred on the object's screen point, and
/// that point is kept inside the screen, so an object out of view is marked at the nearest edge.
/// </summary>
public class IconHandler : GuiBehaviour
{
    private const float MarkerSize = 20;

    /// <summary>The marker picture.</summary>
    public Texture? Icon;

    /// <summary>The camera through which the marker's place is computed.</summary>
    public Camera? playerCamera;

    protected override void OnGUI()
    {
        var camera = playerCamera;
        if (camera is not { IsAlive: true })
        {
            return;
        }

        var p = camera.WorldToScreenPoint(Transform.Position);

        // Behind the camera the projection comes out mirrored. Whether the object is behind is a
        // question of its depth in the camera's view, not of world z: a camera turned round has the
        // objects it looks at at smaller z than its own.
        if (p.Z < 0)
        {
            p.X = -p.X;
            p.Y = -p.Y;
        }

        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return;
        }

        var width = Engine.Screen.Width;
        var height = Engine.Screen.Height;
        var x = Math.Clamp(p.X, 0, width);
        var y = Math.Clamp(p.Y, 0, height);

        // Screen points have their origin at the bottom left, GUI rectangles at the top left.
        var half = MarkerSize / 2;
        Gui.DrawTexture(new RectangleF(x - half, height - y - half, MarkerSize, MarkerSize), Icon);
    }
}
