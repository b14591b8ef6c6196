/*
 * Lays children out in a single row or column with one shared algorithm; the two sealed classes
 * only choose the axis through the constructor. PreferredSize adds the sizes along that axis and
 * takes the largest across it, which a ContentSizeFitter can use to size the group. Arrange
 * measures all children first, since the spare room and the starting offset depend on their total,
 * then walks them in sibling order and places each one. It reads the cached rectangle, so the
 * layout must be current before it runs.
 */
using System.Numerics;

namespace Curbside.Platform.Ui;

/// <summary>
/// Places children one after another along an axis with <see cref="Spacing"/> between them. With
/// <see cref="ChildControlWidth"/> or <see cref="ChildControlHeight"/> the group also sets the child's
/// size on that axis: across the axis it fills the rectangle, along it each child gets its preferred
/// size, and with the matching force-expand flag the room left over is shared out equally.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly bool _vertical;

    protected HorizontalOrVerticalLayoutGroup(bool vertical) => _vertical = vertical;

    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    public override Vector2 PreferredSize(RectTransform self)
    {
        ArgumentNullException.ThrowIfNull(self);
        var children = CollectChildren(self);
        var along = 0f;
        var across = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var size = ChildSize(children[i]);
            along += _vertical ? size.Y : size.X;
            across = MathF.Max(across, _vertical ? size.X : size.Y);
        }

        // Gaps lie only between children, and Max keeps an empty group from subtracting one:
        // heights 30, 40 and 50 with spacing 10 give 120 + 20 = 140.
        along += Spacing * Math.Max(0, children.Count - 1);
        return _vertical
            ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
            : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
    }

    internal override void Arrange(RectTransform self)
    {
        var children = CollectChildren(self);
        if (children.Count == 0)
        {
            return;
        }

        var rect = self.CachedRect;
        var roomX = rect.Width - Padding.Horizontal;
        var roomY = rect.Height - Padding.Vertical;
        var roomAlong = _vertical ? roomY : roomX;
        var roomAcross = _vertical ? roomX : roomY;
        var controlAlong = _vertical ? ChildControlHeight : ChildControlWidth;
        var controlAcross = _vertical ? ChildControlWidth : ChildControlHeight;
        var expandAlong = _vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandAcross = _vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        var total = Spacing * (children.Count - 1);
        for (var i = 0; i < children.Count; i++)
        {
            var size = ChildSize(children[i]);
            total += _vertical ? size.Y : size.X;
        }

        // Room 400 and a total of 280 give three children 40 extra each. When the children
        // overflow, extra stays 0, so they keep their sizes and run past the end of the room.
        var extra = controlAlong && expandAlong ? MathF.Max(0, roomAlong - total) / children.Count : 0;
        // Once extra has been shared out the block fills the room and Align returns 0; alignment
        // shows only when room is left over.
        var start = Align(roomAlong, total + (extra * children.Count), _vertical ? VerticalAlignment : HorizontalAlignment);
        var acrossWhere = _vertical ? HorizontalAlignment : VerticalAlignment;
        var pos = start;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var size = ChildSize(child);
            var along = (_vertical ? size.Y : size.X) + extra;
            // Filling the room across the axis takes both flags; with either one off the child
            // keeps its ChildSize there and is aligned on its own.
            var across = controlAcross && expandAcross ? roomAcross : _vertical ? size.X : size.Y;
            if (!controlAlong)
            {
                along = _vertical ? size.Y : size.X;
            }

            var offsetAcross = Align(roomAcross, across, acrossWhere);
            if (_vertical)
            {
                Place(child, Padding.Left + offsetAcross, Padding.Top + pos, new Vector2(across, along));
            }
            else
            {
                Place(child, Padding.Left + pos, Padding.Top + offsetAcross, new Vector2(along, across));
            }

            pos += along + Spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup()
        : base(vertical: false)
    {
    }
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup()
        : base(vertical: true)
    {
    }
}
