using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Driving;

/// <summary>
/// The on-screen steering wheel: dragging around its centre turns it (clockwise is positive, up to
/// <see cref="maximumSteeringAngle"/> each way); let go, it springs back to straight.
/// </summary>
public class SteeringWheel : Behaviour
{
    /// <summary>Touches closer than this to the centre do not turn the wheel (screen units).</summary>
    public const float DeadZone = 20f;

    /// <summary>The wheel image; its object takes the touches.</summary>
    public Graphic? UI_Element;

    public RectTransform? rectT;

    /// <summary>The wheel's centre on the screen, measured before the first frame and again at every press.</summary>
    public Vector2 centerPoint;

    public float maximumSteeringAngle = 200f;

    /// <summary>Degrees per second back to straight once released.</summary>
    public float wheelReleasedSpeed = 200f;

    /// <summary>Degrees; positive turns right.</summary>
    public float wheelAngle;

    /// <summary>The pointer angle at the last touch event.</summary>
    public float wheelPrevAngle;

    public bool wheelBeingHeld;

    /// <summary>The steering input: -1 full left .. 1 full right.</summary>
    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    public float GetAngle() => wheelAngle;

    /// <summary>
    /// The centre of the screen rectangle the wheel image's corners span, where it is now: after a
    /// resize or a switch to full screen the canvas has moved it.
    /// </summary>
    public Vector2 ScreenCentre()
    {
        if ((rectT ?? UI_Element?.RectTransform) is not { } rect)
        {
            return centerPoint;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        float left = min.X, top = max.Y, width = max.X - min.X, height = max.Y - min.Y;
        return new Vector2(left + (width / 2f), top - (height / 2f));
    }

    public void PressEvent(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Measured again here, not only at the start: the window may have changed size since.
        centerPoint = ScreenCentre();
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle(eventData.Position);
    }

    public void DragEvent(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var position = eventData.Position;
        var angle = PointerAngle(position);

        // The angle is measured from straight up either way, so on the left half it shrinks as the
        // pointer goes clockwise: the sign of the side makes both halves turn the wheel the same way.
        if (Vector2.Distance(position, centerPoint) > DeadZone)
        {
            if (position.X > centerPoint.X)
            {
                wheelAngle += angle - wheelPrevAngle;
            }
            else
            {
                wheelAngle -= angle - wheelPrevAngle;
            }
        }

        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = angle;
    }

    public void ReleaseEvent(PointerEventData eventData)
    {
        DragEvent(eventData);
        wheelBeingHeld = false;
    }

    protected override void Start()
    {
        if (UI_Element is null)
        {
            return;
        }

        rectT = UI_Element.RectTransform;
        var owner = UI_Element.SceneObject;
        var trigger = owner.GetComponent<EventTrigger>() ?? owner.AddComponent<EventTrigger>();
        trigger.Triggers ??= new List<EventTrigger.Entry>();
        trigger.Add(EventTriggerType.PointerDown, PressEvent);
        trigger.Add(EventTriggerType.Drag, DragEvent);
        trigger.Add(EventTriggerType.PointerUp, ReleaseEvent);
        centerPoint = ScreenCentre();
    }

    /// <summary>Hidden, the wheel gets no release from the finger on it: it counts as let go, to spring back once shown.</summary>
    protected override void OnDisable() => wheelBeingHeld = false;

    protected override void Update()
    {
        if (!wheelBeingHeld && !IsStraight(wheelAngle))
        {
            var step = wheelReleasedSpeed * Time.DeltaTime;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle))
            {
                wheelAngle = 0f;
            }
            else
            {
                wheelAngle -= MathF.Sign(wheelAngle) * step;
            }
        }

        if (rectT is not null)
        {
            rectT.LocalRotation = Transform.FromEuler(0f, 0f, -wheelAngle);
        }
    }

    private static bool IsStraight(float angle) => MathF.Abs(angle) < float.Epsilon * 8f;

    /// <summary>The unsigned angle in degrees (0..180) between straight up and the line from the centre to the pointer.</summary>
    private float PointerAngle(Vector2 screenPosition)
    {
        var to = screenPosition - centerPoint;
        var length = MathF.Sqrt(to.LengthSquared() * Vector2.UnitY.LengthSquared());
        if (length < 1e-15f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector2.Dot(Vector2.UnitY, to) / length, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
