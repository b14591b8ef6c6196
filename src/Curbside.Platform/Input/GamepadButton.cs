namespace Curbside.Platform.Input;

/// <summary>A gamepad's buttons by place, whatever the maker prints on them (South is A on one pad, a cross on another).</summary>
public enum GamepadButton
{
    /// <summary>The lower face button.</summary>
    South,

    /// <summary>The right face button.</summary>
    East,

    /// <summary>The left face button.</summary>
    West,

    /// <summary>The upper face button.</summary>
    North,

    LeftShoulder,
    RightShoulder,

    /// <summary>The small button left of centre (Back, Select, View).</summary>
    Select,

    /// <summary>The small button right of centre (Start, Options, Menu).</summary>
    Start,

    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,

    /// <summary>One past the last button; the size of button tables.</summary>
    Count,
}
