using Curbside.Cameras;
using Curbside.Driving;
using Curbside.Hosting;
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
        Host.Step(61);
        Assert.Equal(Game.currentLevel!.totalTime - 1, Game.remainingSeconds);
    }

    [Fact]
    public void WaitingOutTheOpening_FadesBackToTheRoad_AndStartsTheClock()
    {
        StartLevel(0);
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
        Host.RunUntil(() => ads.IsReady(AdKind.Interstitial), 600);
        Find<Button>("Pause Button").Press();
        Host.Step();
        Assert.True(Canvas.popupPanels[6].panel!.SceneObject.ActiveSelf);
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
        Game.levelComplete(false);
        Host.Step();
        Assert.True(Canvas.popupPanels[5].panel!.SceneObject.ActiveSelf);

        PopupButton(5, "ReviveButton").Press();
        Host.Step();
        Assert.False(Canvas.popupPanels[5].panel!.SceneObject.ActiveInHierarchy);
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
        Assert.False(Game.instantiatedPlayer!.GetComponent<TEMP_ArtificialForce>()!.Enabled);
        CheckpointHandler.shouldActivateArtificialGravity = asked;
        Game.levelComplete(false);
        Host.Step();
        Game.revive();
        Assert.Equal(asked, Game.instantiatedPlayer!.GetComponent<TEMP_ArtificialForce>()!.Enabled);
    }

    [Fact]
    public void AfterAWin_Next_PlaysTheFollowingLevel_AndHome_GoesBackToTheStartScreen()
    {
        StartLevel(0);
        Skip();
        Game.levelComplete(true);
        Host.Step();
        PopupButton(4, "NextButton").Press();
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>() is { currentLevel: not null, currentLevelIndex: 1 } && !Engine.Scenes.IsLoading, 600));
        Assert.Equal(1, ZKLevelManager.instance!.selectedLevelIndex);

        Game.levelComplete(true);
        Host.Step();
        PopupButton(4, "HomeButton").Press();
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<StartScreen>() is not null && !Engine.Scenes.IsLoading, 600));
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void DrivingOntoTheGrass_WarnsAndCountsDown_ThenTheCarBlowsUpAndTheLevelIsLost()
    {
        StartLevel(0);
        Skip();
        var car = Game.instantiatedPlayer!;
        var body = car.GetComponent<Platform.Physics.Rigidbody>()!;
        Host.Step(30);
        var warning = Engine.Scenes.FindObjectOfType<OnTrackHandler>()!.parent!.SceneObject;
        Assert.False(warning.ActiveSelf);

        // Well clear of the road, the lot and their one-metre margins.
        body.Position = new System.Numerics.Vector3(30, 0.1f, 20);
        var track = Engine.Scenes.FindObjectOfType<OnTrackHandler>()!;
        var before = track.collidersDetected;
        Host.Step(3);
        Assert.True(warning.ActiveSelf, $"colliders on the track {before} then {track.collidersDetected}, car at {car.Transform.Position}, layer {car.FindChild("Collision")!.Transform.Children[0].SceneObject.Layer}");
        Assert.True(Host.RunUntil(() => Canvas.popupPanels[5].panel!.SceneObject.ActiveSelf, 60 * 10));
        Assert.False(car.GetComponent<Platform.Vehicles.VehicleController>()!.Enabled);
    }

    [Fact]
    public void ASelectionPastTheLastLevel_PlaysTheLastLevel()
    {
        var count = BootScene.LevelTable.Length;
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", count - 1);
        Boot();
        ZKLevelManager.instance!.selectedLevelIndex = count;
        Assert.Equal(count, ZKLevelManager.instance.selectedLevelIndex);
        Assert.Same(ZKLevelManager.instance.levelsListForMode(LevelMode.classic)[^1], ZKLevelManager.instance.selectedLevel);
    }

    private void Boot()
    {
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        Host.Step(2);
    }

    private void StartLevel(int position)
    {
        Boot();
        var start = Engine.Scenes.FindObjectOfType<StartScreen>()!;
        while (start.position < position)
        {
            start.nextLevel();
        }

        start.play();
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>()?.currentLevel is not null && !Engine.Scenes.IsLoading, 600));
        Host.Step();
    }

    private void Skip()
    {
        Engine.Scenes.FindObjectOfType<ZKCameraAnimator>()!.skipButton!.Press();
        Host.Step();
    }

    private T Find<T>(string name)
        where T : class => Engine.Scenes.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {name}");

    private Button PopupButton(int popup, string name) =>
        Canvas.popupPanels[popup].panel!.SceneObject.FindChild("Card")!.FindChild(name)!.GetComponent<Button>()!;
}
