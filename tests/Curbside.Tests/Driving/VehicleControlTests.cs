/*
 * Exercises the car's control component through keys, on-screen buttons, tilt and stored settings,
 * and checks what reaches the car, its body, the camera and the HUD. Each test normally calls
 * Build first, then presses something and steps the host; the expected numbers count frames at 60
 * a second, and a pointer press or release uses up a frame of its own. The control type is static
 * and kept in the store, so it can be set with or without a live scene.
 */
using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Progression;

namespace Curbside.Tests.Driving;

public class VehicleControlTests : DrivingScene
{
    /// <summary>
    /// Opposite keys do not cancel out: with both held from the same frame, S beats W and D beats
    /// A.
    /// </summary>
    [Theory]
    [InlineData("W", 1, 0)]
    [InlineData("S", -1, 0)]
    [InlineData("WS", -1, 0)]
    [InlineData("A", 0, -1)]
    [InlineData("AD", 0, 1)]
    [InlineData("WD", 1, 1)]
    public void HeldKeys_GiveTheThrottleAndSteer(string keys, int throttle, int steer)
    {
        Build();
        foreach (var key in keys)
        {
            Host.Input.Hold(Enum.Parse<Key>(key.ToString()));
        }

        Host.Step();
        Assert.Equal((throttle, steer), (Control.velocity, Control.steer_value));
        // The cast cuts towards zero, so an input of 0.9 would become 0 and fail where 1 is
        // expected.
        Assert.Equal((throttle, steer), ((int)Car.ThrottleInput, (int)Car.SteerInput));
    }

