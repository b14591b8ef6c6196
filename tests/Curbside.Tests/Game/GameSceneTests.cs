/*
 * Plays the game scene headlessly and checks what the player sees and what the rules do, from the
 * opening to the popups. A test starts a level, which leaves its fly-through running, usually
 * skips that, then acts by pressing buttons, moving the car's body or calling the gameplay
 * manager, and steps frames before it asserts. Sixty steps make one second of game time, so the
 * frame counts are durations. The manager is searched for afresh at each use, because Next and
 * Home change scenes under the test. The helpers at the end turn drawn meshes into screen
 * rectangles, which the arrow and parking counter tests measure.
 */
using System.Numerics;
using Curbside.Cameras;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Objectives;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>The game scene as a player meets it: the opening, the driving screen and the popups' buttons.</summary>
public class GameSceneTests : GameFixture
{
    private ZKGlobalCanvasManager Canvas => ZKGlobalCanvasManager.instance!;

    /// <summary>
    /// Searched for on each read, so after Next it gives the manager of the scene now loaded. While
    /// a scene is loading there may be none, which is why the waits below search for themselves
    /// with a pattern that accepts null.
    /// </summary>
    private ZKGameplayManager Game => Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;

    [Fact]
    public void TheOpening_HidesTheControls_UntilSkip_WhichHandsOverAndStartsTheClock()
    {
        StartLevel(0);
        var control = TQVehicleControl.instance!;
        Assert.False(control.raceButton!.SceneObject.ActiveSelf);
        Assert.False(control.steerLeftArrow!.SceneObject.ActiveSelf);
        var skip = Engine.Scenes.FindObjectOfType<ZKCameraAnimator>()!.skipButton!;
        Assert.True(skip.SceneObject.ActiveSelf);
        Assert.True(Game.timerPaused);
        // A kinematic body ignores forces, so the car stays put until the hand-over makes it
        // dynamic again.
        Assert.True(Game.instantiatedPlayer!.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic);

        skip.Press();
        Host.Step();
        Assert.True(control.raceButton.SceneObject.ActiveSelf);
        Assert.True(control.steerLeftArrow.SceneObject.ActiveSelf);
        Assert.False(control.steeringWheel!.SceneObject.ActiveSelf);
        Assert.False(skip.SceneObject.ActiveSelf);
        Assert.False(Game.instantiatedPlayer.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic);
        // A skipped opening starts the clock at once rather than leaving the level without one.
        Assert.False(Game.timerPaused);
        // With the frame stepped after the press this makes 62 frames: enough for one tick of the
        // clock and too few for a second one.
        Host.Step(61);
        Assert.Equal(Game.currentLevel!.totalTime - 1, Game.remainingSeconds);
    }

    [Fact]
    public void WaitingOutTheOpening_FadesBackToTheRoad_AndStartsTheClock()
    {
        StartLevel(0);
        // No skip here: the clock starting is the sign that the opening has ended by itself, and
        // it has 600 frames, ten seconds, to do so.
        Assert.True(Host.RunUntil(() => !Game.timerPaused, 60 * 10));
        Assert.True(TQVehicleControl.instance!.raceButton!.SceneObject.ActiveSelf);
        Assert.True(Engine.Graphics.Settings.Fog);
    }

