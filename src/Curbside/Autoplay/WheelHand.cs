using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Input;

namespace Curbside.Autoplay;

/// <summary>
/// The autopilot's finger on the on-screen steering wheel: an injected touch that presses the wheel's
/// circle, drags round it to the angle wanted and lifts, so the wheel turns by the press, drag and
/// release events a player's finger gives it, and springs back once let go.
/// <para>The finger stays on the right half of the circle, clear of the vertical line through the
/// centre, where the wheel turns by exactly as much as the finger goes round. When the wanted angle
/// lies beyond that half, the finger goes as far as it can, lifts, and takes a new grip the frame after
/// (the wheel springs back for that one frame).</para>
/// </summary>
internal sealed class WheelHand
{
    public const int TouchId = InjectedInput.FirstTouchId;

    /// <summary>Degrees kept from the top and the bottom of the circle.</summary>
    private const float Margin = 12f;

    /// <summary>Closer than this to the wanted angle, a free wheel is not taken hold of.</summary>
    private const float Tolerance = 1.5f;

    private readonly InjectedInput _input;
    private State _state;
    private float _pressAt;
    private float _at;
    private float _pressAngle;

    public WheelHand(InjectedInput input) => _input = input;

    private enum State
    {
        Free,
        Pressing,
        Holding,
        Lifting,
    }

    public bool IsTouching => _state is State.Pressing or State.Holding;

    /// <summary>Turns <paramref name="wheel"/> toward <paramref name="angle"/> degrees (positive right); call once a frame.</summary>
    public void Steer(SteeringWheel wheel, float angle)
    {
        if (!wheel.SceneObject.ActiveInHierarchy)
        {
            Release();
            return;
        }

        angle = Math.Clamp(angle, -wheel.maximumSteeringAngle, wheel.maximumSteeringAngle);
        switch (_state)
        {
            case State.Lifting:
                // The lift has reached the wheel this frame: a new grip may follow at once.
                _state = State.Free;
                goto case State.Free;

            case State.Free:
                if (MathF.Abs(angle - wheel.wheelAngle) < Tolerance)
                {
                    return;
                }

                // Grip where the finger has the most room to go the way wanted.
                _at = angle > wheel.wheelAngle ? Margin : 180f - Margin;
                _pressAt = _at;
                Place(wheel);
                _state = State.Pressing;
                return;

            case State.Pressing:
                // The press has reached the wheel: from here on it turns as the finger goes round.
                _pressAngle = wheel.wheelAngle;
                _state = State.Holding;
                break;
        }

        var wanted = _pressAt + (angle - _pressAngle);
        var reachable = Math.Clamp(wanted, Margin, 180f - Margin);
        if (MathF.Abs(reachable - _at) > 0.01f)
        {
            _at = reachable;
            Place(wheel);
        }
        else if (MathF.Abs(wanted - reachable) > Tolerance)
        {
            // At the end of the half and still short: let go, to take a new grip.
            Release();
        }
    }

    /// <summary>Lifts the finger, if it is on the wheel.</summary>
    public void Release()
    {
        if (_state is State.Pressing or State.Holding)
        {
            _input.Lift(TouchId);
            _state = State.Lifting;
        }
        else if (_state == State.Lifting)
        {
            _state = State.Free;
        }
    }

    /// <summary>Puts the finger at its angle round the wheel's centre, where the wheel is on the screen now.</summary>
    private void Place(SteeringWheel wheel)
    {
        var centre = wheel.ScreenCentre();
        var radius = MathF.Max(Radius(wheel), SteeringWheel.DeadZone + 10f);
        var a = _at * (MathF.PI / 180f);
        _input.Touch(TouchId, centre + (radius * new Vector2(MathF.Sin(a), MathF.Cos(a))));
    }

    /// <summary>Well inside the wheel image, however it is turned.</summary>
    private static float Radius(SteeringWheel wheel)
    {
        if ((wheel.rectT ?? wheel.UI_Element?.RectTransform) is not { } rect)
        {
            return 0f;
        }

        var bounds = rect.ScreenBounds;
        return 0.3f * MathF.Min(bounds.Width, bounds.Height);
    }
}
