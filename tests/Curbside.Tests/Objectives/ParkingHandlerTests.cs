/*
 * Tests a parking spot from the first contact to the won level. While the car is within the spot's
 * radius a frame count drives the slider and the seconds text; at 180 the spot offers a button, or
 * parks at once if it has none. Parking freezes the car, disables the spot and enables the camera
 * move, which in turn wins the level. Build makes the whole scene with the car far off, and each
 * test then places the car and steps frames.
 */
using System.Numerics;
using Curbside.Objectives;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Objectives;

public class ParkingHandlerTests : GameFixture
{
    /// <summary>
    /// Outside even the largest volume used here, which reaches 4 from the spot, so no wait begins
    /// before a test moves the car.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0.5f, 20);

    [Fact]
    public void TheWait_Is180FramesInTheRadius_WhateverTheHeading_LeavingTheRadiusResetsItAndHidesTheButton()
    {
        var rig = Build();
        rig.Car.Transform.Position = new Vector3(0.5f, 0.5f, 1f);
        Assert.True(Host.RunUntil(() => rig.Spot.counting, 10));
        // RunUntil stops on the first counted frame, so the frame sums below start from 1.
        Assert.Equal(1f, rig.Spot.count);
        Assert.Equal("1", rig.Spot.timerText!.Value);
        Assert.True(rig.Spot.sliderParent!.SceneObject.ActiveSelf);

        // Rolled over and turned round inside the radius: still counting.
        Host.Step(89);
        rig.Car.Transform.Rotation = Transform.FromEuler(0, 180, 170);
        Host.Step(89);
        // 1 + 89 + 89 = 179, one frame short of the offer. The slider moves 20 a frame: 179 × 20 =
        // 3580.
        Assert.Equal(179f, rig.Spot.count);
        Assert.Equal(3580f, rig.Spot.slider!.Value);
        Assert.False(rig.Button!.SceneObject.ActiveSelf);

        Host.Step();
        Assert.True(rig.Button.SceneObject.ActiveSelf);
        // Frame 180 fills the slider to its maximum, 180 × 20 = 3600, and is exactly 3 seconds at
        // 60 frames a second.
        Assert.Equal(3600f, rig.Spot.slider.Value);
        Assert.Equal("3", rig.Spot.timerText.Value);

        // Offered and still counting; the click is hooked up once however many frames it is offered.
        Host.Step(30);
        // 210 frames are 3.5 seconds, and the text rounds up to 4; the same rounding gives "1" on
        // the first frame.
        Assert.Equal("4", rig.Spot.timerText.Value);
        Assert.Equal(1, rig.Button.OnClick.ListenerCount);

        // Out of the radius, still inside the volume.
        rig.Car.Transform.Position = new Vector3(2.5f, 0.5f, 0);
        Host.Step(3);
        Assert.False(rig.Spot.counting);
        Assert.Equal(0f, rig.Spot.count);
        Assert.False(rig.Button.SceneObject.ActiveSelf);
        Assert.False(rig.Spot.sliderParent.SceneObject.ActiveSelf);
        Assert.False(rig.Spot.timerText.SceneObject.ActiveSelf);
        // The listener must go when the offer is withdrawn, or a return to the spot would add a
        // second one and a click would park twice.
        Assert.Equal(0, rig.Button.OnClick.ListenerCount);
        Assert.False(rig.Body.IsKinematic);
    }

    [Fact]
    public void ThePress_FreezesTheCarAndStartsTheCameraMove_ASecondPressDoesNothing_TheLevelIsWonOnce()
    {
        var rig = Build();
        rig.Car.Transform.Position = new Vector3(0, 0.5f, 0);
        Assert.True(Host.RunUntil(() => rig.Button!.SceneObject.ActiveSelf, 300));

        rig.Button!.Press();
        Assert.True(rig.Body.IsKinematic);
        Assert.False(rig.Spot.Enabled);
        Assert.False(rig.Button.SceneObject.ActiveSelf);
        Assert.False(rig.Spot.sliderParent!.SceneObject.ActiveSelf);
        Assert.True(rig.Move.Enabled);
        Assert.True(rig.Move.success);
        // Starting the camera move again would pick a new offset, so an unchanged dest is the sign
        // that the second press did not restart it.
        var dest = rig.Move.dest;

        rig.Button.Press();
        Assert.Equal(dest, rig.Move.dest);
        Assert.True(Host.RunUntil(() => !rig.Move.Enabled, 600));
        Host.Step(30);
        Assert.Equal(250f, UserStatsManger.coins);
        // The text still shows the 3 seconds of frame 180: the disabled spot stopped counting at
        // the press, although hundreds of frames may have passed.
        Assert.Equal("3", rig.Spot.timerText!.Value);
    }

