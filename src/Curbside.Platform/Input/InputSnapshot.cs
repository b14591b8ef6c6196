using System.Numerics;

namespace Curbside.Platform.Input;

/// <summary>A touch contact as the device reports it in one frame.</summary>
public readonly record struct TouchContact(int Id, Vector2 Position);

/// <summary>
/// What the input devices report for one frame: which keys and buttons are held, where the pointer
/// is (screen pixels, origin bottom-left, Y up), the wheel, device tilt and touch contacts.
/// Input sources fill it; the engine derives pressed and released by comparing frames.
/// </summary>
public sealed class InputSnapshot
{
    public const int MouseButtonCount = 3;

    public bool[] Keys { get; } = new bool[(int)Key.Count];

    public bool[] MouseButtons { get; } = new bool[MouseButtonCount];

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame; positive Y scrolls up.</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Device acceleration in g, as a phone reports it: flat on its back is (0, 0, -1).</summary>
    public Vector3 Tilt { get; set; } = DeviceTilt.Flat;

    public List<TouchContact> Touches { get; } = new();

    /// <summary>Whether the first gamepad is plugged in; with none, its sticks, triggers and buttons read as at rest.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The first gamepad's left stick, each axis -1 to 1: X right, Y up (pushed away from the player).</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>The first gamepad's triggers, 0 at rest to 1 fully pulled.</summary>
    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public bool[] GamepadButtons { get; } = new bool[(int)GamepadButton.Count];

    /// <summary>Text typed this frame.</summary>
    public List<char> Characters { get; } = new();

    public void CopyTo(InputSnapshot other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        other.MousePosition = MousePosition;
        other.Scroll = Scroll;
        other.Tilt = Tilt;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.Characters.Clear();
        other.Characters.AddRange(Characters);
        other.GamepadConnected = GamepadConnected;
        other.LeftStick = LeftStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Scroll = Vector2.Zero;
        Touches.Clear();
        Characters.Clear();
        GamepadConnected = false;
        LeftStick = Vector2.Zero;
        LeftTrigger = 0f;
        RightTrigger = 0f;
        Array.Clear(GamepadButtons);
    }
}
