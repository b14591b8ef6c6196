/*
 * Checks that the lighting follows whichever level is active, in one long run through the real
 * menus. Two generated levels are written to a temporary folder and registered under the
 * "levels:shipped" key before the game boots. The test records the day values, wins, presses Next
 * and checks the night level's sky, sun and headlights. It then switches the level worlds on and
 * off by hand, which shows that the recorded day values return exactly and that lamp posts added
 * late get their lights. The helpers that build the levels and posts are internal and static, so
 * they need no instance of this class.
 */
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Driving;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>Levels that only the tests play: a day level, then the same road at night with plain lamp posts beside it.</summary>
public sealed class NightLevelTests : GameFixture
{
    /// <summary>A straight road to a bay; <c>NAME</c> and <c>NIGHT</c> are filled in.</summary>
    internal const string RoadLevel = """
        {
          "name": "NAME",
          "night": NIGHT,
          "spawn": { "x": 0, "z": 0, "yaw": 0 },
          "roads": [ { "x": 0, "z": 25, "width": 8, "length": 70 } ],
          "parking": { "x": 0, "z": 50, "yaw": 0 },
          "flyThrough": [
            { "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 },
            { "time": 1, "x": 0, "y": 3, "z": -6, "lookX": 0, "lookY": 1, "lookZ": 5 }
          ],
          "route": [ { "x": 0, "z": 25 }, { "x": 0, "z": 50 } ]
        }
        """;

    /// <summary>Where the test lamp posts stand, beside the road.</summary>
    internal static readonly Vector3[] PostPositions = [new(-5.5f, 0, 12), new(5.5f, 0, 26), new(-5.5f, 0, 40)];

    /// <summary>
    /// Plain text replacement, so the name must hold nothing that needs escaping in JSON. NAME is
    /// filled in first, so a name containing "NIGHT" in capitals would be altered by the second
    /// step; "Night test" is not, as the match is ordinal. The booleans are spelled out because
    /// JSON wants lower case and bool.ToString() gives "True".
    /// </summary>
    internal static string Level(string name, bool night) =>
        RoadLevel.Replace("NAME", name, StringComparison.Ordinal).Replace("NIGHT", night ? "true" : "false", StringComparison.Ordinal);

    /// <summary>Writes a day level (level01) and a night level (level02) into a new folder and makes them the game's levels.</summary>
    internal static DirectoryInfo UseDayAndNightLevels(Platform.Hosting.Engine engine)
    {
        // The caller owns this folder and has to delete it once the game is done with the levels.
        var folder = Directory.CreateTempSubdirectory("curbside-night-");
        File.WriteAllText(Path.Combine(folder.FullName, "level01.json"), Level("Day test", night: false));
        File.WriteAllText(Path.Combine(folder.FullName, "level02.json"), Level("Night test", night: true));
        // Call this before booting to the menu, so that these two levels are already registered
        // under the key when the game starts.
        engine.Content.GetOrCreate("levels:shipped", () => LevelLibrary.Load(folder.FullName, engine));
        return folder;
    }

    /// <summary>Plain lamp posts in a level's world: a pole with an arm, its head the "Lamp Light" part over the road.</summary>
    internal static void AddLampPosts(SceneObject world)
    {
        var cache = world.Engine.Content;
        // The two materials are created once and shared by every post, so a change to one shows on
        // all of them.
        var metal = new Material("post metal", new Color(0.35f, 0.36f, 0.38f));
        var head = new Material("lamp head", new Color(0.9f, 0.88f, 0.8f));
        foreach (var at in PostPositions)
        {
            var post = world.CreateChild("Lamp Post");
            post.Transform.Position = at;
            var pole = post.CreateChild("Pole");
            // Half of the 5.2 height, so a pole centred on its own origin stands on the ground
            // instead of being half sunk.
            pole.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
            pole.AddComponent<MeshFilter>().SharedMesh = ContentKit.Cylinder(cache, 0.08f, 5.2f);
            pole.AddComponent<MeshRenderer>().SharedMaterial = metal;
            // The head hangs to the road's side: a post at x -5.5 gets +1, which puts the lamp at
            // -5.5 + 1.2 = -4.3. With half its 0.9 width added it reaches -3.85, just past the
            // road's edge at -4.
            var toward = at.X < 0 ? 1f : -1f;
            // The name matters: the test counts lamps by it and expects each point light to sit on
            // an object so named.
            var lamp = post.CreateChild(LevelLighting.LampLightName);
            lamp.Transform.LocalPosition = new Vector3(toward * 1.2f, 5.1f, 0);
            lamp.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(cache, new Vector3(0.9f, 0.18f, 0.4f));
            lamp.AddComponent<MeshRenderer>().SharedMaterial = head;
        }
    }

