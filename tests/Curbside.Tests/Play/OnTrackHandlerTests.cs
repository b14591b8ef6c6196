/*
 * Checks the countdown that OnTrackHandler runs once the car has left the track volume. Spawn
 * builds a trigger box and a car with two colliders, and the tests move the car by setting its
 * position, then step the host. While no collider is inside, the handler counts steps and shows
 * the seconds left; coming back resets it, and running out makes the car's VehicleExploder
 * explode.
 */
using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Tests.Support;

namespace Curbside.Tests.Play;

public class OnTrackHandlerTests : GameFixture
{
    [Fact]
    public void TheCountdown_Shows5Then4Then1_AndExplodesOnTick301_ReenteringStartsAgain()
    {
        var (track, car, _) = Spawn();
        car.Transform.Position = new Vector3(0, 0.5f, 50);
        var shown = new List<(int Tick, string Text)>();
        var frames = 0;
        for (; frames < 400 && !Exploded(car); frames++)
        {
            Host.Step();
            // Notes the tick at which each new text first appears. The 4 comes at tick 61, so the
            // 5 covers the first 60 ticks.
            if (track.timerText!.Value is { Length: > 0 } text && (shown.Count == 0 || shown[^1].Text != text))
            {
                shown.Add((track.counting, text));
            }
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shown.Select(s => s.Text));
        Assert.Equal(61, shown[1].Tick);
        Assert.True(Exploded(car));
        // The delay of 300 must be passed, not just reached, so the explosion comes on step 301.
        Assert.Equal(301, frames);
        Assert.False(track.warningText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BackOnTheTrack_HidesTheWarningAndResets_TwoCollidersLeaveBeforeItStarts()
    {
        var (track, car, second) = Spawn();
        second.Transform.LocalPosition = new Vector3(0, 0, 3);
        Host.Step(3);
        Assert.Equal(2, track.collidersDetected);

        // Half out: one collider still inside, no countdown.
        car.Transform.Position = new Vector3(0, 0.5f, 8.5f);
        Host.Step(5);
        Assert.Equal(1, track.collidersDetected);
        Assert.False(track.warningText!.SceneObject.ActiveSelf);

        car.Transform.Position = new Vector3(0, 0.5f, 50);
        Host.Step(100);
        Assert.True(track.warningText.SceneObject.ActiveSelf);
        Assert.True(track.counting > 90);

        car.Transform.Position = new Vector3(0, 0.5f, 0);
        Host.Step(3);
        Assert.False(track.warningText.SceneObject.ActiveSelf);
        Assert.Equal(0, track.counting);
        Assert.False(Exploded(car));
    }

    /// <summary>
    /// explode schedules gameOver with a delay, so a pending call shows that the car has exploded.
    /// This holds only until the delayed call has run.
    /// </summary>
    private static bool Exploded(SceneObject car) => car.GetComponent<VehicleExploder>()!.IsInvoking(nameof(VehicleExploder.gameOver));

    private (OnTrackHandler Track, SceneObject Car, SceneObject Second) Spawn()
    {
        OnTrackHandler? track = null;
        SceneObject? car = null;
        SceneObject? second = null;
        Open(s =>
        {
            var volume = s.Create("Track");
            volume.AddComponent(new BoxCollider { Size = new Vector3(20, 4, 20), IsTrigger = true });
            var hud = s.CreateCanvas("HUD");
            track = volume.AddComponent(new OnTrackHandler
            {
                explosionDelay = 300,
                warningText = hud.CreateChild("Warning").AddText("Back to the track!"),
                parent = hud.CreateChild("Panel").AddImage(),
                timerText = hud.CreateChild("Seconds").AddText(""),
            });
            car = s.Create("Car");
            car.Tag = "Player";
            car.Transform.Position = new Vector3(0, 0.5f, 0);
            car.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 1) });
            second = car.CreateChild("Rear");
            second.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 1) });
            // Kinematic, so the car stays where a test puts it instead of falling, as there is no
            // ground.
            car.AddComponent(new Rigidbody { IsKinematic = true });
            car.AddComponent<VehicleExploder>();
        });
        // Runs with the car inside first, so that moving it out later is a real exit.
        Host.Step(2);
        return (track!, car!, second!);
    }
}
