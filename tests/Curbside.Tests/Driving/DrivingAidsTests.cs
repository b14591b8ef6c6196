/*
 * Drives the aids by holding keys and stepping frames, then reads what they show: labels, gear
 * colours, guide line meshes, the reversing camera and its view. Each scene test first calls
 * BuildWithAids, which makes the game screen's widgets and hands them to a DrivingAids, filling
 * the two fields the helpers read. Holding S for a few frames is the common way into reverse,
 * where the guide lines and camera appear. From there the tests change one thing, such as speed, a
 * stored switch or the hidden controls, and check again.
 */
using Curbside.Content;
using Curbside.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Progression;
using Curbside.Scenes.Game;

namespace Curbside.Tests.Driving;

/// <summary>
/// The driving aids on the game screen's own widgets, with the small driving scene's floating car: held
/// S puts it in reverse where it stands (no wheel touches anything), so reversing is steady and exact.
/// </summary>
public class DrivingAidsTests : DrivingScene
{
    /// <summary>
    /// Null until BuildWithAids has run, so that call comes first in any test that uses the widgets
    /// or the helpers below.
    /// </summary>
    private GameHud _hud = null!;
    private DrivingAids _aids = null!;

    /// <summary>
    /// Feeds both the theory's rows and its check that the other aids stay on. A key added here
    /// also needs a case in Shown, which throws for one it does not know.
    /// </summary>
    private static readonly string[] AllAssists = [StoreKeys.AssistReadouts, StoreKeys.AssistGuideLines, StoreKeys.AssistSensors, StoreKeys.AssistReverseCamera];

    public static TheoryData<string> Assists => new(AllAssists);

    [Fact]
    public void Readouts_ShowTheCarsSpeedAndGear_FromItsRealState()
    {
        BuildWithAids();
        Host.Step();
        Assert.True(_hud.Readouts.SceneObject.ActiveSelf);
        // Gears are numbered as the letters stand: 0 is P, 1 is R and 2 is D. A car at rest with
        // nothing pressed shows P.
        Assert.Equal(("0", 0), (_hud.SpeedText.Value, _aids.ShownGear));
        AssertLit(0);

        Host.Input.Hold(Key.S);
        Host.Step(10);
        Assert.Equal(1, _aids.ShownGear);
        AssertLit(1);
        Host.Input.Release(Key.S);

        // Rolling forward at 12.4 m/s, nothing pressed (the reverse drive let go): 44.6 km/h shows as 45, in D.
        Host.Step(10);
        // Set straight on the body so the speed is exact: 12.4 × 3.6 = 44.64, which rounds to 45.
        Body.Velocity = Car.Transform.Forward * 12.4f;
        Host.Step();
        Assert.Equal("45", _hud.SpeedText.Value);
        Assert.Equal(2, _aids.ShownGear);
        AssertLit(2);
    }

    [Fact]
    public void SpeedLabels_ComeFromATable_SoTheSameNumberIsTheSameString()
    {
        // Compares references, not text: a repeated number must give back the same string, so a
        // steady speed costs no new one. The last check shows that a negative speed reads as 0.
        Assert.Same(DrivingAids.SpeedLabel(37), DrivingAids.SpeedLabel(37));
        Assert.Equal("37", DrivingAids.SpeedLabel(37));
        Assert.Equal("0", DrivingAids.SpeedLabel(-3));
    }

