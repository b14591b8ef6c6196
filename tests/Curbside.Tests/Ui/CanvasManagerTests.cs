/*
 * Runs the global canvas manager in a stepped test engine: popup numbering and stacking, the
 * loading screen, resuming from pause, and a persistent root that outlives scene loads. Most tests
 * get their manager from Spawn, which builds a canvas in code and steps one frame before handing
 * it back. They then call the manager directly, step the host where an effect needs frames, and
 * read ActiveSelf flags. Scenes loaded by number are registered first. A second class checks that
 * a persistent root sets stopped time running again.
 */
using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ui;

public class CanvasManagerTests : GameFixture
{
    /// <summary>
    /// With eight popups the valid numbers are 0 to 7, so −3 opens 0, 12 opens 7, and 4 passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(12, 7)]
    [InlineData(4, 4)]
    public void ShowPopup_ClampsItsNumber(int asked, int opened)
    {
        var canvas = Spawn(8);
        canvas.showPopup(asked);
        Assert.True(canvas.popupPanels[opened].panel!.SceneObject.ActiveSelf);
        Assert.True(canvas.popupParent!.SceneObject.ActiveSelf);
        // Counting the active panels catches a call that opens the right popup but others along
        // with it.
        Assert.Equal(1, canvas.popupPanels.Count(p => p.panel!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Popups_Stack_AndClosingTheTopOneThroughItsPanelHidesTheParent()
    {
        // Only panel 1 gets a ZKPopupPanel and a close button, so it is the one that can be closed
        // through its own button.
        var canvas = Spawn(3, withPopupPanel: 1);
        canvas.showPopup(0);
        canvas.showPopup(1);
        var a = canvas.popupPanels[0].panel!;
        var b = canvas.popupPanels[1].panel!;
        Assert.True(a.SceneObject.ActiveSelf && b.SceneObject.ActiveSelf);
        // Spawn creates the panels in number order, so panel 1 already follows panel 0; showing
        // both must leave the later one after the earlier.
        Assert.True(b.Transform.GetSiblingIndex() > a.Transform.GetSiblingIndex());

        // Panel 1 was inactive until showPopup, so it is given a frame before its button is
        // pressed.
        Host.Step();
        b.SceneObject.FindChild("CloseButton")!.GetComponent<Button>()!.Press();
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.False(canvas.popupParent!.SceneObject.ActiveSelf);
        // The lower popup keeps its own active flag, but it disappears with the parent: ActiveSelf
        // stays true while ActiveInHierarchy turns false.
        Assert.False(a.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void HidePopup_KeepsTheParent_HideAllPopupsDoesNot()
    {
        var canvas = Spawn(2);
        canvas.showPopup(1);
        canvas.hidePopup(1);
        Assert.True(canvas.popupParent!.SceneObject.ActiveSelf);
        canvas.showPopup(1);
        canvas.hideAllPopups();
        Assert.False(canvas.popupParent.SceneObject.ActiveSelf);
        Assert.False(canvas.popupPanels[1].panel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PopPanels_PreferTheAndroidPanel_ElseTheIosOne()
    {
        var canvas = Spawn(1);
        var android = canvas.popupPanels[0].panel!;
        var entry = new ZKGlobalCanvasManager.PopPanels { iosPanel = android };
        Assert.Same(android, entry.panel);
        // The popups' parent serves here merely as a second, different RectTransform.
        var other = android.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        entry.androidPanel = other;
        Assert.Same(other, entry.panel);
        Assert.Null(new ZKGlobalCanvasManager.PopPanels().panel);
    }

    [Fact]
    public void LoadScene_TheBarFollowsARealBackgroundLoad_AndTheScreenGoesWhenTheSceneIsIn()
    {
        // BigScene yields its progress piece by piece, which gives the load intermediate values
        // for the bar to show.
        Engine.Scenes.Register(3, "Big", BigScene);
        var canvas = Spawn(1);
        // Loading scene 3 replaces the scene the manager was spawned in; without this the manager
        // and its loading panel would go with it.
        canvas.DontDestroyOnLoad(canvas.SceneObject);
        canvas.loadScene(3, showLoadingBar: true);
        Assert.True(canvas.loadingPanel!.SceneObject.ActiveSelf);
        var fills = new List<float>();
        // The limit of 120 frames turns a stalled load into a failed assertion below instead of an
        // endless loop.
        for (var i = 0; i < 120 && Engine.Scenes.ActiveSceneNumber != 3; i++)
        {
            Host.Step();
            fills.Add(canvas.loadingBar!.FillAmount);
        }

        Assert.Equal(3, Engine.Scenes.ActiveSceneNumber);
        Assert.False(canvas.loadingPanel.SceneObject.ActiveSelf);
        // Three different fills show that the bar moved during the load rather than jumping from
        // empty to full; the sorted comparison after it shows that it never ran backwards.
        Assert.True(fills.Distinct().Count() >= 3, string.Join(", ", fills));
        Assert.Equal(fills.OrderBy(f => f), fills);
        Host.Step(10);
        Assert.False(canvas.IsInvoking(nameof(ZKGlobalCanvasManager.updateLoadingBar)));
    }

    [Fact]
    public void ResumeButton_InAPausedLevel_ClosesThePausePopup_AndRunsTimeAndTheClockAgain()
    {
        // Pausing opens popup 6, so the canvas needs at least seven panels.
        var canvas = Spawn(8);
        var scene = Engine.Scenes.ActiveScene!;
        scene.Create("Levels").AddComponent(new Curbside.Progression.ZKLevelManager { levels = new() { new Curbside.Progression.Level { totalTime = 60, totalLives = 3 } } });
        var game = scene.Create("Gameplay").AddComponent<Curbside.Play.ZKGameplayManager>();
        Host.Step();
        game.pause();
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.True(canvas.popupPanels[6].panel!.SceneObject.ActiveSelf);

        canvas.resumeButtonPressed();
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(game.timerPaused);
        Assert.False(canvas.popupPanels[6].panel!.SceneObject.ActiveSelf);
        Assert.False(canvas.popupParent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void UpdateLoadingBar_WithoutALoad_SaysSoAndStops()
    {
        var canvas = Spawn(1);
        // The repeating call is started by hand, without loadScene, so its first run finds no load
        // in progress and has to cancel itself.
        canvas.InvokeRepeating(nameof(ZKGlobalCanvasManager.updateLoadingBar), 0, 0.1f);
        Host.Step(3);
        Assert.True(Engine.Log.Contains("Loading Operation is not currently active"));
        Assert.False(canvas.IsInvoking());
    }

    [Fact]
    public void PersistentRoot_SurvivesAReloadOfSceneZero_WithTheFirstManagers()
    {
        // Each load of scene 0 builds a complete new set of managers, so the second load creates
        // rivals to those that survived the first.
        Engine.Scenes.Register(0, "Boot", s =>
        {
            var root = s.Create("Managers");
            root.AddComponent<ZKDontDestroy>();
            root.AddComponent<ZKAudioManager>();
            root.AddComponent<ZKGlobalCanvasManager>();
        });
        Engine.Scenes.Register(1, "Menu", s => s.Create("Menu"));
        Host.LoadScene(0);
        Host.Step();
        var audio = ZKAudioManager.instance;
        var canvas = ZKGlobalCanvasManager.instance;
        Engine.Scenes.LoadScene(1);
        Host.Step(2);
        Engine.Scenes.LoadScene(0);
        Host.Step(3);
        Assert.Same(audio, ZKAudioManager.instance);
        Assert.Same(canvas, ZKGlobalCanvasManager.instance);
        Assert.True(audio!.IsAlive && canvas!.IsAlive);
        // A single root remaining shows that the second one was removed rather than left beside
        // the first.
        Assert.Single(Engine.Scenes.FindObjectsOfType<ZKDontDestroy>());
    }

    /// <summary>
    /// Reports progress after each of 30 objects, from 1/30 up to 30/30 = 1, so the last value
    /// marks the scene as complete.
    /// </summary>
    private static IEnumerable<float> BigScene(Scene scene)
    {
        for (var i = 0; i < 30; i++)
        {
            scene.Create($"piece{i}");
            yield return (i + 1) / 30f;
        }
    }

    /// <summary>
    /// The default of −1 matches no index, so no panel gets a close button. popupParent is not
    /// assigned here, although tests read it afterwards.
    /// </summary>
    private ZKGlobalCanvasManager Spawn(int popups, int withPopupPanel = -1)
    {
        ZKGlobalCanvasManager? manager = null;
        Open(s =>
        {
            var canvas = s.CreateCanvas("Global Canvas");
            manager = canvas.SceneObject.AddComponent<ZKGlobalCanvasManager>();
            var parent = canvas.CreateChild("Popups");
            manager.popupPanels = new ZKGlobalCanvasManager.PopPanels[popups];
            for (var i = 0; i < popups; i++)
            {
                // Panels start inactive, so a panel found active was opened by the call under
                // test.
                var panel = parent.CreateChild($"Popup{i}", active: false).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
                panel.AddImage();
                if (i == withPopupPanel)
                {
                    panel.SceneObject.AddComponent<ZKPopupPanel>();
                    var close = panel.CreateChild("CloseButton").Place(new Vector2(1, 1), Vector2.Zero, new Vector2(80, 80));
                    close.AddImage();
                    close.SceneObject.AddComponent<Button>();
                }

                manager.popupPanels[i] = new ZKGlobalCanvasManager.PopPanels { androidPanel = panel };
            }

            manager.loadingPanel = canvas.CreateChild("Loading");
            manager.loadingBar = manager.loadingPanel.CreateChild("Bar").AddImage();
        });
        Host.Step();
        return manager!;
    }
}

public class PersistentRootTimeTests : GameFixture
{
    /// <summary>
    /// Time is stopped by hand in a scene that holds the persistent root and no gameplay manager;
    /// one step must bring the scale back to 1.
    /// </summary>
    [Fact]
    public void LeavingTheGameSceneStopped_TimeRunsAgainFromTheFirstFrameWithoutAGameplayManager()
    {
        Engine.Scenes.Register(0, "Menu", s => s.Create("Root").AddComponent<ZKDontDestroy>());
        Engine.Scenes.Register(4, "Game", s => s.Create("Gameplay").AddComponent<Curbside.Play.ZKGameplayManager>());
        Engine.Scenes.Register(1, "Other", s => s.Create("Other"));
        Host.LoadScene(0);
        Host.Step();
        Engine.Time.TimeScale = 0;
        Host.Step();
        Assert.Equal(1f, Engine.Time.TimeScale);

        // Resume in the menu does nothing: stopped time stays stopped until the root's next frame.
        var canvas = Engine.Scenes.ActiveScene!.Create("Canvas").AddComponent<ZKGlobalCanvasManager>();
        Engine.Time.TimeScale = 0;
        canvas.resumeButtonPressed();
        Assert.Equal(0f, Engine.Time.TimeScale);
        Host.Step();
        Assert.Equal(1f, Engine.Time.TimeScale);
    }
}
