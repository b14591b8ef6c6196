/*
 * Tests the showroom as a whole scene, from its turntables and camera to its purchase and
 * navigation buttons. Open registers the game's scenes and loads the showroom, either after a
 * frame of the boot scene or directly; Press then finds a button by name, clicks it and runs a
 * frame. The results are read from the showcase, the camera, the catalogue and the active scene
 * number. Stored selections and coin balances are set before Open, so that the scene starts from
 * them.
 */
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Selection;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Selection;

/// <summary>The showroom as the game builds it, reached from the boot scene (or started on its own), pressed through its buttons.</summary>
public class ShowroomSceneTests : GameFixture
{
    [Fact]
    public void EveryVehicleOfTheCatalogue_StandsOnItsTurntable_AsADisplayCopyThatDoesNotDrive()
    {
        Open(withBoot: true);
        // Sorting by itemIndex makes the position in the list equal to the vehicle index, which
        // the loop uses to look up the matching preset.
        var stands = Engine.Scenes.FindObjectsOfType<ZKShowcaseItemHandler>().Where(h => h.type == ZKShowcaseItemType.Display).OrderBy(h => h.itemIndex).ToList();
        Assert.Equal(BootScene.VehicleTable.Length, stands.Count);
        for (var i = 0; i < stands.Count; i++)
        {
            var model = stands[i].displayCache;
            Assert.True(model is { IsAlive: true }, $"stand {i} shows a model");
            Assert.Equal(VehicleTemplates.Presets[i].Name, model!.Name);
            Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>());
            // A display copy carries meshes but no controller, rigid body or collider, so it can
            // neither drive nor take part in the physics.
            Assert.Empty(model.GetComponentsInChildren<VehicleController>());
            Assert.Empty(model.GetComponentsInChildren<Rigidbody>());
            Assert.Empty(model.GetComponentsInChildren<Collider>());
        }
    }

    [Fact]
    public void TheCamerasRatings_AreTheMeasuredTable()
    {
        Open(withBoot: true);
        var cam = Camera;
        // The camera's ratings are matched to the presets by position, so reordering one list
        // without the other fails here.
        for (var i = 0; i < VehicleTemplates.Presets.Length; i++)
        {
            var expected = VehicleRatings.BarFills(VehicleRatings.For(VehicleTemplates.Presets[i].Name)!.Value);
            Assert.Equal(expected.speed, cam.car_specs[i]!.speed);
            Assert.Equal(expected.suspension, cam.car_specs[i]!.suspension);
        }
    }

    /// <summary>
    /// Index 9 is past the end of the catalogue and falls back to the first vehicle. The showcase,
    /// the camera and the name label must all agree on the result.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "SUV")]
    [InlineData(9, 0, "Hatchback")]
    public void ItOpensOnTheStoredVehicle_OrOnTheFirstWhenTheStoreIsOutOfRange(int stored, int shown, string name)
    {
        Store.SetInt(StoreKeys.SelectedVehicle, stored);
        Open(withBoot: true);
        Assert.Equal(shown, Showcase.displayIndex);
        Assert.Equal(shown, Camera.indexPos);
        Assert.Equal(name, Find("Name").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void NextAndPrevious_WrapAroundTheRow_AndKeepTheCameraOnTheVehicleShown()
    {
        Open(withBoot: true);
        var last = BootScene.VehicleTable.Length - 1;
        // From vehicle 0 the first press wraps back to the last one; of the two that follow, one
        // wraps forward to 0 and the other reaches 1.
        Press("Previous Button");
        Assert.Equal(last, Showcase.displayIndex);
        Assert.Equal(last, Camera.indexPos);
        Press("Next Button");
        Press("Next Button");
        Assert.Equal(1, Showcase.displayIndex);
        Assert.Equal(1, Camera.indexPos);
        // The index alone could change without the view following, so the camera's actual target
        // is compared as well.
        Assert.Same(Camera.targets[1], Camera.target);
    }

    [Fact]
    public void BuyingWithExactlyEnoughCoins_OwnsTheCar_OffersSelect_AndSelectingLoadsTheLevelList()
    {
        // Exactly the price of vehicle 1, so the purchase must succeed and leave 0.
        UserStatsManger.coins = 1200;
        Open(withBoot: true);
        Press("Next Button");
        // Press has already run one frame; two more let the buttons and the badge catch up with
        // the displayed vehicle.
        Host.Step(2);
        Assert.True(Find("Buy Button").ActiveSelf);
        Assert.False(Find("Select Button").ActiveSelf);
        Assert.True(Find("Locked Badge").ActiveSelf);

        Press("Buy Button");
        Host.Step(2);

        Assert.Equal(0f, UserStatsManger.coins);
        Assert.True(ZKInGameItemsManager.instance!.items[1].purchased);
        Assert.False(Find("Buy Button").ActiveSelf);
        Assert.False(Find("Locked Badge").ActiveSelf);
        Assert.True(Find("Select Button").ActiveSelf);
        Assert.Equal("0", Find("Amount").GetComponent<Text>()!.Value);

        Press("Select Button");
        Assert.Equal(1, ZKInGameItemsManager.instance.selectedItem);
        // The level list does not open within the press, so the test waits for it up to a limit of
        // 600.
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.LevelSelection, 600));
    }

    [Fact]
    public void BuyingWithTooFewCoins_ChangesNothing_AndAsksForTheNotEnoughCoinsPopup()
    {
        // One coin short of the price, the closest balance that must be refused.
        UserStatsManger.coins = 1199;
        Open(withBoot: true);
        Press("Next Button");
        Host.Step(2);
        Press("Buy Button");
        Host.Step(2);

        Assert.Equal(1199f, UserStatsManger.coins);
        Assert.False(ZKInGameItemsManager.instance!.items[1].purchased);
        Assert.True(Find("Buy Button").ActiveSelf);
        var canvas = ZKGlobalCanvasManager.instance!;
        Assert.True(canvas.popupParent!.SceneObject.ActiveSelf, "a popup was asked for");
        // The popup's own state is checked where the canvas has a panel at that index; otherwise
        // the active popup parent is the evidence that one was asked for.
        if (canvas.popupPanels[Curbside.Scenes.Showroom.ShowroomScene.NotEnoughCoinsPopup].panel is { } popup)
        {
            Assert.True(popup.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheBackKey_GoesToTheMainMenu()
    {
        Open(withBoot: true);
        Host.Input.Tap(Key.Escape);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu, 600));
    }

    [Fact]
    public void StartedWithoutTheBootScene_ItUsesItsOwnCatalogue_AndHomeGoesThroughTheBootScene()
    {
        Store.SetInt(StoreKeys.SelectedVehicle, 3);
        // Exactly the price of vehicle 3, which the stored selection puts on display, so it can be
        // bought without stepping first.
        UserStatsManger.coins = 4000;
        Open(withBoot: false);
        Assert.Equal(3, Showcase.displayIndex);
        Press("Buy Button");
        Assert.True(ZKInGameItemsManager.instance!.items[3].purchased);
        Assert.Equal(0f, UserStatsManger.coins);

        Press("Home Button");
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.Boot, 600));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WhileIdle_AFrameAllocatesNothing(int shown)
    {
        // A free vehicle and a priced (locked) one: only a priced one's lock state is read from the store.
        Store.SetInt(StoreKeys.SelectedVehicle, shown);
        Open(withBoot: true);
        // Past the glide, circling: the state the player looks at.
        Host.Step(600);
        // The counter covers the current thread and is read after the warm-up, so allocations made
        // while loading and gliding stay out of the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(120);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in 120 idle frames");
    }

    /// <summary>
    /// Looked up anew at each use, so it needs the showroom to be loaded and does not hold on to an
    /// object from an earlier scene.
    /// </summary>
    private ZKItemShowcaseManager Showcase => Engine.Scenes.FindObjectOfType<ZKItemShowcaseManager>()!;

    private newVehicleSelectionCam Camera => Engine.Scenes.FindObjectOfType<newVehicleSelectionCam>()!;

    /// <summary>An object of the showroom by name, active or not.</summary>
    private SceneObject Find(string name) =>
        Engine.Scenes.ActiveScene!.RootObjects.SelectMany(Descendants).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no '{name}' in the showroom");

    /// <summary>
    /// Puts the root ahead of its descendants, so Find returns the outermost match first within a
    /// branch.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root) =>
        root.Transform.Children.SelectMany(c => Descendants(c.SceneObject)).Prepend(root);

    /// <summary>
    /// Runs a single frame after the click; tests that depend on a later refresh step the host
    /// further themselves.
    /// </summary>
    private void Press(string button)
    {
        Find(button).GetComponent<Button>()!.Press();
        Host.Step();
    }

    /// <summary>Registers the game's scenes (with stand-ins for screens not built yet) and opens the showroom, through the boot scene or not.</summary>
    private void Open(bool withBoot)
    {
        GameScenes.Register(Engine.Scenes);
        foreach (var (number, name) in new[] { (GameScenes.MainMenu, "Main menu"), (GameScenes.LevelSelection, "Level list") })
        {
            // A number that is already registered keeps its scene; the bare one, with a single
            // object, fills a gap so that navigation has somewhere to arrive.
            if (!Engine.Scenes.IsRegistered(number))
            {
                Engine.Scenes.Register(number, name, s => s.Create(name));
            }
        }

        if (withBoot)
        {
            // The boot scene needs its frame before the showroom loads, so that what it sets up is
            // there when the showroom opens.
            Host.LoadScene(GameScenes.Boot);
            Host.Step();
        }

        Host.LoadScene(GameScenes.Showroom);
        Host.Step(2);
    }
}
