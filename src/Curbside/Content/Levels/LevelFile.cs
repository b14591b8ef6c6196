namespace Curbside.Content.Levels;

/// <summary>
/// One level of the game scene as it is written in <c>Content/Levels/levelNN.json</c> (the format is
/// described in <c>Content/Levels/README.md</c>). Distances are metres on the ground plane: x to the
/// right, z forward, y up; headings (<c>yaw</c>) are degrees turned from +z toward +x.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Shown on the level list, the result popups and in the log.</summary>
    public string? name { get; init; }

    /// <summary>The time limit in seconds, from the end of the fly-through.</summary>
    public int time { get; init; } = 120;

    /// <summary>The lives the player starts with.</summary>
    public int lives { get; init; } = 3;

    /// <summary>Where the vehicle starts and which way it faces.</summary>
    public Placement? spawn { get; init; }

    /// <summary>Roads: asphalt strips with lane markings, each centred on its placement.</summary>
    public Area[] roads { get; init; } = [];

    /// <summary>Car parks and yards: plain asphalt.</summary>
    public Area[] lots { get; init; } = [];

    /// <summary>
    /// The drivable area: leaving all of these boxes starts the off-track countdown. When the file gives
    /// none, the roads and lots themselves are the track, widened by a metre on each side.
    /// </summary>
    public Area[] track { get; init; } = [];

    public Obstacle[] obstacles { get; init; } = [];

    /// <summary>Revive points, passed in any order.</summary>
    public Placement[] checkpoints { get; init; } = [];

    /// <summary>The bay to stop in.</summary>
    public Parking? parking { get; init; }

    /// <summary>An optional barrier gate in front of the bay that lifts when the vehicle drives up.</summary>
    public Placement? door { get; init; }

    /// <summary>What the guidance arrow points at; the bay when not given.</summary>
    public Point? arrowTarget { get; init; }

    /// <summary>The opening camera move: at least two poses with rising times.</summary>
    public CameraKey[] flyThrough { get; init; } = [];

    /// <summary>The autopilot's way from the spawn to the bay: points driven through in order, the last in the bay.</summary>
    public RoutePoint[] route { get; init; } = [];

    // Ramps and lifts.

    /// <summary>Car lifts and ramps: each takes the vehicle over at its centre and puts it down somewhere else.</summary>
    public Ramp[] ramps { get; init; } = [];

    /// <summary>Traffic: cars driving loops of waypoints, which cost a life when they hit the vehicle.</summary>
    public TrafficLoop[] traffic { get; init; } = [];

    /// <summary>Played at night: a dark sky, moonlight, the vehicle's headlights and the street lamps lit.</summary>
    public bool night { get; init; }

    // Pipe delivery.

    /// <summary>Pipes to deliver before the bay opens: each picked up at its stack and taken to its drop zone.</summary>
    public Pipe[] pipes { get; init; } = [];

    // Multi-storey structures.

    /// <summary>Sloped driveways up to the decks: each rises from <c>from</c> at its near end to <c>to</c> at its far end.</summary>
    public Slope[] slopes { get; init; } = [];

    /// <summary>Standing slabs at a height, on pillars: the storeys of a car park.</summary>
    public Deck[] decks { get; init; } = [];

    /// <summary>Static scenery placed by hand: buildings, roofed garages, street furniture, trees.</summary>
    public LevelProp[] props { get; init; } = [];
}

/// <summary>
/// A drivable slope: a strip <c>width</c> wide and <c>length</c> long (measured on the ground) centred on
/// <c>x</c>, <c>z</c> and running along <c>yaw</c>; its surface stands <c>from</c> metres high at the end
/// behind the centre and <c>to</c> metres at the end ahead of it.
/// </summary>
public sealed class Slope
{
    public float x { get; init; }
    public float z { get; init; }
    public float yaw { get; init; }
    public float width { get; init; }
    public float length { get; init; }
    public float from { get; init; }
    public float to { get; init; }
}

/// <summary>A storey: a slab whose top stands <c>height</c> metres up, <c>width</c> across its heading and <c>length</c> along it.</summary>
public sealed class Deck
{
    public float x { get; init; }
    public float z { get; init; }
    public float yaw { get; init; }
    public float width { get; init; }
    public float length { get; init; }
    public float height { get; init; }
}


/// <summary>
/// One pipe to deliver: the loading lane beside its stack (<c>pickup</c>) and the unloading lane beside
/// the trench it is laid in (<c>drop</c>), each centred on its point and running along its heading.
/// </summary>
public sealed class Pipe
{
    public Placement? pickup { get; init; }

    public Placement? drop { get; init; }
}

/// <summary>
/// One traffic loop: the cars drive <c>points</c> in order at <c>speed</c> metres a second and, after the
/// last, are put back at the first. <c>cars</c> cars of the model <c>vehicle</c> share the loop, spread
/// evenly along it; <c>spacing</c> sets the gap from one car's start to the next instead.
/// </summary>
public sealed class TrafficLoop
{
    public Point[] points { get; init; } = [];

    public float speed { get; init; } = 4f;

    public string? vehicle { get; init; }

    public int cars { get; init; } = 1;

