using System.Numerics;

namespace Curbside.Platform.Input;

/// <summary>
/// One pointer in one frame: the mouse (id 0, pressed while the left button is held) or a touch
/// contact (ids from 1). Positions are screen pixels, origin bottom-left, Y up.
/// </summary>
public struct Pointer
{
    public const int MouseId = 0;

    public int Id { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Went down this frame.</summary>
    public bool WentDown { get; internal set; }

    /// <summary>Went up this frame (a lifted touch is reported for that one frame).</summary>
    public bool WentUp { get; internal set; }
}