    [Fact]
    public void BeforeTheFirstFrame_FiveVehicleVolumesTakeTheEffectsVolume()
    {
        Store.SetFloat(StoreKeys.SoundVolume, 0.3f);
        Build();
        var audio = Car.GetComponent<VehicleAudio>()!;
        // The first five follow the stored 0.3; the turbo and impact volumes stay at 1. The order
        // of the two arrays must match.
        Assert.Equal(
            new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 1f, 1f },
            new[] { audio.EngineIdleVolume, audio.EngineThrottleBoostVolume, audio.EngineMaxVolume, audio.SkidMaxVolume, audio.WindMaxVolume, audio.TurboMaxVolume, audio.ImpactMaxVolume });
        Assert.Same(Control, TQVehicleControl.instance);
        Assert.Equal(100f, Control.nosLeft);
    }

    [Fact]
    public void ReleasingAWhileDStaysHeld_GivesOneFrameOfSteerZero()
    {
        Build();
        Host.Input.Hold(Key.A);
        Host.Input.Hold(Key.D);
        Host.Step();
        Host.Input.Release(Key.A);
        var steer = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            Host.Step();
            steer.Add(Car.SteerInput);
        }

        // Letting go of A clears the steering for that frame even though D is down; the held D is
        // picked up again on the next one.
        Assert.Equal(new[] { 0f, 1f, 1f }, steer);
    }

    [Fact]
    public void Nitro_LastsAHundredFrames_ThenGivesNoPushNoRefillAndNoBlurWhileHeld_AndRefillsOnceLetGo()
    {
        Build();
        Car.Enabled = false; // only the nitro pushes the car
        PointerDownOn(Control.nosButton!);
        // The press costs one unit and these 98 frames one each, leaving 1 of 100. The ten frames
        // that follow therefore run dry after the first.
        Host.Step(98);
        Assert.Equal(1f, Control.nosLeft, 3);
        Assert.True(NosEffect.ActiveSelf);
        Assert.True(Blur.BlurWidth > 0);

        Host.Step(10);
        var speed = Body.Velocity.Length();
        var forward = Car.Transform.Forward;
        // A hundred frames of 15 m/s² at 1/60 s each give 25 m/s; a push from the frames after the
        // tank is empty would raise it.
        Assert.Equal(15f * 100 / 60, speed, 2);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(Body.Velocity), forward), 4);
        Assert.Equal(0f, Control.nosLeft, 3);
        Assert.False(NosEffect.ActiveSelf);
        Assert.Equal(0f, Blur.BlurWidth);
        Assert.Equal(0f, Gauge.FillAmount, 3);

        // 25 m/s lifted the field of view past 80 degrees, where it stays.
        var fieldOfView = MainCamera.FieldOfView;
        Assert.True(fieldOfView >= 80f);
        Body.Velocity = Vector3.Zero;
        Host.Step();
        Assert.Equal(fieldOfView, MainCamera.FieldOfView);

        PointerUp();
        Host.Step(9);
        // The release frame and nine more bring back one unit, a tenth per frame, so refilling is
        // ten times slower than draining. The gauge shows the fraction, 1/100.
        Assert.Equal(1f, Control.nosLeft, 3);
        Assert.Equal(0.01f, Gauge.FillAmount, 4);
        Assert.Equal(Vector3.Zero, Body.Velocity);
    }

    [Fact]
    public void ResetButton_WithNoRecordedPose_PutsTheCarAtTheLevelSpawn_StoppedAndUnturned()
    {
        Build();
        Host.Step(30);
        // Zero here means that no pose has been recorded: 30 frames at rest store nothing, so the
        // reset falls back to the level's spawn.
        Assert.Equal(Vector3.Zero, Control.prevPosition);
        Tap(Control.resetButton!);
        var spawn = Game.levelData[LevelPosition].playerSpawn!.Transform.Position;
        Assert.True(Vector3.Distance(spawn, Body.Position) < 1e-4f, $"{Body.Position} should be the spawn {spawn}");
        Assert.Equal(Vector3.Zero, Body.Velocity);
        Assert.True(Quaternion.Dot(Quaternion.Identity, Body.Rotation) > 0.99999f);
    }

    [Fact]
    public void APoseIsRecordedOnceTheCarMoves_AndTheResetButtonReturnsThere()
    {
        Build();
        Body.Velocity = new Vector3(0, 0, 4);
        Host.Step(60);
        var recorded = Control.prevPosition;
        // At 4 m/s a second covers about 4 m, so a pose more than 3 m on was taken late in the
        // drive and not at its start.
        Assert.True(recorded.Z > CarStart.Z + 3f, $"recorded {recorded}");

        // The car rolls on for half a second, yet the reset must return to the pose read before
        // it, so no newer one may be recorded in between.
        Host.Step(30);
        Tap(Control.resetButton!);
        Assert.True(Vector3.Distance(recorded, Body.Position) < 1e-3f, $"{Body.Position} should be the recorded {recorded}");
        Assert.Equal(Vector3.Zero, Body.Velocity);
        // The recorded pose includes the car's heading, 30 degrees about Y, whereas the spawn
        // reset leaves it unturned.
        Assert.True(Quaternion.Dot(Transform.FromEuler(0, 30, 0), Body.Rotation) > 0.9999f);
    }

    [Fact]
    public void HoldingR_ResetsOnceEvery61Frames()
    {
        Build();
        Host.Input.Hold(Key.R);
        var resets = new List<int>();
        for (var frame = 0; frame < 130; frame++)
        {
            // The speed is given back before each step, so a frame that ends at a standstill is
            // one that reset the car; otherwise a stopped car would be counted again and again.
            Body.Velocity = new Vector3(0, 0, 3);
            Host.Step();
            if (Body.Velocity.Length() < 0.01f)
            {
                resets.Add(frame);
            }
        }

        // The first reset comes at once, and the cooldown of 60 then spaces the rest 61 frames
        // apart; the next would be at 183, past the end of the loop.
        Assert.Equal(new[] { 0, 61, 122 }, resets);
    }

    [Theory]
    [InlineData(ControlType.Arrows, false, true)]
    [InlineData(ControlType.Wheel, true, false)]
    [InlineData(ControlType.Tilt, false, false)]
    public void TheSteeringControlOfTheType_IsShown_HidingHidesAll_ShowingBringsBackOnlyIt(ControlType type, bool wheel, bool arrows)
    {
        Build(type);
        Control.showControls();
        Assert.Equal((wheel, arrows, arrows), Shown());
        Assert.All(Buttons(), b => Assert.True(b.ActiveSelf));

        Control.hideControls();
        Assert.Equal((false, false, false), Shown());
        Assert.All(Buttons(), b => Assert.False(b.ActiveSelf));
        // A refresh while hidden must not bring anything back; only showControls may.
        Control.updateControls();
        Assert.Equal((false, false, false), Shown());

        Control.showControls();
        Assert.Equal((wheel, arrows, arrows), Shown());
        PointerDownOn(Control.raceButton!);
        Assert.Equal(1, Control.velocity);
        PointerUp();
        Assert.Equal(0, Control.velocity);
    }

    [Fact]
    public void EachControlIsWiredOnce_HoweverOftenTheControlsAreRefreshed()
    {
        Build(ControlType.Wheel);
        // Each assignment refreshes the live controls, so a refresh that wired the buttons again
        // would pile up handlers here.
        TQVehicleControl.controlType = ControlType.Arrows;
        TQVehicleControl.controlType = ControlType.Wheel;
        TQVehicleControl.controlType = ControlType.Arrows;
        Control.updateControls();

        Tap(Control.handBreakButton!);
        // The handbrake button is a toggle: wired twice, one tap would switch it on and off again
        // and leave this false.
        Assert.True(Control.brake);
        Assert.Same(Engaged, Control.handbrake!.Sprite);
        Assert.Equal(1f, Car.HandbrakeInput);
        Tap(Control.handBreakButton!);
        Assert.False(Control.brake);
        Assert.Same(Released, Control.handbrake.Sprite);

        // One trigger for the press, which steers to -1, and one for the release, which returns to
        // 0.
        Assert.Equal(2, Control.steerLeftArrow!.Triggers.Count);
        PointerDownOn(Control.steerLeftArrow);
        Assert.Equal(-1, Control.steer_value);
        PointerUp();
        Assert.Equal(0, Control.steer_value);
    }

    [Fact]
    public void SettingTheControlType_StoresIt_AndRefreshesTheLiveControls()
    {
        Build();
        TQVehicleControl.controlType = ControlType.Wheel;
        // The store keeps the enum's number, 1 for Wheel and 2 for Tilt, so reordering the enum
        // would change what saved settings mean.
        Assert.Equal(1, Store.GetInt("VC_CONTROL_TYPE"));
        Assert.Equal((true, false, false), Shown());
    }

    [Fact]
    public void SettingTheControlType_WithoutAGameScene_OnlyWritesTheKey()
    {
        // Build is not called, so the setter has to cope without live controls to refresh.
        TQVehicleControl.controlType = ControlType.Tilt;
        Assert.Equal(2, Store.GetInt("VC_CONTROL_TYPE"));
        Assert.Equal(ControlType.Tilt, TQVehicleControl.controlType);
    }

    [Fact]
    public void TiltSteering_ApproachesTheDeviceTiltByFivePercentAFrame_WithoutOvershooting()
    {
        Build(ControlType.Tilt);
        Host.Input.SetTilt(new Vector3(0.5f, 0, 0));
        Host.Step();
        // The first frame closes 5% of the gap: 0.05 × 0.5 = 0.025. After 201 frames the gap is
        // 0.5 × 0.95^201, about 0.00002, inside the range below.
        Assert.Equal(0.025f, Car.SteerInput, 5);
        Host.Step(200);
        Assert.InRange(Car.SteerInput, 0.4999f, 0.5f);
    }

    [Fact]
    public void TheArtificialForce_PushesOnlyWhileTheLevelClockRuns()
    {
        Build();
        Car.Enabled = false;
        // Scaling the force by the mass makes it 6 m/s² whatever the car weighs.
        Car.SceneObject.AddComponent(new TEMP_ArtificialForce { artificialGravity = new Vector3(0, 0, Body.Mass * 6) });
        Host.Step(30);
        Assert.Equal(Vector3.Zero, Body.Velocity);

        // A second of pushing at 6 m/s²; pausing again stops it.
        Game.timerPaused = false;
        Host.Step(60);
        Game.timerPaused = true;
        Host.Step(5);
        Assert.Equal(6f, Body.Velocity.Z, 3);
        Host.Step(30);
        Assert.Equal(6f, Body.Velocity.Z, 3);
    }

    /// <summary>
    /// Reads each object's own active flag, the wheel first and then the two arrows, so that one
    /// tuple comparison covers the steering controls.
    /// </summary>
    private (bool Wheel, bool Left, bool Right) Shown() =>
        (Wheel.SceneObject.ActiveSelf, Control.steerLeftArrow!.SceneObject.ActiveSelf, Control.steerRightArrow!.SceneObject.ActiveSelf);

    /// <summary>
    /// The buttons that every control type shares; they follow showing and hiding but not the
    /// choice of steering.
    /// </summary>
    private SceneObject[] Buttons() =>
        new[] { Control.raceButton!, Control.breakButton!, Control.handBreakButton!, Control.resetButton!, Control.nosButton! }.Select(b => b.SceneObject).ToArray();
}
