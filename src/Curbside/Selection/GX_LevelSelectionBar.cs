using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Selection;

/// <summary>
/// The level list's decorative bar and its picture: they fold away while the list moves or jumps and
/// unfold when it rests on a page (the pagination sets <see cref="expand"/>). Folding flattens the
/// picture first, then narrows the bar; unfolding widens the bar first, then raises the picture. The
/// state lives in the two rectangles' scales, so an interrupted fold carries on from where it stopped.
/// </summary>
public class GX_LevelSelectionBar : Behaviour
{
    public ScrollRect? scrollRect;

    /// <summary>The bar; it folds along its width.</summary>
    public RectTransform? levelBar;

    /// <summary>The picture on the bar; it folds along its height.</summary>
    public RectTransform? levelImage;

    public bool expand;

    /// <summary>Unfolding speed, in scale units per second.</summary>
    public float speedExpand = 3f;

    /// <summary>Folding speed, in scale units per second.</summary>
    public float speedContract = 1f;

    public bool barExpanded => levelBar is not null && levelBar.LocalScale.X >= 1f;

    public bool imageExpanded => levelImage is not null && levelImage.LocalScale.Y >= 1f;

    public bool barContracted => levelBar is not null && levelBar.LocalScale.X <= 0f;

    public bool imageContracted => levelImage is not null && levelImage.LocalScale.Y <= 0f;

    public bool expanded => barExpanded && imageExpanded;

    protected override void Update()
    {
        if (scrollRect is not { IsAlive: true } || levelBar is null || levelImage is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (expand)
        {
            if (!barExpanded)
            {
                MoveScale(levelBar, new Vector2(1, 1), speedExpand * dt);
            }
            else if (!imageExpanded)
            {
                MoveScale(levelImage, new Vector2(1, 1), speedExpand * dt);
            }
        }
        else if (!imageContracted)
        {
            MoveScale(levelImage, new Vector2(1, 0), speedContract * dt);
        }
        else if (!barContracted)
        {
            MoveScale(levelBar, new Vector2(0, 1), speedContract * dt);
        }
    }

    /// <summary>Moves the (horizontal, vertical) scale along the straight line to the target by at most <paramref name="distance"/>; depth is 0.</summary>
    private static void MoveScale(RectTransform rect, Vector2 target, float distance)
    {
        var current = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);
        var towards = target - current;
        var length = towards.Length();
        var next = length <= distance || length == 0 ? target : current + (towards / length * distance);
        rect.LocalScale = new Vector3(next.X, next.Y, 0);
    }
}
