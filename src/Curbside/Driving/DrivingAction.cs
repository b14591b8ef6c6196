namespace Curbside.Driving;

/// <summary>The keyboard's actions while driving, each bound to one key (see <see cref="KeyBindings"/>). The names are stored: never rename one.</summary>
public enum DrivingAction
{
    Throttle,
    BrakeReverse,
    SteerLeft,
    SteerRight,
    Handbrake,
    Nitro,
    Reset,
    Pause,
}