    [Fact]
    public void Reversing_ShowsTheGuideLinesAndTheReversingPicture_AndTheyBendWithTheWheel()
    {
        BuildWithAids();
        Host.Step();
        Assert.False(_aids.Lines!.Showing);
        Assert.False(_aids.Camera!.On);
        Assert.False(_hud.ReverseView.SceneObject.ActiveSelf);

        Host.Input.Hold(Key.S);
        Host.Step(5);
        Assert.True(_aids.Lines.Showing);
        Assert.True(_aids.Camera.On);
        Assert.True(_hud.ReverseView.SceneObject.ActiveSelf);
        Assert.Same(_aids.Camera.Picture, _hud.ReversePicture.Texture);
        Assert.Equal(0f, _aids.Lines.ShownAngle);
        // Kept to show later that steering swaps in another mesh.
        var straight = _aids.Lines.ShownMesh;

        Host.Input.Hold(Key.D);
        Host.Step(40);
        // Compared to the nearest whole degree, because lines are made for each half degree and
        // need not match the wheel exactly. The check for more than 20° rules out a match at a
        // barely turned wheel.
        Assert.Equal(Car.SteerAngle, _aids.Lines.ShownAngle, 0);
        Assert.True(_aids.Lines.ShownAngle > 20f, $"shown for {_aids.Lines.ShownAngle}°");
        Assert.NotSame(straight, _aids.Lines.ShownMesh);
        // Bent toward the turn: the rear wheels' paths end to the right of where they start.
        var vertices = _aids.Lines.ShownMesh!.Vertices;
        // Compares vertices 116 and 172, whose X must differ by more than 0.5. The indexes follow
        // the order in which GuideLines lays out its vertices and must change with it.
        Assert.True(vertices[(2 * 58) + 56].X > vertices[2 * 58].X + 0.5f);

        // The picture stays a moment after reversing stops (the drive lets go within 0.1 s), then goes.
        Host.Input.Release(Key.S);
        Host.Input.Release(Key.D);
        // After 10 frames the lines are gone but the camera is still on; after 70 it is off too.
        // The delay may be tuned between those two without breaking the test.
        Host.Step(10);
        Assert.False(_aids.Lines.Showing);
        Assert.True(_aids.Camera.On);
        Host.Step(60);
        Assert.False(_aids.Camera.On);
        Assert.False(_hud.ReverseView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void GuideLines_AreMadeOncePerCarGeometry_AndKeptOnTheGpu()
    {
        // A revived car or the next attempt is a new car: its lines are the ones made before, so showing
        // them uploads nothing in the middle of a drive.
        BuildWithAids();
        // A second set of lines on the same car has the same geometry, so it must share the very
        // mesh of the first.
        var again = Car.SceneObject.CreateChild("Guide Lines Again").AddComponent(new GuideLines { vehicle = Car, forced = true });
        Host.Input.Hold(Key.S);
        Host.Step(5);
        Assert.True(_aids.Lines!.Showing);
        Assert.True(again.Showing);
        Assert.Same(_aids.Lines.ShownMesh, again.ShownMesh);
        Assert.True(again.ShownMesh!.KeepOnGpu);
    }

    [Fact]
    public void GuideLines_HideAboveTenKilometresAnHour()
    {
        BuildWithAids();
        Host.Input.Hold(Key.S);
        Host.Step(5);
        Assert.True(_aids.Lines!.Showing);

        // 3.2 m/s backwards is 11.5 km/h, just over the limit. S stays held, so speed is the one
        // thing that changes.
        Body.Velocity = Car.Transform.Forward * -3.2f;
        Host.Step();
        Assert.False(_aids.Lines.Showing);
    }

    [Theory]
    [MemberData(nameof(Assists))]
    public void EachAssist_SwitchedOffInTheStore_GoesAtOnce_AndComesBack(string key)
    {
        BuildWithAids();
        Host.Input.Hold(Key.S);
        Host.Step(5);
        // Nothing has been stored yet, so this also shows that each aid is on by default. S stays
        // held to the end, since the lines and the camera need reverse to show at all.
        Assert.True(Shown(key));

        Store.SetInt(key, 0);
        Host.Step();
        Assert.False(Shown(key));
        // The others are untouched.
        foreach (var other in AllAssists.Where(k => k != key))
        {
            Assert.True(Shown(other), other);
        }

        Store.SetInt(key, 1);
        Host.Step();
        Assert.True(Shown(key));
    }

    [Fact]
    public void WhileTheControlsAreHidden_NoAidShows()
    {
        BuildWithAids();
        Host.Input.Hold(Key.S);
        Host.Step(5);
        // The car is still being reversed, so the hidden controls alone must take the aids away.
        Control.hideControls();
        Host.Step();
        Assert.False(_hud.Readouts.SceneObject.ActiveSelf);
        Assert.False(_aids.Camera!.On);
        Assert.False(_aids.Lines!.Showing);
    }

    [Fact]
    public void AllAidsOn_ReversingAndSteering_AllocateNothingPerFrame()
    {
        BuildWithAids();
        Host.Input.Hold(Key.S);
        // Sweep the wheel both ways once, so every half degree's lines exist.
        for (var sweep = 0; sweep < 2; sweep++)
        {
            Sweep();
        }

        // Counted after the warm-up sweeps, so meshes made on first use are not charged to the
        // measured one. The counter covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the zero below: aids that had switched off would allocate nothing either.
        Assert.True(_aids.Lines!.Showing && _aids.Camera!.On);
        Assert.True(bytes == 0, $"{bytes} bytes in 160 frames of reversing and steering");
    }

    /// <summary>
    /// Steers right for 40 frames, left for 80 to cross the centre and reach the other side, then
    /// lets go for 40 so the next sweep starts from a released wheel: 160 frames in all. The caller
    /// holds S throughout.
    /// </summary>
    private void Sweep()
    {
        Host.Input.Hold(Key.D);
        Host.Step(40);
        Host.Input.Release(Key.D);
        Host.Input.Hold(Key.A);
        Host.Step(80);
        Host.Input.Release(Key.A);
        Host.Step(40);
    }

    /// <summary>
    /// The sensors are judged by whether they are enabled, not by lit bars, which would need an
    /// obstacle near the car. The camera counts as shown only when it is on and its view is active
    /// too.
    /// </summary>
    private bool Shown(string key) => key switch
    {
        StoreKeys.AssistReadouts => _hud.Readouts.SceneObject.ActiveSelf,
        StoreKeys.AssistGuideLines => _aids.Lines!.Showing,
        StoreKeys.AssistSensors => _aids.Sensors!.Enabled,
        StoreKeys.AssistReverseCamera => _aids.Camera!.On && _hud.ReverseView.SceneObject.ActiveSelf,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>
    /// Checks all three letters, so a second letter left lit fails as surely as the wrong one.
    /// </summary>
    private void AssertLit(int gear)
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == gear ? _aids.gearLit : _aids.gearUnlit, _hud.GearLetters[i].Color);
        }
    }

    /// <summary>
    /// The HUD is built first because the aids are given its widgets.
    /// </summary>
    private void BuildWithAids() => Build(onCamera: (scene, _, _) =>
    {
        _hud = GameHud.Build(scene);
        _aids = scene.Create("Driving Aids").AddComponent(new DrivingAids
        {
            speedText = _hud.SpeedText,
            gearLetters = _hud.GearLetters,
            readouts = _hud.Readouts,
            sensorPanel = _hud.SensorPanel,
            sensorBars = _hud.SensorBars,
            reverseView = _hud.ReverseView,
            reversePicture = _hud.ReversePicture,
            beep = GameSounds.SensorBeep(scene.Engine.Content),
        });
    });
}
