using System.Numerics;
using Curbside.Cameras;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Objectives;
using Curbside.Platform.Physics;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Objectives;

/// <summary>
/// The bay of a real level with the real car: the spot hears the car only while it touches the bay's
/// trigger volume, so the volume must still be touching when the car leaves the parking radius.
/// </summary>
public class BayVolumeTests : GameFixture
{
    private const int ParkedPopup = 4;

    [Fact]
    public void DrivingThroughTheBayAndStoppingPastIt_OffersNoParkButton_AndWinsNothing()
    {
        StartFirstLevel();
        var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
        var control = TQVehicleControl.instance!;
        var spot = Engine.Scenes.FindObjectOfType<ParkingHandler>()!;
        var car = game.instantiatedPlayer!;
        var body = car.GetComponent<Rigidbody>()!;
        var bay = spot.Transform.Position;

        // Straight down the avenue, through the middle of the bay at a walking pace, braking once past it.
        var counted = false;
        var stopped = false;
        for (var frame = 0; frame < 60 * 40 && !stopped; frame++)
        {
            var z = car.Transform.Position.Z;
            var speed = body.Velocity.Z;
            if (z < bay.Z + 2.5f)
            {
                control.VelocityInput(speed < 6f ? 1 : 0);
            }
            else if (speed > 0.3f)
            {
                control.VelocityInput(-1);
            }
            else
            {
                control.VelocityInput(0);
                control.HandBrake(true);
                stopped = true;
            }

            Host.Step();
            counted |= spot.counting;
            Assert.False(spot.parkingButton!.SceneObject.ActiveSelf, $"Park offered with the car at {car.Transform.Position}");
        }

        Assert.True(stopped, $"the car never stopped past the bay; it is at {car.Transform.Position}");
        Assert.True(counted, "the car never counted as in the bay on its way through");

        // Stopped clear of the bay: every collider of the car is outside the radius.
        Host.Step(30);
        Assert.InRange(car.Transform.Position.Z - bay.Z, 4f, 7f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X - bay.X), 0f, 0.5f);
        foreach (var collider in car.GetComponentsInChildren<Collider>())
        {
            Assert.True(Vector3.Distance(collider.Transform.Position, bay) > 2f, $"{collider.SceneObject.Name} is {Vector3.Distance(collider.Transform.Position, bay)} m from the bay's centre");
        }

        // Longer than the wait: still no Park, no win.
        Host.Step(60 * (spot.delayInSeconds + 2));
        Assert.False(spot.counting);
        Assert.Equal(0f, spot.count);
        Assert.False(spot.parkingButton!.SceneObject.ActiveSelf);
        Assert.False(spot.sliderParent!.SceneObject.ActiveSelf);
        Assert.False(ZKGlobalCanvasManager.instance!.popupPanels[ParkedPopup].panel!.SceneObject.ActiveSelf);
        Assert.False(body.IsKinematic);
        Assert.False(game.timerPaused);
    }

    /// <summary>Each vehicle stopped a little short of, on, or past the bay's centre.</summary>
    [Theory]
    [InlineData(0, -0.6f)]
    [InlineData(0, 0.6f)]
    [InlineData(1, 0.6f)]
    [InlineData(2, -0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, -0.5f)]
    [InlineData(3, 0f)]
    [InlineData(3, 0.5f)]
    public void EveryVehicle_StandingInTheBay_CountsWithoutABreak_AndIsOfferedPark(int vehicle, float along)
    {
        Store.SetInt(StoreKeys.SelectedVehicle, vehicle);
        StartFirstLevel();
        var car = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!.instantiatedPlayer!;
        Assert.StartsWith(VehicleTemplates.Presets[vehicle].Name, car.Name, StringComparison.Ordinal);
        var spot = Engine.Scenes.FindObjectOfType<ParkingHandler>()!;
        var body = car.GetComponent<Rigidbody>()!;
        TQVehicleControl.instance!.HandBrake(true);

        // Nose first into the bay's volume, as a car driven in; then stopped in the bay, where the tail
        // or the nose of the longer ones is more than 2 m from the centre: only the middle counts.
        body.Position = spot.Transform.Position + new Vector3(0, 0.05f, -5f);
        Host.Step(5);
        body.Position = spot.Transform.Position + new Vector3(0, 0.05f, along);
        Assert.True(Host.RunUntil(() => spot.counting, 30), $"{car.Name} in the bay never counted");
        // Not one frame lost on the way: a break would start the count again.
        var wait = spot.delayInSeconds * 60;
        Assert.True(Host.RunUntil(() => spot.parkingButton!.SceneObject.ActiveSelf, wait - (int)spot.count), $"{car.Name}: no Park button in time, count {spot.count}");
        Assert.Equal(wait, spot.count);
    }

    [Fact]
    public void TheRoomPastTheRadius_IsMoreThanAnyVehicleCoversInAPhysicsStep()
    {
        // A sensor that leaves the radius must still be in the volume on the next step to be heard.
        var step = Engine.Time.FixedDeltaTime;
        Assert.All(VehicleTemplates.Presets, p => Assert.True(p.TopSpeedKmh / 3.6f * step * 1.5f < LevelFileLoader.BayVolumeRoom, $"{p.Name}: {p.TopSpeedKmh / 3.6f * step} m a step"));
    }

    private void StartFirstLevel()
    {
        MenuFlow.BootToMainMenu(Host);
        MenuFlow.PlayLevel(Host, 0);
        Host.Step();
        Engine.Scenes.FindObjectOfType<ZKCameraAnimator>()!.skipButton!.Press();
        Host.Step();
    }
}
