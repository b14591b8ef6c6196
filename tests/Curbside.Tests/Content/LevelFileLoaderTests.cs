/*
 * Checks that LevelFileLoader turns level JSON into a level object with its defaults, and refuses
 * faulty input with a LevelFileException whose one-line message starts with the file's name and
 * points to the fault. The loading tests start from Minimal, alter it as text or as a JsonNode
 * tree, parse the result and compare values. The refusal tests draw their rows from the tables
 * named Bad, which swap single values in short JSON constants. The tests at the end work with
 * files in a TempFolder, to see how Load and LevelLibrary treat missing and broken files and gaps
 * in the numbering.
 */
using System.Text.Json.Nodes;
using Curbside.Content.Levels;
using Curbside.Platform.Services;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;

namespace Curbside.Tests.Content;

/// <summary>
/// Many rows and tests alter the JSON constants by exact text replacement. string.Replace returns
/// its input unchanged when the text is not found, so a new spacing or field order in a constant
/// has to be carried into the searches as well; otherwise a row would hand the loader a valid value
/// and fail because no exception comes.
/// </summary>
public class LevelFileLoaderTests : GameFixture
{
    /// <summary>The least a playable level needs; each bad case changes one field of it.</summary>
    private const string Minimal = """
        {
          "name": "Tiny",
          "spawn": { "x": 0, "z": 0, "yaw": 0 },
          "roads": [ { "x": 0, "z": 10, "width": 8, "length": 30 } ],
          "parking": { "x": 0, "z": 20, "yaw": 0 },
          "flyThrough": [
            { "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 },
            { "time": 2, "x": 0, "y": 3, "z": -6, "lookX": 0, "lookY": 1, "lookZ": 5 }
          ],
          "route": [ { "x": 0, "z": 10 }, { "x": 0, "z": 20 } ]
        }
        """;

    /// <summary>
    /// A valid first camera key, the same as the first one in Minimal. Rows build later keys by
    /// replacing its time, since times must start at 0 and rise: two unchanged copies are refused
    /// at index 1, and the times 0, 2, 1 are refused at index 2.
    /// </summary>
    private const string Key = """{ "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 }""";

    [Fact]
    public void AMinimalLevel_Loads_WithTheDefaults()
    {
        // Minimal gives no time, lives or delay, so the 120, 3 and 3 expected below are defaults.
        // Lists that are left out come back empty, not null, so they can be walked without a null
        // check, whereas the door and the arrow target stay null and do need one.
        var level = LevelFileLoader.Parse(Minimal, "tiny.json");

        Assert.Equal("Tiny", level.name);
        Assert.Equal((120, 3), (level.time, level.lives));
        Assert.Equal(3, level.parking!.delay);
        Assert.True(level.parking.button);
        Assert.Empty(level.track);
        Assert.Empty(level.lots);
        Assert.Empty(level.obstacles);
        Assert.Empty(level.checkpoints);
        Assert.Null(level.door);
        Assert.Null(level.arrowTarget);
        Assert.False(level.night);
        // The bay's volume, when not given, is the smallest that holds the radius with room to spare.
        Assert.Equal((10f, 10f, 5f), (level.parking.volume.width, level.parking.volume.length, level.parking.volume.height));
    }

    [Fact]
    public void ANightLevel_Loads_AsNight()
    {
        var level = LevelFileLoader.Parse(Minimal.Replace("\"name\": \"Tiny\",", "\"name\": \"Tiny\", \"night\": true,", StringComparison.Ordinal), "tiny.json");

        Assert.True(level.night);
    }

    [Fact]
    public void ABayVolumeSide_LeftOut_IsTheSmallest()
    {
        // The searched text occurs once in Minimal, in the bay: the spawn has z 0, and the last
        // route point has no yaw. The replacement adds a volume that gives its width alone.
        var level = LevelFileLoader.Parse(Minimal.Replace("\"z\": 20, \"yaw\": 0 }", "\"z\": 20, \"yaw\": 0, \"volume\": { \"width\": 12.5 } }", StringComparison.Ordinal), "tiny.json");

        // The given 12.5 is kept and the other two sides take their minimum. With a 2 m parking
        // radius and 3 m to spare, that is 2 × (2 + 3) = 10 m for the length, which has room on
        // both sides, and 2 + 3 = 5 m for the height, which has it only above.
        Assert.Equal((12.5f, 10f, 5f), (level.parking!.volume.width, level.parking.volume.length, level.parking.volume.height));
    }

