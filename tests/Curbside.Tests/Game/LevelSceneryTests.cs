/*
 * Checks the scenery around levels in two ways. The layout tests load a level file, pass it to
 * SceneryLayout.For and measure the result on the ground plane, with no game running; a Vector2
 * here holds world x and z. The scene tests boot the game through the fixture's Host, Engine and
 * Store and look at the objects built under the level's "Scenery" and "Track" nodes. Unlocked
 * progress, level content and launch options have to be in place before MenuFlow boots and plays
 * the level. The geometry helpers at the end serve the layout tests.
 */
using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Hosting;
using Curbside.Play;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Scenes.Game.Scenery;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>The town generated around each level keeps off everything a driver needs, and hand-placed props stand where the file puts them.</summary>
public sealed class LevelSceneryTests : GameFixture
{
    /// <summary>
    /// Positions are zero-based and counted up from 0 until a level file is missing, so the shipped
    /// numbering must have no gaps: with files for positions 0, 1 and 3, only 0 and 1 would be
    /// tested.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var positions = new TheoryData<int>();
        for (var i = 0; File.Exists(Path.Combine(LevelFileLoader.ShippedFolder, LevelFileLoader.FileName(i))); i++)
        {
            positions.Add(i);
        }

        return positions;
    }

    /// <summary>How far a piece of generated furniture reaches from where it stands, by kind (the shelter is the widest).</summary>
    private static float Reach(SceneryItem item) => item.Kind switch
    {
        "shelter" => 2.2f,
        "bench" => 1f,
        "tree" => 0.25f * item.Size,
        _ => 0.3f,
    };

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void GeneratedScenery_StandsOffEveryRoadLotCheckpointAndTheRoute(int position)
    {
        var level = LevelFileLoader.Load(Path.Combine(LevelFileLoader.ShippedFolder, LevelFileLoader.FileName(position)));
        var layout = SceneryLayout.For(level);
        var name = $"level {position + 1}";

        // A place, not a field: pavements, buildings and lamps in every level.
        Assert.True(layout.Pavements.Count >= 4, $"{name}: {layout.Pavements.Count} pavements");
        // Hand-placed buildings count towards the ten, so a level whose file places 4 needs only 6
        // generated ones.
        Assert.True(layout.Buildings.Count + level.props.Count(p => p.kind == "building") >= 10, $"{name}: {layout.Buildings.Count} buildings");
        Assert.True(layout.Items.Count(i => i.Kind == "lamp") + level.props.Count(p => p.kind == "lamp") >= 4, $"{name}: too few lamps");

        var surfaces = level.roads.Concat(level.lots).ToArray();
        // The spawn point is put in front of the route, so the stretch from the start to the first
        // waypoint is kept clear too.
        var route = new[] { new Vector2(level.spawn!.x, level.spawn.z) }.Concat(level.route.Select(p => new Vector2(p.x, p.z))).ToArray();
        foreach (var b in layout.Buildings)
        {
            // The centre is tested along with the corners, which catches a building that straddles
            // a narrow road with its corners on either side.
            foreach (var p in Corners(b.Box))
            {
                // Beyond the pavement of every road and lot, and a car's swing and more from the route.
                Assert.True(surfaces.All(s => OutsideBy(s, p, SceneryLayout.PavementWidth)), $"{name}: a building at {b.Box.Centre} stands on or by a surface");
                Assert.True(FromPath(route, p) > 4f, $"{name}: a building at {b.Box.Centre} is {FromPath(route, p):0.0} m from the route");
                Assert.True(level.checkpoints.All(c => Vector2.Distance(p, new Vector2(c.x, c.z)) > 6f), $"{name}: a building at {b.Box.Centre} is at a checkpoint");
            }

            Assert.True(b.Height is >= 3 and < 30, $"{name}: a building {b.Height} m tall");
        }

        foreach (var item in layout.Items)
        {
            // Clearances grow with the piece: a tree of size 4 reaches 0.25 * 4 = 1 m, so it must
            // stand more than 1.8 + 1 = 2.8 m from the route.
            var reach = Reach(item);
            Assert.True(surfaces.All(s => OutsideBy(s, item.At, reach)), $"{name}: a {item.Kind} at {item.At} stands on a surface");
            Assert.True(FromPath(route, item.At) > 1.8f + reach, $"{name}: a {item.Kind} at {item.At} is {FromPath(route, item.At):0.0} m from the route");
            // Not in a checkpoint gate: its posts stand 5.4 m either side of its middle.
            Assert.True(level.checkpoints.All(c => GatePosts(c).All(post => Vector2.Distance(item.At, post) > reach + 0.4f)), $"{name}: a {item.Kind} at {item.At} is in a checkpoint gate");
            Assert.True(Vector2.Distance(item.At, new Vector2(level.parking!.x, level.parking.z)) > 4f, $"{name}: a {item.Kind} in the bay");
        }

        // No building stands on another.
        for (var i = 0; i < layout.Buildings.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a building with itself.
            for (var k = i + 1; k < layout.Buildings.Count; k++)
            {
                Assert.False(layout.Buildings[i].Box.Overlaps(layout.Buildings[k].Box), $"{name}: buildings at {layout.Buildings[i].Box.Centre} and {layout.Buildings[k].Box.Centre} overlap");
            }
        }
    }

    [Fact]
    public void TheLayout_IsTheSameEveryTime()
    {
        var level = LevelFileLoader.Load(Path.Combine(LevelFileLoader.ShippedFolder, LevelFileLoader.FileName(9)));

        var first = SceneryLayout.For(level);
        var second = SceneryLayout.For(level);

        // Collections are compared element by element in order, so the same pieces in a different
        // sequence would also fail.
        Assert.Equal(first.Buildings, second.Buildings);
        Assert.Equal(first.Items, second.Items);
        Assert.Equal(first.Pavements, second.Pavements);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void ThePavements_HaveNoColliders_AndTheTrackVolumeIsTheLevelFilesOwn(int position)
    {
        // Written before the boot so that the level is already unlocked when the menu is asked to
        // play it. The value is the zero-based position, 0 being the first level.
        Store.SetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic), position);
        MenuFlow.BootToMainMenu(Host);
        MenuFlow.PlayLevel(Host, position);
        Host.Step();
        var group = Engine.Scenes.Find($"Level {position + 1}")!.Transform;
        var scenery = group.Find("Scenery")!;

        // The kerbs must never catch a wheel: looks only.
        foreach (var name in new[] { "Pavements", "Yards" })
        {
            Assert.All(scenery.Children.Where(c => c.SceneObject.Name == name), c => Assert.Null(c.SceneObject.GetComponent<Collider>()));
        }

        var level = LevelFileLoader.Load(Path.Combine(LevelFileLoader.ShippedFolder, LevelFileLoader.FileName(position)));
        // A file that lists its own track pieces has those counted in place of its roads and lots.
        // Ramps add a piece only when they have a deck, while slopes and decks always do: 2 roads,
        // 1 lot, 1 ramp with a deck and 1 deck make 3 + 1 + 0 + 1 = 5 children.
        var areas = level.track.Length > 0 ? level.track.Length : level.roads.Length + level.lots.Length;
        var track = group.Find("Track")!;
        Assert.Equal(areas + level.ramps.Count(r => r.deck is not null) + level.slopes.Length + level.decks.Length, track.Children.Count);

        // Every lamp carries the child a night level lights, at its head.
        var lamps = scenery.Children.Where(c => c.SceneObject.Name == "Lamp").ToList();
        Assert.NotEmpty(lamps);
        // A lamp without the child fails as well, because comparing a null height with 4 gives
        // false.
        Assert.All(lamps, l => Assert.True(l.Find(LevelScenery.LampLightName)?.LocalPosition.Y > 4f));
    }

    /// <summary>
    /// The roof, 6.6 m long about z 54.2, spans z 50.9 to 57.5 and so covers the bay at z 54, with
    /// a parked car 3.2 m to either side. The lamp stands 2.5 m beyond the road's edge at x 5, and
    /// the building starts at z 67, past the lot's end at z 60.
    /// </summary>
    private const string GarageLevel = """
        {
          "name": "Garage test",
          "spawn": { "x": 0, "z": 0, "yaw": 0 },
          "roads": [ { "x": 0, "z": 20, "width": 10, "length": 50 } ],
          "lots": [ { "x": 0, "z": 52, "width": 24, "length": 16 } ],
          "obstacles": [ { "kind": "car", "vehicle": "suv", "x": -3.2, "z": 54 }, { "kind": "car", "x": 3.2, "z": 54 } ],
          "parking": { "x": 0, "z": 54, "yaw": 0 },
          "flyThrough": [
            { "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 },
            { "time": 1, "x": 0, "y": 3, "z": -6, "lookX": 0, "lookY": 1, "lookZ": 5 }
          ],
          "route": [ { "x": 0, "z": 10 }, { "x": 0, "z": 54 } ],
          "props": [
            { "kind": "garage", "x": 0, "z": 54.2, "width": 10, "length": 6.6 },
            { "kind": "lamp", "x": 7.5, "z": 20, "yaw": -90 },
            { "kind": "building", "x": 0, "z": 72, "width": 20, "length": 10, "height": 12 }
          ]
        }
        """;

    [Fact]
    public void ABayUnderAGarageRoof_IsStillWon_AndItsPostsAndTheBuildingAreSolid()
    {
        var folder = Directory.CreateTempSubdirectory("curbside-garage-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "level01.json"), GarageLevel);
            // GetOrCreate runs its factory only when the key is absent, so this must come before
            // the boot: later lookups of the key then get this one-level library.
            Engine.Content.GetOrCreate("levels:shipped", () => LevelLibrary.Load(folder.FullName, Engine));
            GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
            MenuFlow.BootToMainMenu(Host);
            MenuFlow.PlayLevel(Host, 0);
            Host.Step();

            var scenery = Engine.Scenes.Find("Level 1")!.Transform.Find("Scenery")!;
            var garage = scenery.Find("Garage")!;
            var posts = garage.Children.Where(c => c.SceneObject.Name == "Post").ToList();
            Assert.True(posts.Count >= 4);
            Assert.All(posts, p => Assert.NotNull(p.SceneObject.GetComponent<GameplayDamageHandler>()));
            // Open at the front: no post stands across the way into the bay.
            Assert.DoesNotContain(posts, p => Math.Abs(p.Position.X) < 1.6f && p.Position.Z < 54);
            Assert.Contains(scenery.Find("Building Walls")!.Children, w => w.SceneObject.GetComponent<BoxCollider>() is not null && w.SceneObject.GetComponent<GameplayDamageHandler>() is not null);
            // The hand-placed lamp is solid but harmless; the generated ones are looks only.
            var lamps = scenery.Children.Where(c => c.SceneObject.Name == "Lamp").ToList();
            // Assert.Single demands exactly one match, so a generated lamp that gained both
            // components would fail here as much as a hand-placed one that lost them.
            Assert.Single(lamps, l => l.SceneObject.GetComponent<BoxCollider>() is not null && l.SceneObject.GetComponent<ObstacleDamageHandler>() is not null);

            // The only level of its list, so its win shows the final card.
            var won = Host.RunUntil(() => Shown(0) || Shown(5), 60 * 120);
            var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
            // The wait also ends on popup 5, the failure card, so a true result alone does not
            // mean a win.
            Assert.True(won && !Shown(5), $"not won; the car is at {game.instantiatedPlayer?.Transform.Position}");
            // Full lives at the end show that the car reached the bay without paying for a touch
            // on the posts or the parked cars.
            Assert.Equal(game.remainingLives, ZKLevelManager.instance!.levelsListForMode(LevelMode.classic)[0].totalLives);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Any missing link in the chain yields null, which is not equal to true, so polling before the
    /// canvas or panel exists simply reads as not shown.
    /// </summary>
    private static bool Shown(int popup) => ZKGlobalCanvasManager.instance?.popupPanels[popup].panel?.SceneObject.ActiveSelf == true;

    private static Vector2[] GatePosts(Placement c)
    {
        var r = c.yaw * (MathF.PI / 180f);
        // This is the gate's sideways direction for a yaw in degrees turning from +z towards +x:
        // yaw 0 puts the posts at x ± 5.4, yaw 90 at z ± 5.4.
        var across = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * 5.4f;
        var at = new Vector2(c.x, c.z);
        return [at - across, at + across];
    }

    private static IEnumerable<Vector2> Corners(SceneryBox box)
    {
        var w = box.Across * (box.Width / 2f);
        var l = box.Along * (box.Length / 2f);
        return [box.Centre - w - l, box.Centre + w - l, box.Centre + w + l, box.Centre - w + l, box.Centre];
    }

    /// <summary>Whether the point lies at least <paramref name="by"/> metres outside the area's rectangle (measured in its own frame).</summary>
    private static bool OutsideBy(Area a, Vector2 p, float by)
    {
        var r = a.yaw * (MathF.PI / 180f);
        var d = p - new Vector2(a.x, a.z);
        var along = (d.X * MathF.Sin(r)) + (d.Y * MathF.Cos(r));
        var across = (d.X * MathF.Cos(r)) - (d.Y * MathF.Sin(r));
        // Being clear along one axis is enough. For an unturned road 10 m wide and a margin of 2.2
        // m, a point 7.2 m to the side passes, while one 6 m to the side passes only if it is far
        // enough beyond an end. The 0.01 m of slack admits pieces placed exactly on the limit
        // despite rounding.
        return MathF.Abs(across) >= (a.width / 2f) + by - 0.01f || MathF.Abs(along) >= (a.length / 2f) + by - 0.01f;
    }

    /// <summary>
    /// Shortest distance from the point to any segment of the path, not just to its waypoints. A
    /// path of fewer than two points has no segments and returns float.MaxValue.
    /// </summary>
    private static float FromPath(Vector2[] path, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var ab = path[i + 1] - path[i];
            // Clamping keeps the nearest point on the segment: for (0,0) to (0,10) and the point
            // (3,12), t is 1.2, cut to 1, and the distance is about 3.6. Two equal waypoints would
            // divide zero by zero, so t is then 0 and the distance is to that waypoint.
            var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - path[i], ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector2.Distance(p, path[i] + (ab * t)));
        }

        return best;
    }
}