    [Fact]
    public void Pause_OpensItsPopupAndStopsTime_Resume_ClosesItAndGoesOn()
    {
        StartLevel(0);
        Skip();
        var ads = Engine.Systems.GetOrAdd<BuiltInAdNetwork>();
        ads.Initialize(true);
        // The count of one shown interstitial further down needs the pause to find an advert
        // ready, so loading gets up to ten seconds first.
        Host.RunUntil(() => ads.IsReady(AdKind.Interstitial), 600);
        Find<Button>("Pause Button").Press();
        Host.Step();
        Assert.True(Canvas.popupPanels[6].panel!.SceneObject.ActiveSelf);
        // Only game time stands still: the host goes on stepping frames, so the popup's buttons
        // still answer at a time scale of zero.
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(1, ads.InterstitialsShown);
        ads.Close();

        PopupButton(6, "ResumeButton").Press();
        Host.Step();
        Assert.False(Canvas.popupPanels[6].panel!.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(Game.timerPaused);
    }

    [Fact]
    public void AFailedLevel_OffersRevive_WhichPutsANewCarOnTheRoadWithTheClockRunning()
    {
        StartLevel(0);
        Skip();
        var first = Game.instantiatedPlayer;
        // Ends the level as lost directly, so the test needs no crash and no run-out clock.
        Game.levelComplete(false);
        Host.Step();
        Assert.True(Canvas.popupPanels[5].panel!.SceneObject.ActiveSelf);

        PopupButton(5, "ReviveButton").Press();
        Host.Step();
        Assert.False(Canvas.popupPanels[5].panel!.SceneObject.ActiveInHierarchy);
        // The car captured before the failure is compared with the one in play now: revive must
        // spawn another object and destroy the old one, not repair it.
        Assert.NotSame(first, Game.instantiatedPlayer);
        Assert.False(first!.IsAlive);
        Assert.Equal("Player", Game.instantiatedPlayer!.Tag);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARevive_SwitchesTheArtificialForceOn_OnlyWhenTheLastCheckpointAskedForIt(bool asked)
    {
        StartLevel(0);
        Skip();
        // The first car starts with the force off, so in the true case only the revive can have
        // switched it on.
        Assert.False(Game.instantiatedPlayer!.GetComponent<TEMP_ArtificialForce>()!.Enabled);
        // The flag is static and so outlives the car that is replaced; setting it here stands in
        // for driving through a checkpoint.
        CheckpointHandler.shouldActivateArtificialGravity = asked;
        Game.levelComplete(false);
        Host.Step();
        Game.revive();
        Assert.Equal(asked, Game.instantiatedPlayer!.GetComponent<TEMP_ArtificialForce>()!.Enabled);
    }

    /// <summary>Each assist is on unless the settings switch it off; a revived car reads the settings afresh.</summary>
    [Fact]
    public void TheSpawnedCar_TakesItsDrivingAssistsFromTheSettings_AndARevivedOneTooAfterAChange()
    {
        // Written before the level starts, because the car takes its assists when it is spawned.
        // Stability control is left unset on purpose, to cover the missing key.
        Store.SetInt(StoreKeys.AssistTractionControl, 0);
        Store.SetInt(StoreKeys.AssistCreepBrake, 0);
        StartLevel(0);
        Skip();
        var car = Game.instantiatedPlayer!.GetComponent<Platform.Vehicles.VehicleController>()!;
        Assert.False(car.TractionControl);
        Assert.True(car.StabilityControl, "a missing key leaves the assist on");
        Assert.False(car.CreepBrake);

        // One assist goes from off to on, one from unset to off, and the creep brake keeps its 0,
        // so the revived car shows both kinds of change and a setting left alone.
        Store.SetInt(StoreKeys.AssistTractionControl, 1);
        Store.SetInt(StoreKeys.AssistStabilityControl, 0);
        Game.levelComplete(false);
        Host.Step();
        Game.revive();
        var revived = Game.instantiatedPlayer!.GetComponent<Platform.Vehicles.VehicleController>()!;
        Assert.True(revived.TractionControl);
        Assert.False(revived.StabilityControl);
        Assert.False(revived.CreepBrake);
    }

    [Fact]
    public void AfterAWin_Next_PlaysTheFollowingLevel_AndHome_GoesToTheLevelList()
    {
        StartLevel(0);
        Skip();
        Game.levelComplete(true);
        Host.Step();
        PopupButton(4, "NextButton").Press();
        // The old manager has index 0 and cannot match, so the wait ends only when the second
        // level's manager has its level set and loading is over.
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>() is { currentLevel: not null, currentLevelIndex: 1 } && !Engine.Scenes.IsLoading, 600));
        Assert.Equal(1, ZKLevelManager.instance!.selectedLevelIndex);

        // Level 2 is won while its fly-through still plays; this test needs no driving, so it does
        // not skip.
        Game.levelComplete(true);
        Host.Step();
        PopupButton(4, "HomeButton").Press();
        Assert.True(Host.RunUntil(() => MenuFlow.IsHome(Host), 600));
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void DrivingOntoTheGrass_WarnsAndCountsDown_ThenTheCarBlowsUpAndTheLevelIsLost()
    {
        StartLevel(0);
        Skip();
        var car = Game.instantiatedPlayer!;
        var body = car.GetComponent<Platform.Physics.Rigidbody>()!;
        // Half a second on the road first, so the hidden warning is checked with the car standing
        // on the track.
        Host.Step(30);
        var warning = Engine.Scenes.FindObjectOfType<OnTrackHandler>()!.parent!.SceneObject;
        Assert.False(warning.ActiveSelf);

        // Well clear of the road, the lot and their one-metre margins.
        body.Position = new System.Numerics.Vector3(30, 0.1f, 20);
        var track = Engine.Scenes.FindObjectOfType<OnTrackHandler>()!;
        var before = track.collidersDetected;
        Host.Step(3);
        Assert.True(warning.ActiveSelf, $"colliders on the track {before} then {track.collidersDetected}, car at {car.Transform.Position}, layer {car.FindChild("Collision")!.Transform.Children[0].SceneObject.Layer}");
        // Ten seconds cover the countdown, which starts at 5, and the explosion that comes before
        // the failure popup.
        Assert.True(Host.RunUntil(() => Canvas.popupPanels[5].panel!.SceneObject.ActiveSelf, 60 * 10));
        Assert.False(car.GetComponent<Platform.Vehicles.VehicleController>()!.Enabled);
    }

    [Fact]
    public void TheClock_ShowsTheLevelsFullTime_FromTheFirstFrameOfItsFlyThrough_AndOfTheNextLevels()
    {
        StartLevel(0);
        Assert.Equal(Game.currentLevel!.totalTime, Game.remainingSeconds);
        Assert.Equal(Clock(Game.currentLevel.totalTime), Game.timerText!.Value);

        Skip();
        // Three seconds of driving move the first clock off its full time, so a display carried
        // over into level 2 would not pass for a fresh one.
        Host.Step(60 * 3);
        Game.levelComplete(true);
        Host.Step();
        PopupButton(4, "NextButton").Press();
        // The first frame the next level's manager has started in: its fly-through is on screen with its own time.
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>() is { currentLevel: not null, currentLevelIndex: 1 } && !Engine.Scenes.IsLoading, 600));
        Assert.True(Game.timerPaused);
        Assert.Equal(Clock(Game.currentLevel!.totalTime), Game.timerText!.Value);
    }

    [Fact]
    public void TheOffTrackWarning_AndItsSeconds_AreLaidOutApart_InsideTheirPanel()
    {
        StartLevel(0);
        Skip();
        Host.Step(30);
        Game.instantiatedPlayer!.GetComponent<Rigidbody>()!.Position = new Vector3(30, 0.1f, 20);
        var track = Engine.Scenes.FindObjectOfType<OnTrackHandler>()!;
        Assert.True(Host.RunUntil(() => track.parent!.SceneObject.ActiveSelf, 10));
        Host.Step(2);

        var panel = track.parent!.RectTransform.ScreenBounds;
        var warning = track.warningText!.RectTransform.ScreenBounds;
        var seconds = track.timerText!.RectTransform.ScreenBounds;
        // Only two frames have passed since the panel appeared, so the countdown must still show
        // its first value.
        Assert.Equal("5", track.timerText.Value);
        Assert.True(Inside(warning, panel) && Inside(seconds, panel), $"panel {panel}, warning {warning}, seconds {seconds}");
        Assert.False(Overlap(warning, seconds), $"the warning {warning} and the seconds {seconds} overlap");
        // The warning reads first, the seconds below it (screen y grows upwards).
        Assert.True(seconds.YMax <= warning.Y, $"warning {warning}, seconds {seconds}");
        Assert.Contains(SiblingTexts(track.timerText), t => t.Contains("Blows up", StringComparison.Ordinal));
    }

    [Fact]
    public void TheParkingCounter_IsLabelled_AndSitsClearOfTheParkedCar()
    {
        StartLevel(0);
        Skip();
        var spot = Engine.Scenes.FindObjectOfType<ParkingHandler>()!;
        var body = Game.instantiatedPlayer!.GetComponent<Rigidbody>()!;
        // Puts the car back in the bay with no speed before each of 40 frames, so it cannot roll
        // or drop out while the parking check takes hold.
        for (var i = 0; i < 40; i++)
        {
            body.Position = spot.Transform.Position + new Vector3(0, 0.3f, 0);
            body.Rotation = spot.Transform.Rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Host.Step();
        }

        // Left to itself for another second, the car has been in the bay for 100 frames, about 1.7
        // seconds, when the counter is read.
        Host.Step(60);
        var counter = spot.timerText!;
        Assert.True(spot.counting);
        Assert.True(counter.SceneObject.ActiveInHierarchy);
        Assert.Equal("2", counter.Value);

        var car = ScreenRect(Game.instantiatedPlayer);
        var shown = counter.RectTransform.ScreenBounds;
        // An empty rectangle at the origin would overlap nothing on the screen, so the overlap
        // check means something only if the car is really in view.
        Assert.True(car.Width > 0 && car.Height > 0);
        Assert.False(Overlap(shown, car), $"the counter {shown} sits on the car {car}");
        Assert.True(Inside(shown, spot.sliderParent!.ScreenBounds), "the counter is not on the parking bar's panel");
        Assert.Contains(SiblingTexts(counter), t => t == "PARKING");
        Assert.Contains(SiblingTexts(counter), t => t == "s");

        // Pressed, the counter goes with the bar rather than lingering over the success move.
        spot.parkButtonPressed();
        Host.Step();
        Assert.False(counter.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheGuidanceArrow_NeverFillsTheScreen_ThroughTheFlyThroughAndIntoTheDrive(int position)
    {
        // Comes before the start, so that the level list offers the later positions too.
        UnlockAll();
        StartLevel(position);
        var arrow = Engine.Scenes.FindObjectOfType<ZKArrowHandler>()!;
        var largest = 0f;
        var framesShown = 0;
        var follow = Camera.FindMain(Engine)!.GetComponent<Platform.Vehicles.VehicleCameraController>()!;
        // The whole fly-through and its fade, then three seconds of the drive.
        var driving = 0;
        // Stops after 180 frames with the clock running, or after 1800 in all; the equality after
        // the loop tells the two apart.
        for (var frame = 0; frame < 60 * 30 && driving < 60 * 3; frame++)
        {
            Host.Step();
            // The arrow must appear and vanish in the same frame as the follow camera is switched
            // on or off, not one later.
            Assert.Equal(follow.Enabled, arrow.shown);
            var share = ScreenShare(arrow.SceneObject);
            largest = Math.Max(largest, share);
            framesShown += share > 0 ? 1 : 0;
            driving += Game.timerPaused ? 0 : 1;
        }

        Assert.Equal(60 * 3, driving);
        // An arrow that is never drawn would pass the size limit below, so it must have been on
        // screen for more than 60 of the frames.
        Assert.True(framesShown > 60, "the arrow was not seen once the drive began");
        // The limit is 2% of the screen's area: on a screen of 1000 by 500 pixels, 10,000 pixels
        // or a box of 100 by 100.
        Assert.True(largest < 0.02f, $"the arrow covered {largest:P1} of the screen");

        // Every view the driver can pick keeps it small as well.
        for (var view = 0; view < follow.Views.Count; view++)
        {
            follow.FollowViewIndex = view;
            // One second per view lets the camera reach its new place before the arrow is
            // measured.
            Host.Step(60);
            var share = ScreenShare(arrow.SceneObject);
            Assert.True(share < 0.02f, $"in view {view + 1} the arrow covers {share:P1} of the screen");
        }
    }

    [Fact]
    public void AWin_RecordsTheTimeAtTheParkPress_TheSuccessMoveAddsNothing()
    {
        StartLevel(0);
        Skip();
        // Press just before a tick, so the success move runs across the next one.
        var seen = Game.remainingSeconds;
        Assert.True(Host.RunUntil(() => Game.remainingSeconds != seen, 120));
        // Fifty frames after a tick leave about ten before the next. The move lasts at least 15,
        // so a clock still running would tick during it and change the result.
        Host.Step(50);
        var spot = Engine.Scenes.FindObjectOfType<ParkingHandler>()!;
        var atPress = Game.remainingSeconds;
        spot.parkButtonPressed();
        var move = Camera.FindMain(Engine)!.GetComponent<ParkedSuccessfulAnimation>()!;
        Assert.True(move.Enabled);
        var framesOfMove = 0;
        while (move.Enabled && framesOfMove < 600)
        {
            Host.Step();
            framesOfMove++;
        }

        // The lower bound proves that the move outlasted the rest of that second; the upper one
        // fails if the loop gave up at 600 frames with the move still on.
        Assert.InRange(framesOfMove, 15, 599);
        // With a total of 120 s and 117 s left at the press, 3 s were taken, and both the best
        // time and the log line must say so.
        var taken = Game.currentLevel!.totalTime - atPress;
        Assert.Equal(atPress, Game.remainingSeconds);
        Assert.Equal(taken, Game.currentLevel.bestTime);
        Assert.True(Engine.Log.Contains($"Level 1 ended: parked after {taken} s with 5 lives left"));
    }

    [Fact]
    public void TheExplosionsFlash_RemovesItself_WhileTheFireBurnsOn()
    {
        StartLevel(0);
        Skip();
        var car = Game.instantiatedPlayer!;
        var fire = car.GetComponent<VehicleExploder>()!.fireEffect!;
        var flash = fire.FindChild("Flash")!;
        Assert.NotNull(flash.GetComponent<DestroyEffect>());
        car.GetComponent<VehicleExploder>()!.explode();
        Host.Step(60);
        Assert.True(flash.IsAlive && flash.ActiveInHierarchy);
        // 125 frames after the explosion the flash must be gone, though it was still there after
        // 60: it lives between one and about two seconds.
        Host.Step(65);
        Assert.False(flash.IsAlive);
        Assert.True(fire.FindChild("Flames")!.ActiveInHierarchy);
        Host.Step(60);
        // The text stops before the seconds, so the check does not depend on how long the level
        // had run.
        Assert.True(Engine.Log.Contains("Level 1 ended: the car exploded after"));
    }

    [Fact]
    public void TheGameScene_HoldsThePlayedLevelsWorldOnly_AndNextBuildsTheFollowingLevels()
    {
        StartLevel(0);
        AssertOnlyWorld(0);
        Skip();
        Game.levelComplete(true);
        Host.Step();
        PopupButton(4, "NextButton").Press();
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>() is { currentLevel: not null, currentLevelIndex: 1 } && !Engine.Scenes.IsLoading, 600));
        AssertOnlyWorld(1);

        void AssertOnlyWorld(int position)
        {
            // Every level of the scene keeps its slot; only the played one has a world in it.
            var worlds = Engine.Scenes.ActiveScene!.RootObjects.Where(o => o.GetComponent<LevelObjectHandler>() is not null).ToList();
            // Fails on two worlds as well as on none, so a world left over from the level before
            // is caught.
            var world = Assert.Single(worlds);
            Assert.Equal("Level " + (position + 1), world.Name);
            Assert.True(world.ActiveSelf);
            Assert.Equal([position], world.GetComponent<LevelObjectHandler>()!.levels);
            var count = ZKLevelManager.instance!.levelsListForMode(LevelMode.classic).Count;
            Assert.Equal(count, Game.levelData.Length);
            // Only the played level's slot has a spawn point. This finds the first slot that has
            // one, and the next line shows there is no other.
            Assert.Equal(position, Array.FindIndex(Game.levelData, d => d.playerSpawn is not null));
            Assert.Single(Game.levelData, d => d.playerSpawn is not null);
        }
    }

    [Fact]
    public void ASelectionPastTheLastLevel_PlaysTheLastLevel()
    {
        var count = LevelFileLoader.LoadAll(LevelFileLoader.ShippedFolder).Count;
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", count - 1);
        MenuFlow.BootToMainMenu(Host);
        // Positions count from zero, so the count is one past the end: with 20 levels the last is
        // 19 and this selects 20.
        ZKLevelManager.instance!.selectedLevelIndex = count;
        // The selected index itself is kept as it was set; only the level looked up from it falls
        // back to the last one.
        Assert.Equal(count, ZKLevelManager.instance.selectedLevelIndex);
        Assert.Same(ZKLevelManager.instance.levelsListForMode(LevelMode.classic)[^1], ZKLevelManager.instance.selectedLevel);
    }

    /// <summary>
    /// Minutes and seconds with two digits each, by whole division and remainder: 125 gives 02:05.
    /// </summary>
    private static string Clock(int seconds) => $"{seconds / 60:00}:{seconds % 60:00}";

    /// <summary>The texts beside <paramref name="text"/>: its labels.</summary>
    private static List<string> SiblingTexts(Text text) =>
        text.RectTransform.Parent!.SceneObject.GetComponentsInChildren<Text>().Where(t => t != text).Select(t => t.Value).ToList();

    /// <summary>Where the drawn meshes of <paramref name="obj"/> fall on the screen, clipped to it; empty when none is drawn.</summary>
    private RectangleF ScreenRect(SceneObject obj)
    {
        var camera = Camera.FindMain(Engine)!;
        // Starts inside out, so the first point added sets both corners; if none is added, min
        // stays above max and the result is empty.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<float> depth = stackalloc float[8];
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled)
            {
                continue;
            }

            // The box's corners in front of the camera, and where its edges cross the near plane.
            var b = renderer.WorldBounds;
            for (var c = 0; c < 8; c++)
            {
                // The three bits of c choose the low or high side in X, Y and Z: c = 5, binary
                // 101, is the corner with the highest X, lowest Y and highest Z.
                corners[c] = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                depth[c] = camera.WorldToScreenPoint(corners[c]).Z;
            }

            var near = camera.NearClipPlane;
            for (var c = 0; c < 8; c++)
            {
                // A point behind the camera has no meaningful place on the screen, so only corners
                // at or beyond the near plane count directly.
                if (depth[c] >= near)
                {
                    Add(camera.WorldToScreenPoint(corners[c]), ref min, ref max);
                }

                foreach (var axis in new[] { 1, 2, 4 })
                {
                    // Setting one bit leads to the corner at the other end of an edge. When the
                    // bit is already set, d equals c and is passed over, so each of the twelve
                    // edges is tried once: corner 5 leads only to 7.
                    var d = c | axis;
                    if (d != c && (depth[c] >= near) != (depth[d] >= near))
                    {
                        // The share of the way from c to d at which the depth equals the near
                        // distance. With near 0.3 and depths 1.3 and -0.7 it is -1 / -2 = 0.5. The
                        // ends lie on different sides of the plane, so the divisor is never zero.
                        var t = (near - depth[c]) / (depth[d] - depth[c]);
                        Add(camera.WorldToScreenPoint(Vector3.Lerp(corners[c], corners[d], t)), ref min, ref max);
                    }
                }
            }
        }

        if (min.X > max.X)
        {
            return default;
        }

        min = Vector2.Max(min, Vector2.Zero);
        max = Vector2.Min(max, new Vector2(camera.PixelWidth, camera.PixelHeight));
        // After clipping, a mesh wholly off the screen leaves no width or height and counts as not
        // drawn.
        return max.X > min.X && max.Y > min.Y ? new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y) : default;
    }

    private static void Add(Vector3 screen, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
        max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// Edges that touch still count as inside.
    /// </summary>
    private static bool Inside(RectangleF inner, RectangleF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, so the seconds may
    /// sit directly under the warning.
    /// </summary>
    private static bool Overlap(RectangleF a, RectangleF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The fraction of the screen taken by the box around the drawn meshes, from 0 to 1. The box is
    /// at least as large as the visible shape, so a limit on it also holds for the shape.
    /// </summary>
    private float ScreenShare(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return 0;
        }

        var rect = ScreenRect(obj);
        var camera = Camera.FindMain(Engine)!;
        return rect.Width * rect.Height / (camera.PixelWidth * (float)camera.PixelHeight);
    }

    /// <summary>
    /// Stores the highest position, one less than the number of level files.
    /// </summary>
    private void UnlockAll() => Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", LevelFileLoader.LoadAll(LevelFileLoader.ShippedFolder).Count - 1);

    /// <summary>
    /// Returns with the fly-through still playing; a test that wants to drive calls Skip next.
    /// </summary>
    private void StartLevel(int position) => MenuFlow.StartLevel(Host, position);

    private void Skip() => MenuFlow.SkipFlyThrough(Host);

    /// <summary>
    /// Names the missing object in the failure, whether the object itself or the wanted component
    /// on it is absent.
    /// </summary>
    private T Find<T>(string name)
        where T : class => Engine.Scenes.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {name}");

    /// <summary>
    /// Looks only inside the card of the given popup, so the button pressed is that popup's own.
    /// The tests use 4 for a win, 5 for a failure and 6 for the pause.
    /// </summary>
    private Button PopupButton(int popup, string name) =>
        Canvas.popupPanels[popup].panel!.SceneObject.FindChild("Card")!.FindChild(name)!.GetComponent<Button>()!;
}