    [Fact]
    public void TheShippedLevels_AllLoad()
    {
        var levels = LevelFileLoader.LoadAll(LevelFileLoader.ShippedFolder);

        // A lower bound lets levels be added without a change here. It also has to stand before
        // the next check, because Assert.All succeeds on an empty list and would say nothing about
        // a folder in which no level was found.
        Assert.True(levels.Count >= 3, $"{levels.Count} shipped levels");
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l.name)));
    }

    /// <summary>
    /// The first three texts fail while being read: plain words, an object cut off before its end,
    /// and an array where an object is due. The last is valid JSON that yields no object at all, so
    /// it gets past the reader and needs a message of its own.
    /// </summary>
    [Theory]
    [InlineData("this is not a level", "not a valid level file (line 1)")]
    [InlineData("{ \"name\": \"Cut short\",", "not a valid level file")]
    [InlineData("[1, 2]", "not a valid level file")]
    [InlineData("null", "the file holds no level")]
    public void TextThatIsNoLevelObject_IsRefused(string text, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Parse(text, "bad.json"));

        Assert.StartsWith("bad.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>A field of <see cref="Minimal"/>, its new JSON value (null: left out) and what the message must say.</summary>
    public static TheoryData<string, string?, string> BadFields => new()
    {
        { "name", null, "\"name\" is missing" },
        { "name", "\"  \"", "\"name\" is missing" },
        { "name", "\"" + new string('n', 41) + "\"", "\"name\" may be at most 40 characters long" },
        { "time", "9", "\"time\" must be 10 to 900 seconds; it is 9" },
        { "time", "901", "\"time\" must be 10 to 900 seconds" },
        { "lives", "0", "\"lives\" must be 1 to 5; it is 0" },
        { "lives", "6", "\"lives\" must be 1 to 5" },
        { "spawn", null, "\"spawn\" is missing" },
        { "parking", null, "\"parking\" is missing" },
        { "roads", "[]", "a level needs at least one road or lot" },
        { "roads", "null", "'roads'" },
        { "route", "null", "'route'" },
        { "flyThrough", "null", "'flyThrough'" },
        { "roads", """[ { "x": 0, "z": 10, "width": 0, "length": 30 } ]""", "roads[0]: width and length must be above 0" },
        { "roads", """[ { "x": 0, "z": 10, "width": 8, "length": -1 } ]""", "roads[0]: width and length must be above 0" },
        { "lots", """[ { "x": 0, "z": 10, "width": 2001, "length": 30 } ]""", "lots[0]: width and length" },
        { "track", """[ { "x": 0, "z": 10, "width": 8 } ]""", "track[0]: width and length" },
        { "obstacles", """[ { "kind": "cone" }, { "kind": "tree" } ]""", "obstacles[1]: \"kind\" must be one of cone, barrier" },
        { "obstacles", """[ { "x": 3 } ]""", "obstacles[0]: \"kind\" must be one of" },
        { "obstacles", """[ { "kind": "car", "vehicle": "bus" } ]""", "obstacles[0]: \"vehicle\" must be one of hatchback" },
        { "obstacles", """[ { "kind": "wall", "length": 201 } ]""", "obstacles[0]: length must be 0 to 200" },
        { "obstacles", "[ null ]", "obstacles[0] is empty" },
        { "spawn", """{ "x": 2000.5, "z": 0 }""", "spawn: x, z and yaw must be finite numbers and x and z within 2000 m" },
        { "spawn", """{ "x": 0, "z": 1e39 }""", "spawn: x, z and yaw must be finite" },
        { "spawn", """{ "x": "NaN", "z": 0 }""", "not a valid level file" },
        { "checkpoints", """[ { "x": 0, "z": -5000 } ]""", "checkpoints[0]: x, z and yaw must be finite" },
        { "door", """{ "x": 0, "z": 0, "yaw": 1e39 }""", "door: x, z and yaw must be finite" },
        { "arrowTarget", """{ "x": -3000, "z": 0 }""", "arrowTarget: x, z" },
        { "parking", """{ "x": 0, "z": 20, "delay": 0 }""", "parking.delay must be 1 to 30 seconds" },
        { "parking", """{ "x": 0, "z": 20, "delay": 31 }""", "parking.delay must be 1 to 30 seconds" },
        { "parking", """{ "x": 0, "z": 20, "dealy": 3 }""", "dealy" },
        // The bay's volume as it once was: smaller than the 2 m radius, so a car driven through stayed parked.
        { "parking", """{ "x": 0, "z": 20, "volume": { "width": 1.2, "length": 1.6, "height": 1.6 } }""", "parking.volume.width must be 10 to 100 m (the 2 m parking radius with 3 m to spare on each side); it is 1.2" },
        { "parking", """{ "x": 0, "z": 20, "volume": { "length": 9.9 } }""", "parking.volume.length must be 10 to 100 m (the 2 m parking radius with 3 m to spare on each side); it is 9.9" },
        { "parking", """{ "x": 0, "z": 20, "volume": { "height": 4 } }""", "parking.volume.height must be 5 to 100 m (the 2 m parking radius with 3 m to spare above); it is 4" },
        { "parking", """{ "x": 0, "z": 20, "volume": { "width": 100.5 } }""", "parking.volume.width must be 10 to 100 m" },
        { "parking", """{ "x": 0, "z": 20, "volume": { "width": 1e39 } }""", "parking.volume.width must be 10 to 100 m" },
        { "parking", """{ "x": 0, "z": 20, "volume": null }""", "'volume'" },
        { "parking", """{ "x": 0, "z": 20, "volume": { "depth": 12 } }""", "depth" },
        { "flyThrough", $"[ {Key} ]", "\"flyThrough\" needs at least two camera keys" },
        { "flyThrough", $"[ {Key}, {Key.Replace("\"time\": 0", "\"time\": 2", StringComparison.Ordinal)}, {Key.Replace("\"time\": 0", "\"time\": 1", StringComparison.Ordinal)} ]", "flyThrough[2]: times must start at 0 and rise" },
        { "flyThrough", $"[ {Key}, {Key} ]", "flyThrough[1]: times must start at 0 and rise" },
        { "flyThrough", $"[ {Key.Replace("\"time\": 0", "\"time\": 0.5", StringComparison.Ordinal)}, {Key.Replace("\"time\": 0", "\"time\": 2", StringComparison.Ordinal)} ]", "flyThrough[0]: times must start at 0" },
        { "flyThrough", $$"""[ {{Key}}, { "time": 1, "x": 4, "y": 5, "z": 6, "lookX": 4, "lookY": 5, "lookZ": 6 } ]""", "flyThrough[1]: the camera must look at a point away from itself" },
        { "flyThrough", $$"""[ {{Key}}, { "time": 1, "x": 0, "y": 0.1, "z": 0, "lookX": 0, "lookY": 0, "lookZ": 5 } ]""", "flyThrough[1]: numbers must be finite, within 2000 m, the height 0.2 to 500 m" },
        { "flyThrough", $"[ {Key}, {Key.Replace("\"time\": 0", "\"time\": 30.5", StringComparison.Ordinal)} ]", "\"flyThrough\" may last at most 30 seconds" },
        { "route", "[]", "\"route\" needs at least one point" },
        { "route", """[ { "x": 0, "z": 10 }, { "x": 0, "z": 21.5 } ]""", "the last route point must be within 1 m of the bay's centre" },
        { "colour", "\"red\"", "colour" },
        { "night", "\"yes\"", "not a valid level file (line 1) at \"night\"" },
        { "night", "1", "at \"night\"" },
        { "night", "null", "at \"night\"" },
        { "spawn", """{ "x": "NaN", "z": 0 }""", "at \"spawn.x\"" },
    };

    /// <summary>Car lifts and ramps: each row one fault of the one ramp in the list.</summary>
    public static TheoryData<string, string?, string> BadRamps => new()
    {
        { "ramps", "null", "'ramps'" },
        { "ramps", "[ null ]", "ramps[0] is empty" },
        { "ramps", $"[ {Lift}, {Lift.Replace("\"x\": 0, \"z\": 5", "\"x\": 2001, \"z\": 5", StringComparison.Ordinal)} ]", "ramps[1]: x, z and yaw must be finite" },
        { "ramps", """[ { "x": 0, "z": 5 } ]""", "ramps[0]: \"to\" is missing (where the vehicle is put down)" },
        { "ramps", $"[ {Lift.Replace("\"lift\": 6", "\"lift\": 31", StringComparison.Ordinal)} ]", "ramps[0]: lift must be 0 to 30 m" },
        { "ramps", $"[ {Lift.Replace("\"lift\": 6", "\"lift\": -1", StringComparison.Ordinal)} ]", "ramps[0]: lift must be 0 to 30 m" },
        { "ramps", $"[ {Lift.Replace("\"y\": 6", "\"y\": 30.5", StringComparison.Ordinal)} ]", "ramps[0]: to.y must be 0 to 30 m" },
        { "ramps", $"[ {Lift.Replace("\"x\": 12, \"y\": 6", "\"x\": 1e39, \"y\": 6", StringComparison.Ordinal)} ]", "ramps[0]: to: x, z and yaw must be finite" },
        { "ramps", $"[ {Lift.Replace("\"x\": 12, \"y\": 6", "\"x\": 1, \"y\": 0", StringComparison.Ordinal)} ]", "ramps[0]: \"to\" must be at least 3 m from the ramp's centre, or above its lifted platform" },
        { "ramps", $"[ {Lift.Replace("\"width\": 10", "\"width\": 0", StringComparison.Ordinal)} ]", "ramps[0]: deck: width and length must be above 0" },
        { "ramps", $"[ {Lift.Replace("\"lift\": 6", "\"lift\": 6, \"speed\": 2", StringComparison.Ordinal)} ]", "speed" },
    };

    /// <summary>Pipe delivery: each row one fault of the <c>pipes</c> list.</summary>
    public static TheoryData<string, string?, string> BadPipes => new()
    {
        { "pipes", "null", "'pipes'" },
        { "pipes", "[ null ]", "pipes[0] is empty" },
        { "pipes", """[ { "drop": { "x": 0, "z": 30 } } ]""", "pipes[0]: \"pickup\" is missing (where the pipe is loaded)" },
        { "pipes", """[ { "pickup": { "x": 0, "z": 5 } } ]""", "pipes[0]: \"drop\" is missing (where the pipe is delivered)" },
        { "pipes", $"[ {PipeRun}, {PipeRun.Replace("\"x\": 0, \"z\": 5", "\"x\": 2001, \"z\": 5", StringComparison.Ordinal)} ]", "pipes[1]: pickup: x, z and yaw must be finite" },
        { "pipes", $"[ {PipeRun.Replace("\"yaw\": 90", "\"yaw\": 1e39", StringComparison.Ordinal)} ]", "pipes[0]: drop: x, z and yaw must be finite" },
        { "pipes", $"[ {PipeRun.Replace("\"z\": 30", "\"z\": 14", StringComparison.Ordinal)} ]", "pipes[0]: \"drop\" must be at least 10 m from \"pickup\"" },
        { "pipes", $"[ {string.Join(", ", Enumerable.Repeat(PipeRun, LevelFileLoader.MostPipes + 1))} ]", "\"pipes\" may hold at most 6 pipes" },
        { "pipes", $"[ {PipeRun.Replace("\"drop\"", "\"dropp\"", StringComparison.Ordinal)} ]", "dropp" },
    };

    /// <summary>
    /// A valid pipe whose two ends lie 25 m apart, well over the 10 m minimum. The row that moves
    /// the drop to z 14 leaves 9 m and is refused. The pickup gives no yaw, so this constant also
    /// shows that a missing yaw loads as 0.
    /// </summary>
    private const string PipeRun = """{ "pickup": { "x": 0, "z": 5 }, "drop": { "x": 0, "z": 30, "yaw": 90 } }""";

    [Fact]
    public void APipe_Loads_WithItsPickupAndDrop()
    {
        // Adding a field to the parsed tree leaves the rest of Minimal as it is and needs no text
        // to search for. ToJsonString then turns the tree back into text, so the loader is still
        // tested from raw text to finished object.
        var level = JsonNode.Parse(Minimal)!.AsObject();
        level["pipes"] = JsonNode.Parse($"[ {PipeRun} ]");

        var pipe = Assert.Single(LevelFileLoader.Parse(level.ToJsonString(), "tiny.json").pipes);

        Assert.Equal((0f, 5f, 0f), (pipe.pickup!.x, pipe.pickup.z, pipe.pickup.yaw));
        Assert.Equal((0f, 30f, 90f), (pipe.drop!.x, pipe.drop.z, pipe.drop.yaw));
        // Pipes are optional: a level without the field gets an empty list. An explicit null is a
        // different case and is refused, as the first row of BadPipes shows.
        Assert.Empty(LevelFileLoader.Parse(Minimal, "tiny.json").pipes);
    }

    /// <summary>Moving obstacles: each row one fault of the one obstacle in the list.</summary>
    public static TheoryData<string, string?, string> BadMoves => new()
    {
        { "obstacles", """[ { "kind": "cone", "x": 0, "z": 5, "move": { "x": 3, "z": 5 } } ]""", "obstacles[0]: move: a cone is loose and cannot be moved" },
        { "obstacles", """[ { "kind": "barrier", "x": 0, "z": 5, "move": { "x": 2001, "z": 5 } } ]""", "obstacles[0]: move: x, z and yaw must be finite" },
        { "obstacles", """[ { "kind": "barrier", "x": 0, "z": 5, "move": { "x": 3, "z": 5, "seconds": 0.4 } } ]""", "obstacles[0]: move.seconds must be 0.5 to 120" },
        { "obstacles", """[ { "kind": "barrier", "x": 0, "z": 5, "move": { "x": 3, "z": 5, "seconds": 121 } } ]""", "obstacles[0]: move.seconds must be 0.5 to 120" },
        { "obstacles", """[ { "kind": "wall", "x": 0, "z": 5, "move": { "x": 3, "z": 5, "pause": -1 } } ]""", "obstacles[0]: move.pause must be 0 to 60" },
        // 2 s each way and 1 s at each end: a 6 s cycle.
        { "obstacles", """[ { "kind": "car", "x": 0, "z": 5, "move": { "x": 3, "z": 5, "seconds": 2, "pause": 1, "offset": 6 } } ]""", "obstacles[0]: move.offset must be 0 to less than the cycle of 6 s" },
        { "obstacles", """[ { "kind": "bollard", "x": 0, "z": 5, "move": { "x": 0.05, "z": 5 } } ]""", "obstacles[0]: move: x and z must be at least 0.1 m from the obstacle's own place" },
        { "obstacles", """[ { "kind": "bollard", "x": 0, "z": 5, "move": { "x": 3, "z": 5, "speed": 2 } } ]""", "speed" },
        { "route", """[ { "x": 0, "z": 10 }, { "x": 0, "z": 20, "reverse": 1 } ]""", "could not be converted to System.Boolean" },
    };

    [Fact]
    public void AMovingObstacle_AndAReversingRouteLeg_Load()
    {
        var level = JsonNode.Parse(Minimal)!.AsObject();
        // The pause is left out to show its default of 1 s. The cycle is then two trips of 1.5 s
        // and two pauses of 1 s, 5 s in all, and the offset of 2 is valid because it is below
        // that. The new place is 5.5 m from the old one, far over the 0.1 m minimum.
        level["obstacles"] = JsonNode.Parse("""[ { "kind": "barrier", "x": 0, "z": 5, "yaw": 90, "length": 5, "move": { "x": -5.5, "z": 5, "seconds": 1.5, "offset": 2 } } ]""");
        // The route passes the bay at z 20, goes on to z 24 and backs up to 20. The last point has
        // to stay within 1 m of the bay's centre, or the level would be refused before its reverse
        // flags could be compared. The first point leaves the flag out and loads as false.
        level["route"] = JsonNode.Parse("""[ { "x": 0, "z": 24 }, { "x": 0, "z": 20, "reverse": true } ]""");

        var parsed = LevelFileLoader.Parse(level.ToJsonString(), "tiny.json");

        var move = Assert.Single(parsed.obstacles).move!;
        Assert.Equal((-5.5f, 5f, 1.5f, 1f, 2f), (move.x, move.z, move.seconds, move.pause, move.offset));
        Assert.Equal([false, true], parsed.route.Select(p => p.reverse));
        // The same tree is used again with a plain wall, to show that an obstacle without a move
        // keeps null there instead of an object filled with defaults. Null is thus what marks an
        // obstacle as standing still.
        level["obstacles"] = JsonNode.Parse("""[ { "kind": "wall", "x": 3, "z": 5 } ]""");
        Assert.Null(Assert.Single(LevelFileLoader.Parse(level.ToJsonString(), "tiny.json").obstacles).move);
    }

    /// <summary>Hand-placed props: each row one fault of the list.</summary>
    public static TheoryData<string, string?, string> BadProps => new()
    {
        { "props", "null", "'props'" },
        { "props", "[ null ]", "props[0] is empty" },
        { "props", """[ { "kind": "lamp" }, { "kind": "fountain", "x": 4 } ]""", "props[1]: \"kind\" must be one of building, garage, lamp, bench, bin, shelter, tree" },
        { "props", """[ { "x": 4 } ]""", "props[0]: \"kind\" must be one of building" },
        { "props", """[ { "kind": "bench", "x": 2000.5 } ]""", "props[0]: x, z and yaw must be finite numbers and x and z within 2000 m" },
        { "props", """[ { "kind": "building", "width": 2.5 } ]""", "props[0]: a building's width must be 3 to 100 m (0 or left out: 10 m); it is 2.5" },
        { "props", """[ { "kind": "building", "height": 1e39 } ]""", "props[0]: a building's height must be 3 to 80 m" },
        { "props", """[ { "kind": "building", "length": -4 } ]""", "props[0]: a building's length must be 3 to 100 m" },
        // A garage roof lower than the tallest vehicle would catch it.
        { "props", """[ { "kind": "garage", "height": 2.4 } ]""", "props[0]: a garage's height must be 2.8 to 5 m (0 or left out: 3 m); it is 2.4" },
        { "props", """[ { "kind": "garage", "length": 4 } ]""", "props[0]: a garage's length must be 5 to 12 m" },
        { "props", """[ { "kind": "garage", "width": 41 } ]""", "props[0]: a garage's width must be 3 to 40 m" },
        { "props", """[ { "kind": "lamp", "width": 2 } ]""", "props[0]: a lamp has a fixed width: leave \"width\" out" },
        { "props", """[ { "kind": "lamp", "height": 12 } ]""", "props[0]: a lamp's height must be 3 to 10 m" },
        { "props", """[ { "kind": "bin", "height": 1 } ]""", "props[0]: a bin has a fixed height" },
        { "props", """[ { "kind": "shelter", "length": 3 } ]""", "props[0]: a shelter has a fixed length" },
        { "props", """[ { "kind": "tree", "height": 2 } ]""", "props[0]: a tree's height must be 3 to 12 m" },
        { "props", """[ { "kind": "bench", "colour": "red" } ]""", "colour" },
    };

    [Fact]
    public void Props_Load_WithTheirKindsDefaultsForTheSidesLeftOut()
    {
        var level = JsonNode.Parse(Minimal)!.AsObject();
        // The garage gives its width but neither height nor length, and the lamp gives no side at
        // all. Together they cover a kind whose sides can be set and one where only the height
        // can.
        level["props"] = JsonNode.Parse("""[ { "kind": "garage", "x": 2, "z": 20, "yaw": 90, "width": 9.6 }, { "kind": "lamp", "x": 6, "z": 4 } ]""");

        var props = LevelFileLoader.Parse(level.ToJsonString(), "tiny.json").props;

        Assert.Equal(2, props.Length);
        Assert.Equal(("garage", 2f, 20f, 90f), (props[0].kind, props[0].x, props[0].z, props[0].yaw));
        // Size returns width, height and length in that order. The 9.6 comes from the file, while
        // 3 and 6.4 are the garage's defaults; the props themselves are not compared on those
        // sides, since a side left out is settled by Size.
        Assert.Equal(new System.Numerics.Vector3(9.6f, 3f, 6.4f), Curbside.Scenes.Game.Scenery.SceneryProps.Size(props[0]));
        // A lamp has no width or length to set, so both come out as 0 and only its default height
        // of 5.5 m remains.
        Assert.Equal(new System.Numerics.Vector3(0, 5.5f, 0), Curbside.Scenes.Game.Scenery.SceneryProps.Size(props[1]));
        Assert.Empty(LevelFileLoader.Parse(Minimal, "tiny.json").props);
    }

    /// <summary>
    /// A valid entry for the ramps list. The vehicle is put down 12 m from the ramp's centre, over
    /// the 3 m minimum, and at 6 m, the same height as the lift. That point is 2 m from the deck's
    /// centre, inside half of either side (5 and 6 m). The row that moves it to x 1 and y 0 breaks
    /// the rule, being both too near and not above the raised platform.
    /// </summary>
    private const string Lift = """{ "x": 0, "z": 5, "yaw": 90, "lift": 6, "to": { "x": 12, "y": 6, "z": 5, "yaw": 90 }, "deck": { "x": 14, "z": 5, "width": 10, "length": 12 } }""";

    [Fact]
    public void ARamp_Loads_WithItsPutDownPlaceAndDeck()
    {
        var level = JsonNode.Parse(Minimal)!.AsObject();
        level["ramps"] = JsonNode.Parse($"[ {Lift} ]");

        var ramp = Assert.Single(LevelFileLoader.Parse(level.ToJsonString(), "tiny.json").ramps);

        Assert.Equal((0f, 5f, 90f, 6f), (ramp.x, ramp.z, ramp.yaw, ramp.lift));
        Assert.Equal((12f, 6f, 5f, 90f), (ramp.to!.x, ramp.to.y, ramp.to.z, ramp.to.yaw));
        Assert.Equal((10f, 12f), (ramp.deck!.width, ramp.deck.length));
        Assert.Empty(LevelFileLoader.Parse(Minimal, "tiny.json").ramps);
    }

    /// <summary>
    /// Each row names one top-level field, its new JSON text and a part of the expected message.
    /// The rows share one method because the contract is the same for all of them: a fault anywhere
    /// in the level refuses the whole file, and the message must lead a level's author to the
    /// place, with the index for a list, such as obstacles[1].
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFields))]
    [MemberData(nameof(BadRamps))]
    [MemberData(nameof(BadPipes))]
    [MemberData(nameof(BadMoves))]
    [MemberData(nameof(BadStructures))]
    [MemberData(nameof(BadProps))]
    public void ABadField_IsRefused_NamingTheFileAndTheField(string field, string? value, string problem)
    {
        // Minimal is parsed afresh for each row, so a change made for one row cannot reach the
        // next, and the changed field is the one fault the loader can meet.
        var level = JsonNode.Parse(Minimal)!.AsObject();
        // Two kinds of null meet here. A null reference in the table takes the field out, as for a
        // missing name. The text "null" goes to the other branch, where the field stays in the
        // file with an explicit JSON null, and that has to be refused even for a list that may be
        // left out.
        if (value is null)
        {
            level.Remove(field);
        }
        else
        {
            // Odd numbers reach the loader in two ways. 1e39 is a valid JSON number but beyond the
            // largest float, about 3.4e38, so the loader's own check for finite values has to
            // catch it. "NaN" in quotes is a string where a number is due, and the reader refuses
            // it with the path, such as spawn.x.
            level[field] = JsonNode.Parse(value);
        }

        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Parse(level.ToJsonString(), "level07.json"));

        Assert.StartsWith("level07.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The message is written to the log and listed among the library's problems as one entry,
        // so a reader's message that spans lines must not come through as it is.
        Assert.DoesNotContain('\n', e.Message);
    }

    // ---- traffic ----

    private const string Square = """[ { "x": 0, "z": 0 }, { "x": 40, "z": 0 }, { "x": 40, "z": 40 }, { "x": 0, "z": 40 } ]""";

    /// <summary>A <c>traffic</c> list and what the message must say of it.</summary>
    public static TheoryData<string, string> BadTraffic => new()
    {
        { "null", "'traffic'" },
        { "[ null ]", "traffic[0] is empty" },
        { """[ { "points": [] } ]""", "traffic[0]: \"points\" needs at least two waypoints" },
        { """[ { "speed": 4 } ]""", "traffic[0]: \"points\" needs at least two waypoints" },
        { """[ { "points": [ { "x": 0, "z": 0 } ] } ]""", "traffic[0]: \"points\" needs at least two waypoints" },
        { """[ { "points": null } ]""", "'points'" },
        { """[ { "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 2001 } ] } ]""", "traffic[0]: points[1]: x, z and yaw must be finite numbers and x and z within 2000 m" },
        { """[ { "points": [ { "x": 0, "z": 0 }, null ] } ]""", "traffic[0]: points[1] is empty" },
        { $$"""[ { "points": {{Square}} }, { "points": {{Square}}, "speed": 0 } ]""", "traffic[1]: speed must be 0.5 to 30 m/s" },
        { $$"""[ { "points": {{Square}}, "speed": 30.5 } ]""", "traffic[0]: speed must be 0.5 to 30 m/s" },
        { $$"""[ { "points": {{Square}}, "vehicle": "bus" } ]""", "traffic[0]: \"vehicle\" must be one of hatchback, sports, suv, truck" },
        { $$"""[ { "points": {{Square}}, "cars": 0 } ]""", "traffic[0]: cars must be 1 to 10" },
        { $$"""[ { "points": {{Square}}, "cars": 11 } ]""", "traffic[0]: cars must be 1 to 10" },
        { $$"""[ { "points": {{Square}}, "spacing": -1 } ]""", "traffic[0]: spacing must be 0 (shared evenly) to 2000 m" },
        // 120 m of loop shared by 10 cars is 12 m each, enough; 10 cars 5 m apart are too close.
        { $$"""[ { "points": {{Square}}, "cars": 10, "spacing": 5 } ]""", "traffic[0]: 10 cars need 8 m each; the loop gives them 5 m" },
        { """[ { "points": [ { "x": 0, "z": 0 }, { "x": 20, "z": 0 } ], "cars": 3 } ]""", "traffic[0]: 3 cars need 8 m each; the loop gives them 6.7 m" },
        { $$"""[ { "points": {{Square}}, "cars": 3, "spacing": 61 } ]""", "traffic[0]: 3 cars 61 m apart do not fit a loop 120 m long" },
        { $$"""[ { "points": {{Square}}, "colour": "red" } ]""", "colour" },
    };

    /// <summary>
    /// Traffic rows replace the whole list, so no field name is passed. Some faults concern several
    /// fields at once: 3 cars on a loop of 20 m get 20 / 3 = 6.7 m each, less than the 8 m a car
    /// needs, although the number of cars and the points are valid by themselves.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTraffic))]
    public void ABadTrafficLoop_IsRefused_NamingTheFileAndTheField(string traffic, string problem)
    {
        var level = JsonNode.Parse(Minimal)!.AsObject();
        level["traffic"] = JsonNode.Parse(traffic);

        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Parse(level.ToJsonString(), "level12.json"));

        Assert.StartsWith("level12.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void ATrafficLoop_Loads_WithItsDefaults_AndNoLevelNeedsOne()
    {
        // Traffic is optional, and a level without it loads with an empty list.
        Assert.Empty(LevelFileLoader.Parse(Minimal, "tiny.json").traffic);
        var level = JsonNode.Parse(Minimal)!.AsObject();
        // Speed and spacing are left out to show their defaults of 4 m/s and 0. A spacing of 0
        // does not mean that the cars touch; it asks for the loop to be shared evenly among them.
        level["traffic"] = JsonNode.Parse($$"""[ { "points": {{Square}}, "vehicle": "truck", "cars": 3 } ]""");

        var loop = Assert.Single(LevelFileLoader.Parse(level.ToJsonString(), "tiny.json").traffic);

        Assert.Equal((4, "truck", 3, 0f), (loop.points.Length, loop.vehicle, loop.cars, loop.spacing));
        Assert.Equal(4f, loop.speed);
        // Square has four waypoints 40 m apart. The length adds the three legs from the first
        // waypoint to the last, 3 × 40 = 120 m; the way back from the last to the first is not in
        // the sum. The final argument compares to three decimals.
        Assert.Equal(120f, LevelFileLoader.LoopLength(loop), 3);
        // With a spacing of 0 the distance is worked out from the length: 120 m shared by 3 cars
        // is 40 m each. The stored field stays 0, so code that places cars has to ask
        // TrafficSpacing and not read the field.
        Assert.Equal(40f, LevelFileLoader.TrafficSpacing(loop), 3);
    }

    // ---- multi-storey structures ----

    private const string Ramp = """{ "x": 0, "z": 20, "yaw": 0, "width": 6, "length": 24, "from": 0, "to": 3 }""";

    /// <summary>
    /// A valid deck that fits the slope in Ramp. Taken along z, the slope's 24 m around z 20 end at
    /// 32, where this 16 m deck around z 40 begins, and both are 3 m high there. The slope rises 3
    /// m over 24 m, 12.5 %, under the 20 % limit. Ramp serves the slopes list; entries for the
    /// ramps list are built from Lift.
    /// </summary>
    private const string Storey = """{ "x": 0, "z": 40, "yaw": 0, "width": 16, "length": 16, "height": 3 }""";

    /// <summary>Slopes, decks and the floor heights of things standing on them: a field, its JSON value and what the message must say.</summary>
    public static TheoryData<string, string?, string> BadStructures => new()
    {
        { "slopes", "null", "'slopes'" },
        { "slopes", "[ null ]", "slopes[0] is empty" },
        { "slopes", $"[ {Ramp}, {Ramp.Replace("\"width\": 6", "\"width\": 0", StringComparison.Ordinal)} ]", "slopes[1]: width and length must be above 0" },
        { "slopes", $"[ {Ramp.Replace("\"x\": 0", "\"x\": 2500", StringComparison.Ordinal)} ]", "slopes[0]: x, z and yaw must be finite" },
        { "slopes", $"[ {Ramp.Replace("\"to\": 3", "\"to\": 31", StringComparison.Ordinal)} ]", "slopes[0]: from and to must be 0 to 30 m" },
        { "slopes", $"[ {Ramp.Replace("\"from\": 0", "\"from\": -1", StringComparison.Ordinal)} ]", "slopes[0]: from and to must be 0 to 30 m" },
        // 5 m over 24 m is 21 %: too steep for the truck to climb from a standstill.
        { "slopes", $"[ {Ramp.Replace("\"to\": 3", "\"to\": 5", StringComparison.Ordinal)} ]", "slopes[0]: the slope rises 5 m over 24 m; at most 20 % (4.8 m) can be climbed" },
        { "slopes", $"[ {Ramp.Replace("\"from\": 0, \"to\": 3", "\"from\": 6, \"to\": 0", StringComparison.Ordinal)} ]", "slopes[0]: the slope rises 6 m over 24 m" },
        { "slopes", $"[ {Ramp.Replace("\"to\": 3", "\"to\": 3, \"angle\": 7", StringComparison.Ordinal)} ]", "angle" },
        { "decks", "null", "'decks'" },
        { "decks", $"[ {Storey}, null ]", "decks[1] is empty" },
        { "decks", $"[ {Storey.Replace("\"length\": 16", "\"length\": -2", StringComparison.Ordinal)} ]", "decks[0]: width and length must be above 0" },
        { "decks", $"[ {Storey.Replace("\"height\": 3", "\"height\": 0.2", StringComparison.Ordinal)} ]", "decks[0]: height must be 0.5 to 30 m" },
        { "decks", $"[ {Storey.Replace("\"height\": 3", "\"height\": 30.5", StringComparison.Ordinal)} ]", "decks[0]: height must be 0.5 to 30 m" },
        { "parking", """{ "x": 0, "z": 20, "y": 31 }""", "parking: y must be 0 to 30 m" },
        { "parking", """{ "x": 0, "z": 20, "y": -0.5 }""", "parking: y must be 0 to 30 m" },
        { "spawn", """{ "x": 0, "z": 0, "y": 1e39 }""", "spawn: y must be 0 to 30 m" },
        { "door", """{ "x": 0, "z": 0, "y": 40 }""", "door: y must be 0 to 30 m" },
        { "checkpoints", """[ { "x": 0, "z": 5 }, { "x": 0, "z": 8, "y": -3 } ]""", "checkpoints[1]: y must be 0 to 30 m" },
        { "obstacles", """[ { "kind": "car", "x": 0, "z": 5, "y": 30.1 } ]""", "obstacles[0]: y must be 0 to 30 m" },
    };

    [Fact]
    public void SlopesAndDecks_Load_WithTheHeightsOfWhatStandsOnThem()
    {
        var level = JsonNode.Parse(Minimal)!.AsObject();
        level["slopes"] = JsonNode.Parse($"[ {Ramp} ]");
        level["decks"] = JsonNode.Parse($"[ {Storey} ]");
        // The bay moves from z 20 to z 40 so that it stands on the deck, and y lifts it to the
        // deck's 3 m. The route has to move with it: Minimal's last point would be 20 m from the
        // new centre, and the loader allows 1 m.
        level["parking"] = JsonNode.Parse("""{ "x": 0, "z": 40, "yaw": 0, "y": 3 }""");
        level["route"] = JsonNode.Parse("""[ { "x": 0, "z": 20 }, { "x": 0, "z": 40 } ]""");
        // z 36 lies on the deck, which reaches from 32 to 48, so the checkpoint takes the same
        // height of 3 m as the bay.
        level["checkpoints"] = JsonNode.Parse("""[ { "x": 0, "z": 36, "y": 3 } ]""");

        var loaded = LevelFileLoader.Parse(level.ToJsonString(), "tiny.json");

        var slope = Assert.Single(loaded.slopes);
        Assert.Equal((0f, 20f, 6f, 24f, 0f, 3f), (slope.x, slope.z, slope.width, slope.length, slope.from, slope.to));
        var deck = Assert.Single(loaded.decks);
        Assert.Equal((16f, 16f, 3f), (deck.width, deck.length, deck.height));
        Assert.Equal(3f, loaded.parking!.y);
        Assert.Equal(3f, loaded.checkpoints[0].y);
        // Everything else stands on the ground unless it says otherwise.
        var plain = LevelFileLoader.Parse(Minimal, "tiny.json");
        Assert.Empty(plain.slopes);
        Assert.Empty(plain.decks);
        // A missing y loads as 0, the ground, which is also the lowest height accepted.
        Assert.Equal((0f, 0f), (plain.parking!.y, plain.spawn!.y));
    }

    /// <summary>
    /// The rows cross two questions: whether the unknown property sits at the top level or inside
    /// an object, and whether its name holds a character that could upset the shortening of the
    /// message, a full stop followed by a space or a line break.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "")]
    [InlineData(false, "Spot. On ")]
    [InlineData(true, "Two\nlines ")]
    public void ARefusedFilesMessage_CutsTheTextItQuotes_ToALinesLength(bool inTheBay, string start)
    {
        // A property name of five million characters, at the top or inside "parking"; a full stop in
        // it does not end the message's sentence early, a line break does not break the line.
        var huge = start + new string('q', 5_000_000);
        // Minimal has a parking object, so the nested case can add the property to it directly.
        // The value 1 plays no part, as the name alone is refused.
        var level = JsonNode.Parse(Minimal)!.AsObject();
        (inTheBay ? level["parking"]!.AsObject() : level)[huge] = 1;

        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Parse(level.ToJsonString(), "level03.json"));

        Assert.StartsWith("level03.json: not a valid level file (line 1): The JSON property '", e.Message, StringComparison.Ordinal);
        // The upper bound shows that the five million characters were not passed on, and the lower
        // one that the explanation around the name was.
        Assert.InRange(e.Message.Length, 100, 300);
        // The quote keeps the first 40 characters, start text included, with a line break turned
        // into a space, and then gives the full length. For "Spot. On " that is 9 + 5,000,000 =
        // 5,000,009, counted before the cut.
        Assert.Contains($"'{huge[..40].Replace('\n', ' ')}… ({huge.Length} characters)' could not be mapped", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // The message closes with the type that has no such property, which tells the two places
        // apart. Nothing may follow it, neither a full stop nor the path and position that
        // System.Text.Json puts after its own text.
        Assert.EndsWith(inTheBay ? "'Curbside.Content.Levels.Parking'" : "'Curbside.Content.Levels.LevelFile'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_AFileThatIsNotThere_IsRefusedWithItsName()
    {
        using var folder = new TempFolder();

        // The folder is new and empty, so reading fails. The failure must surface as a
        // LevelFileException, like a fault in the content, so that a caller has one type to catch,
        // and the message starts with the bare file name, not the whole path.
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Load(folder.File("level01.json")));

        Assert.StartsWith("level01.json: cannot be read", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLibrary_KeepsABrokenFileAsItsProblem_AndStillLoadsTheOthers_UpToTheFirstGap()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("level01.json"), Minimal.Replace("Tiny", "First", StringComparison.Ordinal));
        // A delay of 0 is below the minimum of 1 s, so this file is sound JSON that breaks a rule
        // of the loader. The names First and Third on its neighbours show which files were loaded.
        File.WriteAllText(folder.File("level02.json"), Minimal.Replace("\"z\": 20, \"yaw\": 0 }", "\"z\": 20, \"yaw\": 0, \"delay\": 0 }", StringComparison.Ordinal));
        File.WriteAllText(folder.File("level03.json"), Minimal.Replace("Tiny", "Third", StringComparison.Ordinal));
        // This level is valid, but number 4 is missing. The library counts up and stops at the
        // first missing number, so this file is not reached.
        File.WriteAllText(folder.File("level05.json"), Minimal);

        var library = LevelLibrary.Load(folder.Path, Engine);

        Assert.Equal(3, library.Levels.Count);
        // The refused file keeps its slot as null, so a level's index stays its number less one:
        // level03.json is still at index 2. Dropping the slot would shift the levels after it.
        // Names gives an empty string there, which keeps the list of names in step with the
        // levels.
        Assert.Null(library.Levels[1]);
        Assert.Equal(["First", "", "Third"], library.Names());
        var problem = Assert.Single(library.Problems);
        Assert.StartsWith("level02.json: parking.delay", problem, StringComparison.Ordinal);
        Assert.True(Engine.Log.Contains("Level file skipped: level02.json", LogLevel.Warning));
        // The slots are 0 to 2, so index 3 lies just past the end. At answers null there, as it
        // does for an empty library, and does not throw.
        Assert.Null(library.At(3));
    }

    [Fact]
    public void TheLibrary_OfAFolderWithNoLevels_SaysSo()
    {
        using var folder = new TempFolder();
        // Counting starts at 1, so a folder that holds only level02.json has its gap at the very
        // start and counts as empty, although the file in it is valid.
        File.WriteAllText(folder.File("level02.json"), Minimal);

        var library = LevelLibrary.Load(folder.Path, Engine);

        Assert.Empty(library.Levels);
        // An empty folder is reported as a problem and not as an exception, so the caller still
        // gets a library it can use and a text that explains why it has no levels.
        Assert.Contains("No level files", Assert.Single(library.Problems), StringComparison.Ordinal);
        Assert.Null(library.At(0));
    }
}
