using System.Numerics;

namespace Curbside.Platform.Input;

/// <summary>
/// Touch contacts and a tilt that the program itself adds to what the devices report: an autopilot
/// puts a finger on an on-screen control or tilts the "device" with it. They are merged into the frame's
/// input when it is polled, so the UI event system and every reader of <see cref="Input"/> get them
/// exactly as they get a player's touches and tilt. Changes take effect at the next poll, i.e. in the
/// next frame. Use touch ids a touch screen does not hand out (from <see cref="FirstTouchId"/>).
/// </summary>
public sealed class InjectedInput
{
    /// <summary>Far above the contacts a touch screen numbers from 0.</summary>
    public const int FirstTouchId = 1000;

    private readonly List<TouchContact> _touches = new();

    /// <summary>The device acceleration in g to report in place of the device's; none leaves the device's.</summary>
    public Vector3? Tilt { get; set; }

    public IReadOnlyList<TouchContact> Touches => _touches;

    /// <summary>Puts touch <paramref name="id"/> down at <paramref name="position"/> (screen pixels, origin bottom-left), or moves it there.</summary>
    public void Touch(int id, Vector2 position)
    {
        var at = IndexOf(id);
        if (at >= 0)
        {
            _touches[at] = new TouchContact(id, position);
        }
        else
        {
            _touches.Add(new TouchContact(id, position));
        }
    }

    /// <summary>Lifts touch <paramref name="id"/>; the frame after, it is reported as gone up.</summary>
    public void Lift(int id)
    {
        var at = IndexOf(id);
        if (at >= 0)
        {
            _touches.RemoveAt(at);
        }
    }

    public bool IsTouching(int id) => IndexOf(id) >= 0;

    /// <summary>Lifts every touch and gives the tilt back to the device.</summary>
    public void Clear()
    {
        _touches.Clear();
        Tilt = null;
    }

    /// <summary>Merges into <paramref name="frame"/>, which holds the devices' report: a device touch with an injected id gives way.</summary>
    internal void Apply(InputSnapshot frame)
    {
        var touches = frame.Touches;
        foreach (var touch in _touches)
        {
            for (var i = touches.Count - 1; i >= 0; i--)
            {
                if (touches[i].Id == touch.Id)
                {
                    touches.RemoveAt(i);
                }
            }

            touches.Add(touch);
        }

        if (Tilt is { } tilt)
        {
            frame.Tilt = tilt;
        }
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }
}
