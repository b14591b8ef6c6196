using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// What one pointer is doing, as handed to event handlers. One object per pointer (and mouse
/// button) lives as long as the event system, updated in place each frame; copy what you keep.
/// Positions are screen pixels, origin bottom-left, Y up.
/// </summary>
public sealed class PointerEventData
{
    private readonly List<SceneObject> _hovered = new();

    internal PointerEventData(int pointerId, PointerButton button)
    {
        PointerId = pointerId;
        Button = button;
    }

    /// <summary>0 for the mouse, 1 and up for touch contacts.</summary>
    public int PointerId { get; }

    public PointerButton Button { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The mouse wheel this frame (positive Y: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer this frame.</summary>
    public Graphic? CurrentGraphic { get; internal set; }

    /// <summary>The graphic under the pointer when the press began.</summary>
    public Graphic? PressGraphic { get; internal set; }

    /// <summary>The object the pointer is over (the one whose graphic it hits).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down or click handler); it gets the release.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the press began, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes a drag of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The objects the pointer is over: the hit object and its parents.</summary>
    public IReadOnlyList<SceneObject> Hovered => _hovered;

    /// <summary>A release now would click <see cref="PointerPress"/> (false once a drag has begun).</summary>
    public bool EligibleForClick { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A drag begins only past the drag threshold; a potential-drag handler may clear it to drag at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Clicks in quick succession on the same object (2 for a double click).</summary>
    public int ClickCount { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal double ClickTime { get; set; }

    internal bool PressStartedOverUi { get; set; }

    internal bool HasPosition { get; set; }

    internal bool Seen { get; set; }

    internal SceneObject? LastPress { get; set; }

    internal List<SceneObject> HoveredList => _hovered;

    internal void Reset() => Used = false;
}
