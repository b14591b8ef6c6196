using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Driving;

/// <summary>
/// Moves a UI element to a second place while tilt steering is chosen, and back otherwise: the driving
/// screen's brake pedal goes to the bottom left, under the thumb the steering controls leave free.
/// The choice is read every frame, so a change in the settings shows in the next one.
/// <para><see cref="initialAnchor"/> and <see cref="secondaryAnchor"/>, when set, move the anchors with
/// the position, so a place across the screen stays the same distance from its own edge whatever the
/// window's shape; left unset, only the anchored position changes.</para>
/// </summary>
public class ForcedPosition : Behaviour
{
    /// <summary>The anchored position with arrows or the wheel.</summary>
    public Vector2 initialPosition;

    /// <summary>The anchored position with tilt.</summary>
    public Vector2 secondaryPosition;

    /// <summary>The anchors (both corners) with arrows or the wheel; null keeps the element's own.</summary>
    public Vector2? initialAnchor;

    /// <summary>The anchors (both corners) with tilt; null keeps the element's own.</summary>
    public Vector2? secondaryAnchor;

    private RectTransform? _rect;

    protected override void OnEnable() => _rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (_rect is not { } rect)
        {
            return;
        }

        var tilt = TQVehicleControl.controlType == ControlType.Tilt;
        if ((tilt ? secondaryAnchor : initialAnchor) is { } anchor)
        {
            rect.AnchorMin = anchor;
            rect.AnchorMax = anchor;
        }

        rect.AnchoredPosition = tilt ? secondaryPosition : initialPosition;
    }
}
