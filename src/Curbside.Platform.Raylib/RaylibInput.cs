using System.Numerics;
using System.Text;
using Curbside.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Platform.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, touch contacts and gamepad once per frame into the engine's
/// snapshot. Positions are converted from the window's top-left origin to the engine's bottom-left,
/// Y up (<c>y = screenHeight - rawY</c>).
/// <para>Device tilt (the phone's accelerometer, in g; lying flat on its back is (0, 0, -1)) has no
/// sensor on a desktop, so it is made up from:</para>
/// <list type="number">
/// <item>gamepad 0's left stick, when a pad is connected and the stick is off centre:
/// x = stick X, y = -stick Y (stick up tilts forward), z = -sqrt(1 - x² - y²) so the vector keeps unit
/// length (the stick is first clamped to the unit circle);</item>
/// <item>else the arrow keys: Left x = -0.6, Right x = +0.6, Up y = +0.6, Down y = -0.6 (opposite keys
/// cancel), z again chosen for unit length;</item>
/// <item>else (0, 0, -1), lying flat.</item>
/// </list>
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>How far the arrow keys tilt, in g, along each axis.</summary>
    public const float KeyTilt = DeviceTilt.KeyTilt;

    /// <summary>Stick deflections below this count as centred (pads rarely rest at exactly zero).</summary>
    public const float StickDeadZone = 0.15f;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>The raylib button behind each engine gamepad button, by <see cref="Input.GamepadButton"/>.</summary>
    private static readonly Raylib_cs.GamepadButton[] PadMap =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft, Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight,
        Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown, Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
    ];

    public void Poll(InputSnapshot frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var keys = frame.Keys;
        for (var k = 1; k < (int)Key.Count; k++)
        {
            keys[k] = IsKeyDown(KeyMap[k]);
        }

        frame.MouseButtons[0] = IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = IsMouseButtonDown(MouseButton.Middle);

        float height = GetScreenHeight();
        var mouse = FlipY(GetMousePosition(), height);
        frame.MousePosition = mouse;
        frame.Scroll += GetMouseWheelMoveV();

        ReadCharacters(frame.Characters);
        ReadTouches(frame.Touches, mouse, height);
        frame.Tilt = ReadTilt();
        ReadGamepad(frame);
    }

    /// <summary>The raylib button behind an engine gamepad button.</summary>
    internal static Raylib_cs.GamepadButton ToRaylib(Input.GamepadButton button) => (uint)button < (uint)PadMap.Length ? PadMap[(int)button] : Raylib_cs.GamepadButton.Unknown;

    /// <summary>A trigger axis as raylib reports it (-1 at rest, 1 pulled) as 0 to 1.</summary>
    internal static float TriggerFromAxis(float axis) => Math.Clamp((axis + 1f) / 2f, 0f, 1f);

    /// <summary>
    /// Gamepad 0, asked afresh every frame so a pad plugged in or pulled out mid-game is seen at once.
    /// A pad with fewer axes than the triggers' leaves them at rest: raylib reads a missing axis as 0,
    /// which would otherwise be a trigger held half down.
    /// </summary>
    private static void ReadGamepad(InputSnapshot frame)
    {
        var connected = IsGamepadAvailable(0);
        frame.GamepadConnected = connected;
        if (!connected)
        {
            frame.LeftStick = Vector2.Zero;
            frame.LeftTrigger = 0f;
            frame.RightTrigger = 0f;
            Array.Clear(frame.GamepadButtons);
            return;
        }

        var stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        frame.LeftStick = stick.Length() >= StickDeadZone ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;
        var axes = GetGamepadAxisCount(0);
        frame.LeftTrigger = axes > (int)GamepadAxis.LeftTrigger ? TriggerFromAxis(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)) : 0f;
        frame.RightTrigger = axes > (int)GamepadAxis.RightTrigger ? TriggerFromAxis(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)) : 0f;
        var buttons = frame.GamepadButtons;
        for (var b = 0; b < buttons.Length; b++)
        {
            buttons[b] = IsGamepadButtonDown(0, PadMap[b]);
        }
    }

    /// <summary>The raylib key behind an engine key (<see cref="KeyboardKey.Null"/> for none).</summary>
    internal static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)KeyMap.Length ? KeyMap[(int)key] : KeyboardKey.Null;

    /// <summary>From the window's top-left origin, Y down, to the engine's bottom-left origin, Y up.</summary>
    internal static Vector2 FlipY(Vector2 raw, float screenHeight) => new(raw.X, screenHeight - raw.Y);

    /// <summary>Tilt from a stick position (raylib: X right, Y down, each -1..1).</summary>
    internal static Vector3 TiltFromStick(Vector2 stick)
    {
        var xy = new Vector2(stick.X, -stick.Y);
        var length = xy.Length();
        if (length > 1f)
        {
            xy /= length;
        }

        return WithUnitLength(xy);
    }

    /// <summary>Tilt from the arrow keys held; none held is lying flat.</summary>
    internal static Vector3 TiltFromKeys(bool left, bool right, bool up, bool down)
    {
        var x = (right ? KeyTilt : 0f) - (left ? KeyTilt : 0f);
        var y = (up ? KeyTilt : 0f) - (down ? KeyTilt : 0f);
        return WithUnitLength(new Vector2(x, y));
    }

    private static Vector3 WithUnitLength(Vector2 xy) => new(xy.X, xy.Y, -MathF.Sqrt(MathF.Max(0f, 1f - xy.LengthSquared())));

    private static Vector3 ReadTilt()
    {
        if (IsGamepadAvailable(0))
        {
            var stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() >= StickDeadZone)
            {
                return TiltFromStick(stick);
            }
        }

        return TiltFromKeys(IsKeyDown(KeyboardKey.Left), IsKeyDown(KeyboardKey.Right), IsKeyDown(KeyboardKey.Up), IsKeyDown(KeyboardKey.Down));
    }

    private static void ReadCharacters(List<char> characters)
    {
        Span<char> pair = stackalloc char[2];
        for (var codepoint = GetCharPressed(); codepoint > 0; codepoint = GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune))
            {
                var count = rune.EncodeToUtf16(pair);
                for (var i = 0; i < count; i++)
                {
                    characters.Add(pair[i]);
                }
            }
        }
    }

    private static void ReadTouches(List<TouchContact> touches, Vector2 mouse, float height)
    {
        touches.Clear();
        var count = GetTouchPointCount();

        // Raylib's desktop backend mirrors the mouse as touch point 0 while a button is held; that
        // one is already the mouse pointer and is left out so no click arrives twice.
        for (var i = 0; i < count; i++)
        {
            var position = FlipY(GetTouchPosition(i), height);
            if (count == 1 && Vector2.DistanceSquared(position, mouse) < 0.25f)
            {
                continue;
            }

            touches.Add(new TouchContact(GetTouchPointId(i), position));
        }
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
