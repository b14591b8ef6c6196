namespace Curbside.Content.Levels;

/// <summary>
/// A piece of static scenery placed by hand: <c>kind</c> is one of <see cref="LevelFileLoader.PropKinds"/>,
/// centred on <c>x</c>, <c>z</c> and turned by <c>yaw</c>; <c>width</c> runs across the heading, <c>length</c>
/// along it, <c>height</c> up. A size left at 0 takes the kind's default; a kind of a fixed size takes none.
/// A garage's heading is the way a car parked under it faces: it is open on the side the car drives in from.
/// </summary>
public sealed class LevelProp
{
    public string? kind { get; init; }

    public float x { get; init; }

    public float z { get; init; }

    public float yaw { get; init; }

    public float width { get; init; }

    public float length { get; init; }

    public float height { get; init; }
}
