using System.Numerics;
using Curbside.Platform.Services;

namespace Curbside.Platform.Input;

/// <summary>
/// The input state of the current frame, polled once at its start from the engine's source.
/// Pressed and released are derived by comparing with the previous frame, the same for every backend.
/// </summary>
public sealed class Input
{
    private readonly InputSnapshot _previous = new();
    private readonly InputSnapshot _current = new();

    // What the source reports, kept apart from the current frame so that the injected input is laid
    // over a fresh copy each frame and never stays behind in what a source leaves unchanged.
    private readonly InputSnapshot _device = new();
    private readonly List<Pointer> _pointers = new();
    private readonly List<Pointer> _lastPointers = new();

    private readonly Log? _log;

    public Input(IInputSource? source = null, Log? log = null)
    {
        Source = source;
        _log = log;
    }

    public IInputSource? Source { get; set; }

    /// <summary>Touches and tilt the program adds to the devices' (an autopilot's finger), merged in at every poll.</summary>
    public InjectedInput Injected { get; } = new();

    public Vector2 MousePosition => _current.MousePosition;

    public Vector2 MouseDelta => _current.MousePosition - _previous.MousePosition;

    public Vector2 ScrollDelta => _current.Scroll;

    /// <summary>Device acceleration in g (on the desktop it comes from a gamepad stick or keys).</summary>
    public Vector3 Acceleration => _current.Tilt;

    /// <summary>The mouse pointer first, then touch contacts, including those lifted this frame.</summary>
    public IReadOnlyList<Pointer> Pointers => _pointers;

    public IReadOnlyList<char> Characters => _current.Characters;

    public bool GetKey(Key key) => _current.Keys[(int)key];

    public bool GetKeyDown(Key key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];

    public bool GetKeyUp(Key key) => !_current.Keys[(int)key] && _previous.Keys[(int)key];

    /// <summary>Whether the first gamepad is plugged in this frame (polled every frame, so a pad plugged in or out mid-game is seen at once).</summary>
    public bool GamepadConnected => _current.GamepadConnected;

    /// <summary>The first gamepad's left stick, X right and Y up, each -1 to 1; zero with no pad.</summary>
    public Vector2 LeftStick => _current.GamepadConnected ? _current.LeftStick : Vector2.Zero;

    /// <summary>The first gamepad's left trigger, 0 to 1; zero with no pad.</summary>
    public float LeftTrigger => _current.GamepadConnected ? _current.LeftTrigger : 0f;

    /// <summary>The first gamepad's right trigger, 0 to 1; zero with no pad.</summary>
    public float RightTrigger => _current.GamepadConnected ? _current.RightTrigger : 0f;

    public bool GetGamepadButton(GamepadButton button) =>
        _current.GamepadConnected && (uint)button < (uint)GamepadButton.Count && _current.GamepadButtons[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) =>
        GetGamepadButton(button) && !(_previous.GamepadConnected && _previous.GamepadButtons[(int)button]);

    public bool AnyKey => Array.IndexOf(_current.Keys, true) >= 0;

    /// <summary>Mouse button held: 0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < InputSnapshot.MouseButtonCount && _current.MouseButtons[button];

    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && !_previous.MouseButtons[button];

    public bool GetMouseButtonUp(int button) => (uint)button < InputSnapshot.MouseButtonCount && !_current.MouseButtons[button] && _previous.MouseButtons[button];

    internal void Poll()
    {
        _current.CopyTo(_previous);
        _device.Scroll = Vector2.Zero;
        _device.Characters.Clear();
        Source?.Poll(_device);
        _device.CopyTo(_current);
        Injected.Apply(_current);
        BuildPointers();
        if (_current.GamepadConnected != _previous.GamepadConnected)
        {
            // Once per change, not per frame: the log says when a pad came or went.
            _log?.Info(_current.GamepadConnected ? "Gamepad connected" : "Gamepad disconnected");
        }
    }

    private void BuildPointers()
    {
        _lastPointers.Clear();
        _lastPointers.AddRange(_pointers);
        _pointers.Clear();

        var mouseDown = _current.MouseButtons[0];
        var mouseWasDown = _previous.MouseButtons[0];
        _pointers.Add(new Pointer
        {
            Id = Pointer.MouseId,
            Position = _current.MousePosition,
            Delta = _current.MousePosition - _previous.MousePosition,
            IsPressed = mouseDown,
            WentDown = mouseDown && !mouseWasDown,
            WentUp = !mouseDown && mouseWasDown,
        });

        foreach (var touch in _current.Touches)
        {
            var before = FindLast(touch.Id + 1);
            _pointers.Add(new Pointer
            {
                Id = touch.Id + 1,
                Position = touch.Position,
                Delta = before is { IsPressed: true } b ? touch.Position - b.Position : Vector2.Zero,
                IsPressed = true,
                WentDown = before is not { IsPressed: true },
            });
        }

        // Touches that were down last frame and are gone now end this frame.
        foreach (var last in _lastPointers)
        {
            if (last.Id == Pointer.MouseId || !last.IsPressed || Contains(last.Id))
            {
                continue;
            }

            _pointers.Add(new Pointer { Id = last.Id, Position = last.Position, WentUp = true });
        }
    }

    private Pointer? FindLast(int id)
    {
        foreach (var p in _lastPointers)
        {
            if (p.Id == id)
            {
                return p;
            }
        }

        return null;
    }

    private bool Contains(int id)
    {
        foreach (var p in _pointers)
        {
            if (p.Id == id)
            {
                return true;
            }
        }

        return false;
    }
}