    /// <summary>
    /// Counts the object itself and then all its descendants by recursion, so a root with two
    /// matching grandchildren gives 2, or 3 if it matches too.
    /// </summary>
    private static int Named(Transform t, string name) => (t.SceneObject.Name == name ? 1 : 0) + t.Children.Sum(c => Named(c, name));

    /// <summary>
    /// The order is fixed: the day values must be recorded before Next, since the later comparison
    /// needs them.
    /// </summary>
    [Fact]
    public void TheNightLevel_AfterNextFromADayLevel_IsDark_WithHeadlightsAndLamps_AndTheDayComesBackWithTheDayLevel()
    {
        var folder = UseDayAndNightLevels(Engine);
        try
        {
            MenuFlow.BootToMainMenu(Host);
            var game = MenuFlow.PlayLevel(Host, 0);
            Host.Step();
            MenuFlow.SkipFlyThrough(Host);
            var settings = Engine.Graphics.Settings;
            var lighting = Engine.Scenes.FindObjectOfType<LevelLighting>()!;
            Assert.False(lighting.isNight);
            // Kept as a tuple of values because the settings object is read again after the
            // lighting has changed it.
            var day = (settings.SkyTopColor, settings.SkyHorizonColor, settings.AmbientSkyColor, settings.AmbientGroundColor, settings.FogColor, settings.FogDensity);
            var sun = Engine.Graphics.Sun!;
            var daySun = (sun.Color, sun.Intensity, sun.Shadows);
            Assert.DoesNotContain(Engine.Graphics.Lights, l => l.IsLocal);
            Assert.False(game.instantiatedPlayer!.GetComponent<VehicleLamps>()!.lit);

            // Won, then Next: the night level is played in a freshly built game scene.
            game.levelComplete(true);
            Host.Step();
            ZKGlobalCanvasManager.instance!.popupPanels[4].panel!.SceneObject.FindChild("Card")!.FindChild("NextButton")!.GetComponent<Button>()!.Press();
            // Index 1 rules out the day level's manager, and the wait also covers the loading, so
            // nothing is read from a half-built scene. It gives up after 600 steps.
            Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>() is { currentLevel: not null, currentLevelIndex: 1 } && !Engine.Scenes.IsLoading, 600));
            Host.Step(2);
            // The manager, lighting and sun found earlier belong to the day level's scene, so they
            // are looked up again. The render settings are the engine's and are kept.
            game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
            lighting = Engine.Scenes.FindObjectOfType<LevelLighting>()!;
            sun = Engine.Graphics.Sun!;
            Assert.True(lighting.isNight);
            Assert.Equal(1, lighting.playedLevel);
            AssertNight(settings, sun);

            // The car's two beams shine forward from its nose.
            var car = game.instantiatedPlayer!;
            Assert.True(car.GetComponent<VehicleLamps>()!.lit);
            // Made into a list so that the count taken now can be compared with the lights present
            // at the end.
            var beams = Engine.Graphics.Lights.Where(l => l.Type == LightType.Spot).ToList();
            Assert.Equal(2, beams.Count);
            Assert.All(beams, b =>
            {
                // Undoing the car's rotation turns the world offset into the car's own frame, so
                // the limits hold whichever way it faces. For a car facing world +X, a beam 2
                // units further along X comes out at local Z 2.
                var local = Vector3.Transform(b.Transform.Position - car.Transform.Position, Quaternion.Inverse(car.Transform.Rotation));
                Assert.True(local.Z > 1.3f && local.Y > 0.4f && MathF.Abs(local.X) > 0.3f, $"a beam sits at {local} in the car's frame");
                // For unit vectors a dot product of 0.95 allows about 18 degrees off the car's
                // heading; the negative Y demands a downward tilt.
                Assert.True(Vector3.Dot(b.Transform.Forward, car.Transform.Forward) > 0.95f && b.Transform.Forward.Y < 0, $"a beam shines {b.Transform.Forward}");
            });