    [Fact]
    public void ASpotWithoutAButton_ParksByItselfWhenTheWaitIsOver_AndTheCameraMoveWinsTheLevel()
    {
        var rig = Build(withButton: false);
        rig.Car.Transform.Position = new Vector3(0, 0.5f, 0);
        Assert.True(Host.RunUntil(() => !rig.Spot.Enabled, 300));
        // With no button to wait for, the spot disables itself on the very frame the wait is over,
        // so the count stays at 180.
        Assert.Equal(180f, rig.Spot.count);
        Assert.True(rig.Body.IsKinematic);
        Assert.True(rig.Move.Enabled);

        Assert.True(Host.RunUntil(() => !rig.Move.Enabled, 600));
        Assert.Equal(250f, UserStatsManger.coins);
        Assert.True(rig.Game.timerPaused);
        Assert.Equal(0f, Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    public void OnlyTheSpotOfTheSelectedLevel_StaysActive(int level, int selected, bool active)
    {
        var rig = Build(level: level, selected: selected);
        // Guards the setup: without the expected selection the next check would prove nothing.
        Assert.Equal(selected, ZKLevelManager.instance!.selectedLevelIndex);
        Assert.Equal(active, rig.Spot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AVolumeSmallerThanTheRadius_KeepsCountingOnceLeft_UntilItIsTouchedAgainOutsideTheRadius()
    {
        // Only 1 wide but 8 long, so the car can leave sideways without a contact, or stand 3
        // along it and still touch.
        var rig = Build(volume: new Vector3(1, 2, 8));
        rig.Car.Transform.Position = new Vector3(0, 0.5f, 0.5f);
        Assert.True(Host.RunUntil(() => rig.Spot.counting, 10));

        // Out of the volume and of the radius, with no contact to say so.
        rig.Car.Transform.Position = new Vector3(3, 0.5f, 0);
        Host.Step(60);
        Assert.True(rig.Spot.counting);
        // At least 1 frame counted before the move plus the 60 stepped makes 61. The distance is
        // checked on contact, so leaving the volume does not stop the count.
        Assert.True(rig.Spot.count > 60);

        // Touching the volume again, but 3 from its centre: this contact finds the car outside the
        // radius and resets the wait.
        rig.Car.Transform.Position = new Vector3(0, 0.5f, 3);
        Host.Step(3);
        Assert.False(rig.Spot.counting);
        Assert.Equal(0f, rig.Spot.count);
    }

    private Rig Build(bool withButton = true, Vector3? volume = null, int level = 0, int selected = 0)
    {
        // The catalogue selects the highest unlocked level when it starts.
        Store.SetInt(StoreKeys.UnlockedModePrefix + LevelMode.classic, selected);
        Rig? rig = null;
        Open(s =>
        {
            // Three levels, so that every level and selected index used by the tests exists in the
            // list.
            var levels = Enumerable.Range(0, 3).Select(i => new Level { index = i, totalTime = 60, totalLives = 3 }).ToList();
            s.Create("Levels").AddComponent(new ZKLevelManager { levels = levels });

            var eye = s.Create("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(0, 4, -10);
            eye.AddComponent<Camera>();
            eye.AddComponent<VehicleCameraController>();
            var move = eye.AddComponent(new ParkedSuccessfulAnimation { Enabled = false });

            // Colliders on a child, as the vehicle builder makes them; the scene tags both "Player".
            var car = s.Create("Car");
            car.Tag = "Player";
            car.Transform.Position = Away;
            // No gravity, because the scene has no ground and the car must stay at the height a
            // test gives it.
            var body = car.AddComponent(new Rigidbody { Mass = 1000, UseGravity = false });
            var collision = car.CreateChild("Collision");
            collision.Tag = "Player";
            collision.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 1) });
            var game = s.Create("Gameplay").AddComponent(new ZKGameplayManager { instantiatedPlayer = car });

            var hud = s.CreateCanvas("HUD");
            // The progress bar, seconds text and button start hidden, so a test that finds them
            // active knows the spot showed them.
            var progress = hud.CreateChild("Progress", active: false);
            var slider = progress.CreateChild("Slider").SceneObject.AddComponent<Slider>();
            // The full wait of 180 frames at 20 a frame.
            slider.MaxValue = 3600;
            var button = withButton ? hud.CreateChild("Park", active: false).SceneObject.AddComponent<Button>() : null;

            var spot = s.Create("Spot");
            spot.AddComponent(new BoxCollider { Size = volume ?? new Vector3(8, 2, 8), IsTrigger = true });
            var handler = spot.AddComponent(new ParkingHandler
            {
                vehicleTag = "Player",
                level = level,
                sliderParent = progress,
                slider = slider,
                timerText = hud.CreateChild("Seconds", active: false).AddText(""),
                parkingButton = button,
            });
            rig = new Rig(handler, car, body, move, game, button);
        });
        // One frame lets the components start, which settles the selected level and switches off a
        // spot of another level before the test looks.
        Host.Step();
        return rig!;
    }

    private sealed record Rig(ParkingHandler Spot, SceneObject Car, Rigidbody Body, ParkedSuccessfulAnimation Move, ZKGameplayManager Game, Button? Button);
}
