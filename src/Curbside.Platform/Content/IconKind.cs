/*
 * Names the icons that Icons.Shape maps to distance functions; a value added here makes Shape
 * throw until it has a case.
 */
namespace Curbside.Platform.Content;

/// <summary>The vector icons <see cref="Icons"/> can draw.</summary>
public enum IconKind
{
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    ChevronLeft,
    ChevronRight,
    ChevronUp,
    ChevronDown,
    Play,
    Pause,
    Gear,
    LockClosed,
    LockOpen,
    Coin,
    Star,
    Check,
    Cross,
    SteeringWheel,
    Pedal,
    Nitro,
    Flame,
    Camera,
    Reset,
    Home,
}
