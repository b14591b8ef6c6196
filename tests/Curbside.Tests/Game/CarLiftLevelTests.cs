/*
 * Drives the real car onto a lift in a level written for the purpose and follows it up, across and
 * onward. The level goes into a temporary folder and is put in the content cache before the boot,
 * so that the game plays it as its first level. The test then works the throttle itself, waits for
 * the lift to take the car and give the controls back, and checks that the car stands and drives
 * on the deck.
 */
using Curbside.Driving;
using Curbside.Objectives;
using Curbside.Platform.Physics;
using Curbside.Play;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;

namespace Curbside.Tests.Game;

/// <summary>A level that only the tests play: a straight road onto a car lift whose deck stands 4 m up.</summary>
public sealed class CarLiftLevelTests : GameFixture
{
    /// <summary>
    /// The lift stands at x 0, z 12 on the road; the put-down point at x 20, y 4.2, z 8 lies on the
    /// deck, well to the side, so the two places cannot be confused.
    /// </summary>
    private const string LiftLevel = """
        {
          "name": "Lift test",
          "spawn": { "x": 0, "z": 0, "yaw": 0 },
          "roads": [ { "x": 0, "z": 10, "width": 8, "length": 40 } ],
          "parking": { "x": 20, "z": 14, "yaw": 0 },
          "flyThrough": [
            { "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 },
            { "time": 1, "x": 0, "y": 3, "z": -6, "lookX": 0, "lookY": 1, "lookZ": 5 }
          ],
          "ramps": [ { "x": 0, "z": 12, "yaw": 0, "lift": 4, "to": { "x": 20, "y": 4.2, "z": 8, "yaw": 0 }, "deck": { "x": 20, "z": 10, "width": 10, "length": 16 } } ],
          "route": [ { "x": 0, "z": 12 }, { "x": 20, "z": 14 } ]
        }
        """;

    [Fact]
    public void TheRealVehicle_DrivenOntoTheLift_ReappearsOnTheUpperDeck_AndDrivesOnThere()
    {
        var folder = Directory.CreateTempSubdirectory("curbside-lift-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "level01.json"), LiftLevel);
            // The first value made under a key is kept, so later lookups of this key get the
            // test's library. Run after the boot, this could come too late.
            Engine.Content.GetOrCreate("levels:shipped", () => LevelLibrary.Load(folder.FullName, Engine));
            MenuFlow.BootToMainMenu(Host);
            var game = MenuFlow.PlayLevel(Host, 0);
            Host.Step();
            Engine.Scenes.FindObjectOfType<Curbside.Cameras.ZKCameraAnimator>()!.skipButton!.Press();
            Host.Step();

            var ramp = Engine.Scenes.FindObjectOfType<RampTrigger>()!;
            var controls = TQVehicleControl.instance!;
            var car = game.instantiatedPlayer!;
            var frames = 0;
            // Ends when the lift has taken the car, or after 900 frames, 15 seconds, if it never
            // does.
            for (; frames < 900 && ramp.player is null; frames++)
            {
                // A careful driver: on the throttle below 4 m/s, off it above.
                controls.velocity = car.GetComponent<Rigidbody>()!.Velocity.Length() < 4f ? 1 : 0;
                Host.Step();
            }

            Assert.True(ramp.player is not null, $"the lift never took the car; it is at {car.Transform.Position}");
            Assert.Same(car, ramp.player);
            Assert.True(controls.controlsHidden);

            // Carried: 2.5 s on, the lift has raised the car its 4 m.
            Host.Step(160);
            // Up but not yet across: x is still near the lift's 0 and not the deck's 20.
            Assert.True(car.Transform.Position.Y > 3.5f && Math.Abs(car.Transform.Position.X) < 1f, $"the car is at {car.Transform.Position}");
            Assert.True(Host.RunUntil(() => !controls.controlsHidden, 60 * 5));
            // A second to come to rest before the position is measured.
            Host.Step(60);

            var at = car.Transform.Position;
            Assert.True(at.Y > 3.5f && Math.Abs(at.X - 20) < 1.5f && Math.Abs(at.Z - 9) < 2f, $"the car is at {at}");
            var track = Engine.Scenes.FindObjectOfType<OnTrackHandler>()!;
            // Standing high above the road must count as on the track, with no warning shown.
            Assert.False(track.paused);
            Assert.False(track.warningText!.SceneObject.ActiveSelf);

            // On the deck it drives on: the put-down pose is the new reset pose and the car is no longer carried.
            Assert.Null(car.Transform.Parent);
            controls.velocity = 1;
            var z = at.Z;
            Host.Step(60);
            // The put-down heading is yaw 0, so driving forward means a growing z.
            Assert.True(car.Transform.Position.Z > z + 0.5f, $"the car did not drive on: {car.Transform.Position}");
            Assert.True(car.Transform.Position.Y > 3.5f);
        }
        finally
        {
            // Runs after a failed assertion too, so the folder does not stay behind.
            folder.Delete(recursive: true);
        }
    }
}
