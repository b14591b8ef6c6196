using System.Numerics;

namespace Curbside.Platform.Input;

/// <summary>
/// Input for the headless host: tests and the autopilot say what is held; taps last one frame.
/// Changes take effect at the next poll, i.e. in the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot _state = new();
    private readonly List<Key> _taps = new();
    private bool _releaseMouseAfterPoll;

    public void Hold(Key key) => _state.Keys[(int)key] = true;

    public void Release(Key key) => _state.Keys[(int)key] = false;

    public void ReleaseAll()
    {
        Array.Clear(_state.Keys);
        Array.Clear(_state.MouseButtons);
        Array.Clear(_state.GamepadButtons);
        _state.Touches.Clear();
    }

    /// <summary>Holds the key for exactly one frame.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        _taps.Add(key);
    }

    public void MovePointer(Vector2 position) => _state.MousePosition = position;

    public void MovePointer(float x, float y) => MovePointer(new Vector2(x, y));

    public void PointerDown(int button = 0) => _state.MouseButtons[button] = true;

    public void PointerUp(int button = 0) => _state.MouseButtons[button] = false;

    /// <summary>Presses the left button at a point for one frame and lifts it in the next.</summary>
    public void Click(Vector2 position)
    {
        MovePointer(position);
        PointerDown();
        _releaseMouseAfterPoll = true;
    }

    public void Scroll(Vector2 delta) => _state.Scroll += delta;

    public void SetTilt(Vector3 acceleration) => _state.Tilt = acceleration;

    public void Touch(int id, Vector2 position)
    {
        Lift(id);
        _state.Touches.Add(new TouchContact(id, position));
    }

    public void Lift(int id) => _state.Touches.RemoveAll(t => t.Id == id);

    /// <summary>Plugs the first gamepad in (true) or pulls it out (false); out, its stick, triggers and buttons go back to rest.</summary>
    public void ConnectGamepad(bool connected = true)
    {
        _state.GamepadConnected = connected;
        if (!connected)
        {
            _state.LeftStick = Vector2.Zero;
            _state.LeftTrigger = 0f;
            _state.RightTrigger = 0f;
            Array.Clear(_state.GamepadButtons);
        }
    }

    /// <summary>The left stick, X right and Y up, each clamped to -1..1.</summary>
    public void SetLeftStick(Vector2 stick) => _state.LeftStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    /// <summary>The triggers, each clamped to 0..1.</summary>
    public void SetTriggers(float left, float right)
    {
        _state.LeftTrigger = Math.Clamp(left, 0f, 1f);
        _state.RightTrigger = Math.Clamp(right, 0f, 1f);
    }

    public void HoldButton(GamepadButton button) => _state.GamepadButtons[(int)button] = true;

    public void ReleaseButton(GamepadButton button) => _state.GamepadButtons[(int)button] = false;

    public void Type(string text) => _state.Characters.AddRange(text);

    void IInputSource.Poll(InputSnapshot frame)
    {
        _state.CopyTo(frame);
        _state.Scroll = Vector2.Zero;
        _state.Characters.Clear();
        foreach (var key in _taps)
        {
            Release(key);
        }

        _taps.Clear();
        if (_releaseMouseAfterPoll)
        {
            PointerUp();
            _releaseMouseAfterPoll = false;
        }
    }
}
