namespace Curbside.Driving;

/// <summary>Where the steering comes from; stored as its number.</summary>
public enum ControlType
{
    Arrows = 0,
    Wheel = 1,
    Tilt = 2,
}