            // Lamp posts put up after the level came on light at its next coming on; a day level in between restores the daylight exactly.
            // The scene holds the played level's world only, so an empty group stands in for the day level's.
            var nightWorld = lighting.levelWorlds[1]!;
            Assert.Null(lighting.levelWorlds[0]);
            var dayWorld = nightWorld.Scene.Create("Level 1");
            // Switched off before it is entered in the list, so the lighting does not find two
            // active worlds.
            dayWorld.SetActive(false);
            lighting.levelWorlds[0] = dayWorld;
            AddLampPosts(nightWorld);
            // The night world goes off before the day world comes on, for the same reason; the way
            // back below keeps that order too.
            nightWorld.SetActive(false);
            dayWorld.SetActive(true);
            Host.Step();
            Assert.False(lighting.isNight);
            Assert.Equal(day, (settings.SkyTopColor, settings.SkyHorizonColor, settings.AmbientSkyColor, settings.AmbientGroundColor, settings.FogColor, settings.FogDensity));
            Assert.Equal(daySun, (sun.Color, sun.Intensity, sun.Shadows));
            // The car's lamps are read one step later than the lighting, which gives them a step
            // to follow the change.
            Host.Step();
            Assert.False(car.GetComponent<VehicleLamps>()!.lit);
            Assert.DoesNotContain(Engine.Graphics.Lights, l => l.IsLocal);

            dayWorld.SetActive(false);
            nightWorld.SetActive(true);
            Host.Step(2);
            Assert.True(lighting.isNight);
            AssertNight(settings, sun);
            // Point lights only, which leaves out the headlights, as those are spots.
            var lamps = Engine.Graphics.Lights.Where(l => l.Type == LightType.Point).ToList();
            // The test's posts and the street lamps the level's scenery put up.
            var lampCount = Named(nightWorld.Transform, LevelLighting.LampLightName);
            Assert.True(lampCount >= PostPositions.Length);
            Assert.Equal(lampCount, lamps.Count);
            Assert.All(lamps, l =>
            {
                Assert.Equal(LevelLighting.LampLightName, l.SceneObject.Name);
                Assert.Equal(LevelLighting.LampRange, l.Range);
                Assert.True(l.Color.R > l.Color.B, "a street lamp's light is warm");
                // A light may sit on an object without a mesh, so the glow is checked only where
                // there is a head to see.
                if (l.GetComponent<MeshRenderer>() is { } head)
                {
                    Assert.True(head.SharedMaterial!.Emission.R > 0.5f, "the lamp head glows");
                }
            });
            // The beam count dates from the first night, so headlights doubled or lost by the day
            // in between would break this sum.
            Assert.Equal(lampCount + beams.Count, Engine.Graphics.Lights.Count(l => l.IsLocal));
        }
        finally
        {
            // Runs when an assertion fails too, so no level files are left behind.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Used for the freshly loaded night and again for the one switched back on. The limits are
    /// ranges, not exact colours, so the palette can be tuned while the sky stays dark and the moon
    /// dim, bluish and shadowless.
    /// </summary>
    private static void AssertNight(RenderSettings settings, Light sun)
    {
        Assert.True(settings.SkyTopColor.B < 0.15f && settings.AmbientSkyColor.G < 0.3f, $"the sky {settings.SkyTopColor} and ambient {settings.AmbientSkyColor} should be night's");
        Assert.True(settings.FogColor.G < 0.1f, $"the fog {settings.FogColor} should be dark");
        Assert.True(sun.Intensity < 0.4f && sun.Color.B > sun.Color.R && sun.Shadows == LightShadows.None, $"the moon is {sun.Color} x {sun.Intensity}, shadows {sun.Shadows}");
    }
}
