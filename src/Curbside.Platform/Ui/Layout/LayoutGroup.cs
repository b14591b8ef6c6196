using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// Places the active children of its object (those with a rectangle and without
/// <see cref="LayoutElement.IgnoreLayout"/>) inside its rectangle less <see cref="Padding"/>. A child
/// placed by a group is anchored at the group's top-left corner and its anchored position and size are
/// written by the group whenever they differ from what the group wants (no change, no work).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _children = new();

    public UiPadding Padding { get; set; }

    /// <summary>Where the children as a block sit when they do not fill the rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size that holds every child with padding and spacing.</summary>
    public abstract Vector2 PreferredSize(RectTransform self);

    internal abstract void Arrange(RectTransform self);

    /// <summary>The children the group lays out, in sibling order (a reused list).</summary>
    protected List<RectTransform> CollectChildren(RectTransform self)
    {
        _children.Clear();
        var children = self.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || !obj.IsAlive)
            {
                continue;
            }

            var rt = obj.GetComponent<RectTransform>();
            if (rt is null || rt.LayoutElement is { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                continue;
            }

            _children.Add(rt);
        }

        return _children;
    }

    /// <summary>The size a child wants: its layout element's preference, else its current size.</summary>
    protected static Vector2 ChildSize(RectTransform child)
    {
        var size = child.SizeDelta + (ParentSizeOf(child) * (child.AnchorMax - child.AnchorMin));
        if (child.LayoutElement is { IsActiveAndEnabled: true } e)
        {
            if (e.PreferredWidth >= 0)
            {
                size.X = e.PreferredWidth;
            }

            if (e.PreferredHeight >= 0)
            {
                size.Y = e.PreferredHeight;
            }
        }

        return size;
    }

    /// <summary>Puts a child's top-left corner at (x, -y) from the group's top-left corner, at the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var corner = new Vector2(0, 1);
        child.AnchorMin = corner;
        child.AnchorMax = corner;
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + (size.X * pivot.X), -y - (size.Y * (1 - pivot.Y)));
    }

    /// <summary>Offset of a block of <paramref name="content"/> in <paramref name="room"/>: 0 start, 0.5 middle, 1 end.</summary>
    protected static float Align(float room, float content, float where) => MathF.Max(0, room - content) * where;

    protected float HorizontalAlignment => ((int)ChildAlignment % 3) * 0.5f;

    protected float VerticalAlignment => ((int)ChildAlignment / 3) * 0.5f;

    private static Vector2 ParentSizeOf(RectTransform child)
    {
        var parent = child.Parent;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var r = parent.CachedRect;
        return new Vector2(r.Width, r.Height);
    }
}