    public float spacing { get; init; }
}

/// <summary>A point on the ground.</summary>
public sealed class Point
{
    public float x { get; init; }

    public float z { get; init; }
}

/// <summary>A point of the autopilot's route; <c>reverse</c> says the leg that ends here is driven backwards.</summary>
public sealed class RoutePoint
{
    public float x { get; init; }

    public float z { get; init; }

    public bool reverse { get; init; }
}

/// <summary>A point on the ground with a heading; <c>y</c> raises it onto a deck (0, the ground, unless given).</summary>
public sealed class Placement
{
    public float x { get; init; }

    public float z { get; init; }

    public float yaw { get; init; }

    public float y { get; init; }
}

/// <summary>A rectangle on the ground: <c>width</c> across its heading, <c>length</c> along it.</summary>
public sealed class Area
{
    public float x { get; init; }

    public float z { get; init; }

    public float yaw { get; init; }

    public float width { get; init; }

    public float length { get; init; }
}

/// <summary>
/// Something in the way. <c>kind</c> is one of <see cref="LevelFileLoader.ObstacleKinds"/>; <c>damaging</c>
/// says whether a hit costs a life (barriers, walls, bollards and parked cars do unless it is false; cones
/// never do). <c>length</c> sets a barrier run's or a wall's length; <c>vehicle</c> names a parked car's
/// model (hatchback, sports, suv or truck).
/// </summary>
public sealed class Obstacle
{
    public string? kind { get; init; }

    public float x { get; init; }

    public float z { get; init; }

    public float yaw { get; init; }

    public float length { get; init; }

    public bool? damaging { get; init; }

    public string? vehicle { get; init; }

    /// <summary>The height of the floor it stands on: 0 on the ground, a deck's height on a deck.</summary>
    public float y { get; init; }

    /// <summary>Optional: the obstacle moves back and forth between where it stands and this place.</summary>
    public Move? move { get; init; }
}

/// <summary>
/// An obstacle's back-and-forth path: from where it is built to <c>x</c>, <c>z</c> in <c>seconds</c>, a
/// <c>pause</c> there, back in <c>seconds</c>, a <c>pause</c>, and again; <c>offset</c> seconds of that
/// cycle have already gone by when the level starts.
/// </summary>
public sealed class Move
{
    public float x { get; init; }

    public float z { get; init; }

    public float seconds { get; init; } = 3f;

    public float pause { get; init; } = 1f;

    public float offset { get; init; }
}

/// <summary>The bay: its centre and heading (the way a car parked in it faces), and the wait in seconds.</summary>
public sealed class Parking
{
    public float x { get; init; }

    public float z { get; init; }

    public float yaw { get; init; }

    public int delay { get; init; } = 3;

    /// <summary>The height of the bay's floor: 0 on the ground, a deck's height for a bay on a deck.</summary>
    public float y { get; init; }

    /// <summary>Whether the Park button must be pressed; without it the level is won once the wait is over.</summary>
    public bool button { get; init; } = true;

    /// <summary>The trigger volume the spot senses the vehicle in; the smallest the loader accepts unless the file gives one.</summary>
    public BayVolume volume { get; init; } = new();
}

/// <summary>
/// The bay's trigger volume: a box centred on the bay and turned with it, <c>width</c> across the
/// heading, <c>length</c> along it, standing <c>height</c> tall on the ground. The spot only hears the
/// vehicle while it touches the volume, so the volume must reach well past the parking radius
/// (<see cref="LevelFileLoader.BayVolumeRoom"/>); each side defaults to the smallest size that does.
/// </summary>
public sealed class BayVolume
{
    public float width { get; init; } = LevelFileLoader.SmallestBaySpan;

    public float length { get; init; } = LevelFileLoader.SmallestBaySpan;

    public float height { get; init; } = LevelFileLoader.SmallestBayHeight;
}

/// <summary>One pose of the opening camera move: where the camera is, what it looks at, and when.</summary>
public sealed class CameraKey
{
    public float time { get; init; }

    public float x { get; init; }

    public float y { get; init; }

    public float z { get; init; }

    public float lookX { get; init; }

    public float lookY { get; init; }

    public float lookZ { get; init; }
}

/// <summary>
/// A car lift (or a ramp): a platform centred on <c>x</c>, <c>z</c> and turned by <c>yaw</c>. When the
/// vehicle reaches its centre the platform rises by <c>lift</c> metres with the vehicle on it, the screen
/// fades to black and the vehicle is put down at <c>to</c> (one metre further along world z, as the ramp
/// does); <c>deck</c>, when given, is a slab built at the height of <c>to</c> for it to stand on.
/// </summary>
public sealed class Ramp
{
    public float x { get; init; }
    public float z { get; init; }
    public float yaw { get; init; }
    public float lift { get; init; } = 3f;
    public Drop? to { get; init; }
    public Area? deck { get; init; }
}

/// <summary>A place above the ground with a heading: where a ramp puts the vehicle down.</summary>
public sealed class Drop
{
    public float x { get; init; }
    public float y { get; init; }
    public float z { get; init; }
    public float yaw { get; init; }
}
