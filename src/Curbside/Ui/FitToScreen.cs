using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// Shrinks a popup's card to fit its parent (the canvas, less <see cref="margin"/> on each side)
/// whenever the parent is smaller than the card: with a large interface size the canvas has fewer
/// units than the card was laid out in. A card that fits keeps its own size (scale 1).
/// </summary>
public class FitToScreen : Behaviour
{
    public float margin = 24f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>The card's scale for a parent of <paramref name="room"/> units: 1, or less where the card would overflow.</summary>
    public static float ScaleFor(Vector2 card, Vector2 room, float margin)
    {
        if (card.X <= 0 || card.Y <= 0)
        {
            return 1f;
        }

        var fit = MathF.Min((room.X - (2 * margin)) / card.X, (room.Y - (2 * margin)) / card.Y);
        return Math.Clamp(fit, 0.1f, 1f);
    }

    private void Fit()
    {
        if (GetComponent<RectTransform>() is not { } rt || rt.Parent is not { } parent)
        {
            return;
        }

        var scale = ScaleFor(rt.SizeDelta, parent.Size, margin);
        if (rt.LocalScale.X != scale)
        {
            rt.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}
