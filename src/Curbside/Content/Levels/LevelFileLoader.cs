using System.Globalization;
using System.Text.Json;
using Curbside.Objectives;

namespace Curbside.Content.Levels;

/// <summary>
/// Reads and checks level files. A file that cannot be used is reported with its name and the first
/// fault found (<see cref="LevelFileException"/>), never half-loaded.
/// </summary>
public static partial class LevelFileLoader
{
    /// <summary>The obstacle kinds a level file may use.</summary>
    public static readonly string[] ObstacleKinds = ["cone", "barrier", "wall", "bollard", "car"];

    /// <summary>The parked-car models an obstacle may name.</summary>
    public static readonly string[] VehicleNames = ["hatchback", "sports", "suv", "truck"];

    /// <summary>Largest distance from the origin a level may use, in metres.</summary>
    public const float WorldLimit = 2000f;

    /// <summary>The range of a level's time limit, in seconds: the clock shows minutes and seconds.</summary>
    public const int ShortestTime = 10;

    public const int LongestTime = 900;

    /// <summary>The most lives a level may give: the driving screen has five life slots.</summary>
    public const int MostLives = 5;

    /// <summary>Longest level name: it has to fit the level list and the result popups.</summary>
    public const int LongestName = 40;

    /// <summary>
    /// How far the bay's trigger volume reaches past the parking radius, on every side and above. The
    /// spot hears the vehicle only while its parking sensor touches the volume, and leaving the volume
    /// changes nothing; so a sensor that has left the radius must still be in the volume on the next
    /// physics step, whose contact is what says "no longer parked". 3 m is nearly twice what the
    /// fastest vehicle covers in a step at its top speed (280 km/h at 50 steps a second is 1.6 m).
    /// </summary>
    public const float BayVolumeRoom = 3f;

    /// <summary>The least width and length of a bay's trigger volume: the radius and the room on both sides.</summary>
    public const float SmallestBaySpan = 2 * (ParkingHandler.ParkedRadius + BayVolumeRoom);

    /// <summary>The least height of a bay's trigger volume, which stands on the ground.</summary>
    public const float SmallestBayHeight = ParkingHandler.ParkedRadius + BayVolumeRoom;

    /// <summary>The most any side of a bay's trigger volume may measure.</summary>
    public const float LargestBaySpan = 100f;

    /// <summary>Text quoted from a refused file is cut to this many characters.</summary>
    private const int LongestQuote = 40;

