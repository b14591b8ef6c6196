/*
 * Plays a level to a win and checks the replay opened from the win card. WinAfterADrive moves the
 * car along a fixed bend, keeps a copy of the recorded samples and completes the level; the tests
 * then press ReplayButton and work with the ReplayDirector found in the scene. AssertCarAt
 * compares the replay car with those samples at a given time. Input and button presses take effect
 * through Host.Step, so the checks mostly follow a step.
 */
using System.Numerics;
using Curbside.Cameras;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Replay;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Replay;

/// <summary>Replay from the win card: the run played back, scrubbed, paused, looked at with the free camera, and Back to the card.</summary>
public class ReplayTests : GameFixture
{
    /// <summary>
    /// Index of the win popup in the canvas manager's popupPanels.
    /// </summary>
    private const int WinPopup = 4;

    [Fact]
    public void Replay_PlaysTheRunBack_TheTimelineScrubsIt_AndBackRestoresTheCard()
    {
        var game = WinAfterADrive(out var path);
        var card = Card();
        Assert.True(card.FindChild("ReplayButton")!.ActiveSelf, "the win card offers Replay");
        // What the car showed before (a driving aid such as the guide lines may be off at the win).
        var shown = game.instantiatedPlayer!.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToList();
        // The list was made before Replay is pressed, because the replay turns off all the player
        // car's renderers. It is used at the end to check that those that were on come back on.
        Assert.NotEmpty(shown);
        var aids = Engine.Scenes.FindObjectOfType<Curbside.Driving.DrivingAids>()!;

        card.FindChild("ReplayButton")!.GetComponent<Button>()!.Press();
        Host.Step();

        var replay = Engine.Scenes.FindObjectOfType<ReplayDirector>()!;
        Assert.True(replay.IsOpen);
        Assert.False(Popup().ActiveSelf, "the card makes way for the replay");
        Assert.True(replay.screen!.SceneObject.ActiveInHierarchy);
        Assert.True(replay.playing);
        var camera = Camera.FindMain(Engine)!;
        Assert.False(camera.GetComponent<VehicleCameraController>()!.Enabled);
        Assert.True(camera.GetComponent<ReplayCamera>()!.Enabled);
        Assert.All(game.instantiatedPlayer!.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        // The replay drives a separate car object, which must not collide with the level it is
        // shown in.
        Assert.Empty(replay.Car!.GetComponentsInChildren<Collider>(includeInactive: true));
        Host.Step();
        Assert.False(aids.readouts!.SceneObject.ActiveInHierarchy, "no speed readout over the replay");

        // Played on real time while the level's clock stays stopped: half a second in 30 frames.
        var before = replay.time;
        Host.Step(30);
        // Time scale 0 while the replay time moves on shows that playback does not depend on
        // scaled time.
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(before + 0.5f, replay.time, 3);
        AssertCarAt(replay, path, replay.time);

        // Dragging the timeline puts the replay there.
        var timeline = replay.timeline!;
        Assert.Equal(replay.Duration, timeline.MaxValue, 4);
        timeline.Value = 0.3f * replay.Duration;
        Host.Step();
        AssertCarAt(replay, path, replay.time);
        // The replay is still playing, so the step after the timeline is set may add a frame, 1/60
        // s or about 0.017 s; the 0.02 margin covers it.
        Assert.InRange(replay.time, (0.3f * replay.Duration) - 0.02f, (0.3f * replay.Duration) + 0.02f);

        // Paused, it stays put; played past the end, it stops on the last pose.
        FindButton(replay, "PlayButton").Press();
        // The same button pauses and resumes. The time is read straight after the press, before
        // any step, so even one frame of further playback would fail the check below.
        var paused = replay.time;
        Host.Step(20);
        Assert.False(replay.playing);
        Assert.Equal(paused, replay.time);
        Assert.Equal("Play", replay.playLabel!.Value);
        FindButton(replay, "PlayButton").Press();
        // 1200 frames are 20 s, far more than the run of about 2 s, so playback is sure to reach
        // the end. The exact comparison below requires the time to stop at Duration without
        // overshooting.
        Host.Step(60 * 20);
        Assert.False(replay.playing);
        Assert.Equal(replay.Duration, replay.time);
        AssertCarAt(replay, path, replay.Duration);

        FindButton(replay, "BackButton").Press();
        Host.Step();
        Assert.False(replay.IsOpen);
        Assert.True(Popup().ActiveSelf, "Back shows the win card again");
        Assert.False(replay.screen.SceneObject.ActiveInHierarchy);
        Assert.False(camera.GetComponent<ReplayCamera>()!.Enabled);
        Assert.All(shown, r => Assert.True(r.Enabled));
        Assert.Equal(250f, Curbside.Progression.UserStatsManger.coins);
    }

    [Fact]
    public void TheFreeCamera_CirclesTheReplayCar_AsTheMouseDrags()
    {
        WinAfterADrive(out _);
        Card().FindChild("ReplayButton")!.GetComponent<Button>()!.Press();
        Host.Step();
        var replay = Engine.Scenes.FindObjectOfType<ReplayDirector>()!;
        // Playback is paused first so that the car's position, read once below, stays valid as the
        // centre of the orbit for the whole test.
        FindButton(replay, "PlayButton").Press();
        var camera = Camera.FindMain(Engine)!;
        var free = camera.GetComponent<ReplayCamera>()!;
        var car = replay.Car!.Transform.Position;
        Host.Step();
        var yaw = free.yaw;
        var from = camera.Transform.Position;
        // The camera circles a point 0.9 above the car's origin; its distance from there must be
        // the same before and after the drag.
        Assert.Equal(free.distance, Vector3.Distance(car + new Vector3(0, 0.9f, 0), from), 2);

        // A drag over the scene (above the timeline bar, clear of the title and Back).
        Host.Input.MovePointer(640, 360);
        // Pointer moves, press and release each get their own step, so the press lands at x = 640
        // and the move to 740 is seen as a drag of 100.
        Host.Step();
        Host.Input.PointerDown();
        Host.Step();
        Host.Input.MovePointer(740, 360);
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();

        // A sideways drag of 100 turns the yaw by 30, that is 0.3 for each unit the pointer moves.
        Assert.Equal(yaw + 30f, free.yaw, 1);
        Assert.True(Vector3.Distance(from, camera.Transform.Position) > 1f, "the camera did not move round the car");
        Assert.Equal(free.distance, Vector3.Distance(car + new Vector3(0, 0.9f, 0), camera.Transform.Position), 2);
    }

    [Fact]
    public void DraggingTheTimeline_ScrubsTheReplay_WithoutTurningTheCamera()
    {
        WinAfterADrive(out var path);
        Card().FindChild("ReplayButton")!.GetComponent<Button>()!.Press();
        Host.Step();
        var replay = Engine.Scenes.FindObjectOfType<ReplayDirector>()!;
        var free = Camera.FindMain(Engine)!.GetComponent<ReplayCamera>()!;
        var yaw = free.yaw;
        var track = replay.timeline!.GetComponent<Platform.Ui.RectTransform>()!.ScreenBounds;
        // Half way down the track, so the press lands on the timeline and not beside it.
        var y = track.Y + (track.Height / 2f);

        Host.Input.MovePointer(track.X + (track.Width * 0.25f), y);
        Host.Step();
        Host.Input.PointerDown();
        Host.Step();
        var pressed = replay.time;
        Host.Input.MovePointer(track.X + (track.Width * 0.75f), y);
        Host.Step();
        var dragged = replay.time;
        Host.Input.PointerUp();
        Host.Step();

        // The pointer goes to a quarter and then three quarters of the track. The ranges are wide,
        // so the exact mapping from pixels to time does not matter, but they do not overlap, so
        // the drag itself must have moved the replay.
        Assert.InRange(pressed, 0.1f * replay.Duration, 0.4f * replay.Duration);
        Assert.InRange(dragged, 0.6f * replay.Duration, 0.9f * replay.Duration);
        AssertCarAt(replay, path, replay.time);
        // Compared exactly: the free camera must ignore a drag that begins on the timeline.
        Assert.Equal(yaw, free.yaw);
    }

    [Fact]
    public void TheBackKey_ClosesTheReplay_InsteadOfPausingTheLevel()
    {
        WinAfterADrive(out _);
        Card().FindChild("ReplayButton")!.GetComponent<Button>()!.Press();
        Host.Step(2);
        var replay = Engine.Scenes.FindObjectOfType<ReplayDirector>()!;

        // The same key can open the pause popup, so the checks below cover both sides: the replay
        // has closed and the pause popup at index 6 has stayed shut.
        Host.Input.Tap(Platform.Input.Key.Escape);
        Host.Step(2);

        Assert.False(replay.IsOpen);
        Assert.True(Popup().ActiveSelf, "the win card is back");
        Assert.False(ZKGlobalCanvasManager.instance!.popupPanels[6].panel!.SceneObject.ActiveSelf, "the pause popup opened");
    }

    [Fact]
    public void AWinBeforeTheClockRan_OffersNoReplay()
    {
        // The fly-through is not skipped here, so the level is won before the run's clock starts
        // and there is no run to play back.
        MenuFlow.StartLevel(Host, 0);
        var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
        game.levelComplete(true);
        Host.Step();
        Assert.False(Card().FindChild("ReplayButton")!.ActiveSelf);
    }

    /// <summary>Drives the car (by hand, held by its body) 20 m along a bend for two seconds, then wins; <paramref name="path"/> is what was recorded.</summary>
    private ZKGameplayManager WinAfterADrive(out PoseSample[] path)
    {
        MenuFlow.StartLevel(Host, 0);
        MenuFlow.SkipFlyThrough(Host);
        var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
        var car = game.instantiatedPlayer!;
        var body = car.GetComponent<Rigidbody>()!;
        // A kinematic body is not moved by forces or gravity, so the car stays on the poses set
        // below.
        body.IsKinematic = true;
        var start = car.Transform.Position;
        for (var i = 0; i < 120; i++)
        {
            var t = i / 120f;
            // At i = 60, t is 0.5: the car is 1 m to the side, 10 m ahead and turned 0.3 rad. The
            // sideways part grows with the square of t, which bends the path. The last t is
            // 119/120, so the drive ends just short of 20 m.
            var pose = new Vector3(start.X + (4 * t * t), start.Y, start.Z + (20 * t));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f * t);
            // Body and transform both get the pose before the step, so neither holds an older one
            // when the frame runs.
            body.Position = pose;
            body.Rotation = turn;
            car.Transform.SetPositionAndRotation(pose, turn);
            Host.Step();
        }

        path = game.GetComponent<RunRecorder>()!.Track.ToArray();
        // Two seconds at 20 samples a second give about 40. Requiring more than 30 leaves some
        // slack but catches a recorder that hardly ran.
        Assert.True(path.Length > 30, $"only {path.Length} samples were recorded");
        game.levelComplete(true);
        Host.Step();
        // The interstitial after a win covers the card until it is closed, as a player closes it.
        MenuFlow.CloseAdvert(Host);
        return game;
    }

    private static void AssertCarAt(ReplayDirector replay, PoseSample[] path, float time)
    {
        // The expected pose comes from PoseSample.At on the samples copied before the win. The
        // position is compared to within 1 mm; the rotation is not checked.
        var expected = PoseSample.At(path, time);
        Assert.True(Vector3.Distance(expected.Position, replay.Car!.Transform.Position) < 1e-3f, $"at {time} s the replay car is at {replay.Car.Transform.Position}, the run at {expected.Position}");
    }

    /// <summary>
    /// Single throws if no button or more than one has the name, so a renamed button fails here and
    /// not in a later check.
    /// </summary>
    private static Button FindButton(ReplayDirector replay, string name) =>
        replay.screen!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == name);

    /// <summary>
    /// Looked up afresh on each call through the current canvas manager, so a level must have been
    /// started first.
    /// </summary>
    private static Platform.Scenes.SceneObject Popup() => ZKGlobalCanvasManager.instance!.popupPanels[WinPopup].panel!.SceneObject;

    private static Platform.Scenes.SceneObject Card() => Popup().FindChild("Card")!;
}