    /// <summary>The reader's own words about a fault are cut to this many characters.</summary>
    private const int LongestReason = 240;

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        // A list written as null would otherwise reach the checks as null instead of being refused.
        RespectNullableAnnotations = true,
    };

    /// <summary>The folder the shipped level files are copied to next to the game.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>The file name of the level at <paramref name="position"/> (0-based): level01.json for the first.</summary>
    public static string FileName(int position) => "level" + (position + 1).ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>The paths of the level files of <paramref name="folder"/>, in order: level01.json, level02.json ... up to the first number missing.</summary>
    public static IEnumerable<string> NumberedFiles(string folder)
    {
        for (var i = 0; File.Exists(Path.Combine(folder, FileName(i))); i++)
        {
            yield return Path.Combine(folder, FileName(i));
        }
    }

    /// <summary>Every level file of <paramref name="folder"/> (see <see cref="NumberedFiles"/>), read and checked.</summary>
    public static List<LevelFile> LoadAll(string folder) => NumberedFiles(folder).Select(Load).ToList();

    /// <summary>Reads and checks one file.</summary>
    public static LevelFile Load(string path)
    {
        var name = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException($"{name}: cannot be read: {e.Message}", e);
        }

        return Parse(json, name);
    }

    /// <summary>Reads and checks level text; <paramref name="name"/> names it in messages.</summary>
    public static LevelFile Parse(string json, string name)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1})" : string.Empty;
            // A value of the wrong kind: the reader's own words stop before its path, so name the field
            // here (a name too long to quote is quoted, cut, by those words).
            var field = e.Path is { Length: > 2 and <= LongestQuote + 2 } path && path.StartsWith("$.", StringComparison.Ordinal) && !path.Any(char.IsControl)
                ? $" at \"{path[2..]}\""
                : string.Empty;
            throw new LevelFileException($"{name}: not a valid level file{where}{field}: {Readable(e.Message)}", e);
        }

        if (level is null)
        {
            throw new LevelFileException($"{name}: the file holds no level");
        }

        var fault = Check(level);
        return fault is null ? level : throw new LevelFileException($"{name}: {fault}");
    }

    /// <summary>The first fault of <paramref name="level"/>, or null when it can be played.</summary>
    public static string? Check(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (string.IsNullOrWhiteSpace(level.name))
        {
            return "\"name\" is missing";
        }

        if (level.name.Length > LongestName)
        {
            return $"\"name\" may be at most {LongestName} characters long";
        }

        if (level.time is < ShortestTime or > LongestTime)
        {
            return $"\"time\" must be {ShortestTime} to {LongestTime} seconds; it is {level.time}";
        }

        if (level.lives is < 1 or > MostLives)
        {
            return $"\"lives\" must be 1 to {MostLives}; it is {level.lives}";
        }

        if (level.spawn is null)
        {
            return "\"spawn\" is missing";
        }

        if (level.parking is null)
        {
            return "\"parking\" is missing";
        }

        if (level.roads.Length + level.lots.Length == 0)
        {
            return "a level needs at least one road or lot";
        }

        return Place("spawn", level.spawn.x, level.spawn.z, level.spawn.yaw)
            ?? Floor("spawn", level.spawn.y)
            ?? Floor("parking", level.parking.y)
            ?? (level.door is { } raised ? Floor("door", raised.y) : null)
            ?? Each(level.checkpoints, "checkpoints", c => Floor(string.Empty, c.y))
            ?? Each(level.obstacles, "obstacles", o => Floor(string.Empty, o.y))
            ?? Areas("roads", level.roads)
            ?? Areas("lots", level.lots)
            ?? Areas("track", level.track)
            ?? Obstacles(level.obstacles)
            ?? Each(level.checkpoints, "checkpoints", c => Place(string.Empty, c.x, c.z, c.yaw))
            ?? Place("parking", level.parking.x, level.parking.z, level.parking.yaw)
            ?? (level.parking.delay is < 1 or > 30 ? "parking.delay must be 1 to 30 seconds" : null)
            ?? BayVolume(level.parking.volume)
            ?? (level.door is { } d ? Place("door", d.x, d.z, d.yaw) : null)
            ?? (level.arrowTarget is { } a ? Place("arrowTarget", a.x, a.z, 0) : null)
            ?? FlyThrough(level.flyThrough)
            ?? Ramps(level.ramps)
            ?? Route(level)
            ?? Traffic(level.traffic)
            ?? Pipes(level.pipes)
            ?? Slopes(level.slopes)
            ?? Decks(level.decks)
            ?? Props(level.props);
    }

    private static string? BayVolume(BayVolume? volume)
    {
        if (volume is null)
        {
            return "\"parking.volume\" must be an object";
        }

        return Side("width", volume.width, SmallestBaySpan, "on each side")
            ?? Side("length", volume.length, SmallestBaySpan, "on each side")
            ?? Side("height", volume.height, SmallestBayHeight, "above");

        static string? Side(string side, float value, float least, string where) =>
            value >= least && value <= LargestBaySpan
                ? null
                : string.Create(CultureInfo.InvariantCulture, $"parking.volume.{side} must be {least} to {LargestBaySpan} m (the {ParkingHandler.ParkedRadius} m parking radius with {BayVolumeRoom} m to spare {where}); it is {value}");
    }

    private static string? Areas(string field, Area[] areas) => Each(areas, field, AreaFault);

    private static string? AreaFault(Area a) =>
        Place(string.Empty, a.x, a.z, a.yaw)
            ?? (!(a.width > 0 && a.width <= WorldLimit) || !(a.length > 0 && a.length <= WorldLimit) ? "width and length must be above 0 and at most 2000" : null);

    private static string? Obstacles(Obstacle[] obstacles) =>
        Each(obstacles, "obstacles", o =>
        {
            if (o.kind is null || Array.IndexOf(ObstacleKinds, o.kind) < 0)
            {
                return $"\"kind\" must be one of {string.Join(", ", ObstacleKinds)}";
            }

            if (o.kind == "car" && o.vehicle is not null && Array.IndexOf(VehicleNames, o.vehicle) < 0)
            {
                return $"\"vehicle\" must be one of {string.Join(", ", VehicleNames)}";
            }

            return Place(string.Empty, o.x, o.z, o.yaw)
                ?? (!float.IsFinite(o.length) || o.length < 0 || o.length > 200 ? "length must be 0 to 200" : null)
                ?? (o.move is { } move ? MoveFault(o, move) : null);
        });

    /// <summary>The range of a moving obstacle's one-way time and of its pause at each end, in seconds.</summary>
    public const float QuickestMove = 0.5f;

    public const float SlowestMove = 120f;

    public const float LongestMovePause = 60f;

    private static string? MoveFault(Obstacle o, Move m)
    {
        if (o.kind == "cone")
        {
            return "move: a cone is loose and cannot be moved; use a barrier, wall, bollard or car";
        }

        if (Place("move", m.x, m.z, 0) is { } fault)
        {
            return fault;
        }

        if (!(m.seconds >= QuickestMove && m.seconds <= SlowestMove))
        {
            return string.Create(CultureInfo.InvariantCulture, $"move.seconds must be {QuickestMove} to {SlowestMove}");
        }

        if (!(m.pause >= 0 && m.pause <= LongestMovePause))
        {
            return string.Create(CultureInfo.InvariantCulture, $"move.pause must be 0 to {LongestMovePause}");
        }

        var cycle = 2 * (m.seconds + m.pause);
        if (!(m.offset >= 0 && m.offset < cycle))
        {
            return string.Create(CultureInfo.InvariantCulture, $"move.offset must be 0 to less than the cycle of {cycle:0.##} s");
        }

        var dx = m.x - o.x;
        var dz = m.z - o.z;
        return (dx * dx) + (dz * dz) < 0.01f ? "move: x and z must be at least 0.1 m from the obstacle's own place" : null;
    }

    private static string? FlyThrough(CameraKey[] keys)
    {
        if (keys.Length < 2)
        {
            return "\"flyThrough\" needs at least two camera keys";
        }

        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!Finite(k.time, k.x, k.y, k.z, k.lookX, k.lookY, k.lookZ) || MathF.Abs(k.x) > WorldLimit || MathF.Abs(k.z) > WorldLimit || k.y is < 0.2f or > 500f)
            {
                return $"flyThrough[{i}]: numbers must be finite, within 2000 m, the height 0.2 to 500 m";
            }

            if (i == 0 ? k.time != 0 : !(k.time > keys[i - 1].time))
            {
                return $"flyThrough[{i}]: times must start at 0 and rise";
            }

            if (new System.Numerics.Vector3(k.lookX - k.x, k.lookY - k.y, k.lookZ - k.z).LengthSquared() < 0.01f)
            {
                return $"flyThrough[{i}]: the camera must look at a point away from itself";
            }
        }

        return keys[^1].time > 30 ? "\"flyThrough\" may last at most 30 seconds" : null;
    }

    /// <summary>The highest a ramp may lift the vehicle or put it down, in metres.</summary>
    public const float HighestDeck = 30f;

    private static string? Ramps(Ramp[] ramps) =>
        Each(ramps, "ramps", r =>
        {
            if (Place(string.Empty, r.x, r.z, r.yaw) is { } fault)
            {
                return fault;
            }

            if (!float.IsFinite(r.lift) || r.lift < 0 || r.lift > HighestDeck)
            {
                return string.Create(CultureInfo.InvariantCulture, $"lift must be 0 to {HighestDeck} m");
            }

            if (r.to is not { } to)
            {
                return "\"to\" is missing (where the vehicle is put down)";
            }

            if (Place("to", to.x, to.z, to.yaw) is { } toFault)
            {
                return toFault;
            }

            if (!float.IsFinite(to.y) || to.y < 0 || to.y > HighestDeck)
            {
                return string.Create(CultureInfo.InvariantCulture, $"to.y must be 0 to {HighestDeck} m");
            }

            // Put down on its own centre, the vehicle would stand in the ramp again.
            if (new System.Numerics.Vector2(to.x - r.x, to.z - r.z).Length() < 3f && to.y < r.lift + 0.5f)
            {
                return "\"to\" must be at least 3 m from the ramp's centre, or above its lifted platform";
            }

            return r.deck is { } deck ? AreaFault(deck) is { } deckFault ? "deck: " + deckFault : null : null;
        });

    private static string? Route(LevelFile level)
    {
        if (level.route.Length == 0)
        {
            return "\"route\" needs at least one point (the last in the bay)";
        }

        var fault = Each(level.route, "route", p => Place(string.Empty, p.x, p.z, 0));
        if (fault is not null)
        {
            return fault;
        }

        var end = level.route[^1];
        var dx = end.x - level.parking!.x;
        var dz = end.z - level.parking.z;
        return (dx * dx) + (dz * dz) > 1f ? "the last route point must be within 1 m of the bay's centre" : null;
    }

    // ---- traffic ----

    /// <summary>Least and most speed of a traffic loop, metres a second.</summary>
    public const float SlowestTraffic = 0.5f;

    public const float FastestTraffic = 30f;

    /// <summary>Most cars on one loop.</summary>
    public const int MostTrafficCars = 10;

    /// <summary>The least gap from one traffic car's start to the next: a truck's length with room to spare.</summary>
    public const float LeastTrafficSpacing = 8f;

    /// <summary>The length of a loop as driven, first waypoint to last (the way back is a jump).</summary>
    public static float LoopLength(TrafficLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var length = 0f;
        for (var i = 1; i < loop.points.Length; i++)
        {
            length += MathF.Sqrt(Square(loop.points[i].x - loop.points[i - 1].x) + Square(loop.points[i].z - loop.points[i - 1].z));
        }

        return length;

        static float Square(float v) => v * v;
    }

    /// <summary>The gap between the starts of a loop's cars: the file's <c>spacing</c>, or the loop shared evenly.</summary>
    public static float TrafficSpacing(TrafficLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.spacing > 0 ? loop.spacing : LoopLength(loop) / Math.Max(1, loop.cars);
    }

    private static string? Traffic(TrafficLoop[] loops) =>
        Each(loops, "traffic", t =>
        {
            if (t.points is null)
            {
                return "\"points\" must be a list";
            }

            if (t.points.Length < 2)
            {
                return "\"points\" needs at least two waypoints";
            }

            var fault = Each(t.points, "points", p => Place(string.Empty, p.x, p.z, 0));
            if (fault is not null)
            {
                return fault;
            }

            if (!(t.speed >= SlowestTraffic && t.speed <= FastestTraffic))
            {
                return string.Create(CultureInfo.InvariantCulture, $"speed must be {SlowestTraffic} to {FastestTraffic} m/s");
            }

            if (t.vehicle is not null && Array.IndexOf(VehicleNames, t.vehicle) < 0)
            {
                return $"\"vehicle\" must be one of {string.Join(", ", VehicleNames)}";
            }

            if (t.cars is < 1 or > MostTrafficCars)
            {
                return $"cars must be 1 to {MostTrafficCars}";
            }

            if (!float.IsFinite(t.spacing) || t.spacing < 0 || t.spacing > WorldLimit)
            {
                return "spacing must be 0 (shared evenly) to 2000 m";
            }

            var length = LoopLength(t);
            var spacing = TrafficSpacing(t);
            if (t.cars > 1 && spacing < LeastTrafficSpacing)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{t.cars} cars need {LeastTrafficSpacing} m each; the loop gives them {spacing:0.#} m");
            }

            return spacing * (t.cars - 1) > length
                ? string.Create(CultureInfo.InvariantCulture, $"{t.cars} cars {spacing:0.#} m apart do not fit a loop {length:0.#} m long")
                : null;
        });

    // ---- pipe delivery ----

    /// <summary>Most pipes a level may ask for.</summary>
    public const int MostPipes = 6;

    /// <summary>The least distance from a pipe's pickup to its drop: the two lanes' triggers must not overlap.</summary>
    public const float LeastPipeRun = 10f;

    private static string? Pipes(Pipe[] pipes)
    {
        if (pipes is { Length: > MostPipes })
        {
            return $"\"pipes\" may hold at most {MostPipes} pipes";
        }

        return Each(pipes, "pipes", p =>
        {
            if (p.pickup is not { } pickup)
            {
                return "\"pickup\" is missing (where the pipe is loaded)";
            }

            if (p.drop is not { } drop)
            {
                return "\"drop\" is missing (where the pipe is delivered)";
            }

            return Place("pickup", pickup.x, pickup.z, pickup.yaw)
                ?? Place("drop", drop.x, drop.z, drop.yaw)
                ?? (new System.Numerics.Vector2(drop.x - pickup.x, drop.z - pickup.z).Length() < LeastPipeRun
                    ? string.Create(CultureInfo.InvariantCulture, $"\"drop\" must be at least {LeastPipeRun} m from \"pickup\"")
                    : null);
        });
    }

    // ---- multi-storey structures ----

    /// <summary>The steepest slope a level may have: every vehicle climbs it from a standstill.</summary>
    public const float SteepestSlope = 0.2f;

    /// <summary>The lowest a deck may stand: below that it is a lot, not a storey.</summary>
    public const float LowestDeck = 0.5f;

    /// <summary>A floor height (<c>y</c>): the ground or a deck.</summary>
    private static string? Floor(string field, float? y) =>
        y is { } h && (!float.IsFinite(h) || h < 0 || h > HighestDeck)
            ? (field.Length == 0 ? string.Empty : field + ": ") + string.Create(CultureInfo.InvariantCulture, $"y must be 0 to {HighestDeck} m")
            : null;

    private static string? Slopes(Slope[] slopes) =>
        Each(slopes, "slopes", s =>
            AreaFault(new Area { x = s.x, z = s.z, yaw = s.yaw, width = s.width, length = s.length })
                ?? (!Finite(s.from, s.to) || s.from < 0 || s.to < 0 || s.from > HighestDeck || s.to > HighestDeck
                    ? string.Create(CultureInfo.InvariantCulture, $"from and to must be 0 to {HighestDeck} m")
                    : null)
                ?? (MathF.Abs(s.to - s.from) > SteepestSlope * s.length
                    ? string.Create(CultureInfo.InvariantCulture, $"the slope rises {MathF.Abs(s.to - s.from):0.##} m over {s.length:0.##} m; at most {SteepestSlope * 100:0} % ({SteepestSlope * s.length:0.##} m) can be climbed")
                    : null));

    private static string? Decks(Deck[] decks) =>
        Each(decks, "decks", d =>
            AreaFault(new Area { x = d.x, z = d.z, yaw = d.yaw, width = d.width, length = d.length })
                ?? (!float.IsFinite(d.height) || d.height < LowestDeck || d.height > HighestDeck
                    ? string.Create(CultureInfo.InvariantCulture, $"height must be {LowestDeck} to {HighestDeck} m")
                    : null));

    private static string? Each<T>(T[]? items, string field, Func<T, string?> check)
    {
        if (items is null)
        {
            return $"\"{field}\" must be a list";
        }

        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] is null)
            {
                return $"{field}[{i}] is empty";
            }

            if (check(items[i]) is { } fault)
            {
                return $"{field}[{i}]: {fault}";
            }
        }

        return null;
    }

    private static string? Place(string field, float x, float z, float yaw)
    {
        var prefix = field.Length == 0 ? string.Empty : field + ": ";
        return !Finite(x, z, yaw) || MathF.Abs(x) > WorldLimit || MathF.Abs(z) > WorldLimit
            ? prefix + "x, z and yaw must be finite numbers and x and z within 2000 m"
            : null;
    }

    private static bool Finite(params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
        {
            if (!float.IsFinite(v))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The first sentence of the reader's message, with every 'quoted' piece cut to a readable length
    /// and the whole kept to a line: the reader quotes the file's own text (an unknown property's name,
    /// say), which may be megabytes long, and the message goes to the log and the main menu.
    /// </summary>
    private static string Readable(string message)
    {
        var text = new System.Text.StringBuilder(Math.Min(message.Length, LongestReason + 60));
        var i = 0;
        while (i < message.Length && text.Length <= LongestReason)
        {
            var c = message[i];
            if (c == '\'' && (i == 0 || message[i - 1] is ' ' or '('))
            {
                // An opening quote (an apostrophe follows a letter); the quote ends at the next one
                // that ends a word, so a full stop inside the quoted text does not end the sentence.
                var close = i + 1;
                while (close < message.Length && !(message[close] == '\'' && (close + 1 == message.Length || message[close + 1] is ' ' or '.' or ',' or ')')))
                {
                    close++;
                }

                var quoted = close - i - 1;
                var kept = Math.Min(quoted, LongestQuote);
                if (kept < quoted && char.IsHighSurrogate(message[i + kept]))
                {
                    // Not half a character.
                    kept--;
                }

                text.Append('\'');
                for (var k = i + 1; k <= i + kept; k++)
                {
                    // A line break in a property name would break the log line.
                    text.Append(char.IsControl(message[k]) ? ' ' : message[k]);
                }

                if (quoted > LongestQuote)
                {
                    text.Append(CultureInfo.InvariantCulture, $"… ({quoted} characters)");
                }

                if (close < message.Length)
                {
                    text.Append('\'');
                }

                i = close + 1;
                continue;
            }

            if (c == '.' && (i + 1 == message.Length || message[i + 1] == ' '))
            {
                break;
            }

            text.Append(c);
            i++;
        }

        return text.Length <= LongestReason ? text.ToString() : string.Concat(text.ToString(0, LongestReason), "…");
    }
}

/// <summary>A level file that cannot be played; the message names the file and the fault.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message)
        : base(message)
    {
    }

    public LevelFileException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LevelFileException()
    {
    }
}
