/*
 * Drives the showroom's item handlers through their roles: stepping, buying, selecting, price
 * text, lock badge and model stand. Build opens a scene holding the catalogue, the showcase and
 * the popup canvas, and stores them in the fields that the tests and helpers share. A test then
 * adds a handler with Handler, or with Button when it needs a click, changes the display index,
 * the coins or the ownership, and checks the outcome. Build must come before either helper, since
 * both attach to the root it creates. A selection meant to be read on opening must be in the store
 * before Build.
 */
using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Selection;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Selection;

/// <summary>
/// The showroom's handlers on a small fixture: a catalogue of four vehicles (the first free, then 1200,
/// 2500 and 4000 coins), a showcase of four model templates, and a global canvas with three popups.
/// </summary>
public class ShowcaseItemHandlerTests : GameFixture
{
    private const int NotEnoughCoins = 2;
    /// <summary>
    /// Registered by Build under this number, so a selection that goes on has a scene to load.
    /// </summary>
    private const int NextScene = 3;

    /// <summary>
    /// The position in this array is the vehicle's index in both the catalogue and the showcase, so
    /// the two lists have the same length and order.
    /// </summary>
    private static readonly int[] Prices = [0, 1200, 2500, 4000];

    private ZKItemShowcaseManager _showcase = null!;
    private ZKInGameItemsManager _catalogue = null!;
    private ZKGlobalCanvasManager _canvas = null!;
    private SceneObject _root = null!;

    /// <summary>
    /// Four vehicles give the indices 0 to 3. Next from 3 wraps to 0 or stays at 3, and previous
    /// from 0 wraps to 3 or stays at 0; steps in the middle ignore the wrap setting.
    /// </summary>
    [Theory]
    [InlineData(ZKShowcaseItemType.NextButton, true, 3, 0)]
    [InlineData(ZKShowcaseItemType.NextButton, false, 3, 3)]
    [InlineData(ZKShowcaseItemType.NextButton, true, 1, 2)]
    [InlineData(ZKShowcaseItemType.PrevButton, true, 0, 3)]
    [InlineData(ZKShowcaseItemType.PrevButton, false, 0, 0)]
    [InlineData(ZKShowcaseItemType.PrevButton, false, 2, 1)]
    public void NextAndPrevious_StepTheDisplay_WrappingOrStoppingAtTheEnds(ZKShowcaseItemType role, bool wrap, int from, int to)
    {
        Build();
        // An itemIndex of -1 makes the handler work from the showcase's display index instead of a
        // fixed vehicle.
        var button = Button(new ZKShowcaseItemHandler { type = role, itemIndex = -1, wrapAround = wrap });
        // Set after Build's first frame, in which the showcase takes its index from the stored
        // selection and would replace an earlier value.
        _showcase.displayIndex = from;
        button.Press();
        Assert.Equal(to, _showcase.displayIndex);
    }

    /// <summary>
    /// Vehicle 1 costs 1200, so exactly 1200 buys it and leaves 0, 1500 leaves 300, and 1199 is
    /// refused with the coins untouched.
    /// </summary>
    [Theory]
    [InlineData(1200f, true, 0f)]
    [InlineData(1500f, true, 300f)]
    [InlineData(1199f, false, 1199f)]
    [InlineData(0f, false, 0f)]
    public void Buy_UnlocksWhenTheCoinsSuffice_ElseAsksForTheNotEnoughCoinsPopup(float coins, bool bought, float left)
    {
        Build();
        UserStatsManger.coins = coins;
        var buy = Button(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.BuyButton, itemIndex = -1, notEnoughCoinsPopupIndex = NotEnoughCoins });
        _showcase.displayIndex = 1;

        buy.Press();

        Assert.Equal(bought, _catalogue.items[1].purchased);
        Assert.Equal(left, UserStatsManger.coins);
        Assert.Equal(!bought, _canvas.popupPanels[NotEnoughCoins].panel!.SceneObject.ActiveSelf);
        // Popup 0 staying hidden shows that the handler opened the popup at its configured index
        // and not simply the first one.
        Assert.False(_canvas.popupPanels[0].panel!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Buy_OnAnOwnedOrFreeVehicle_TakesNothingAndShowsNoPopup(int vehicle)
    {
        Build();
        // Vehicle 1 is priced but owned, while vehicle 0 costs nothing; with 5000 coins at hand, a
        // second charge for either would show in the balance.
        _catalogue.items[1].purchased = true;
        UserStatsManger.coins = 5000;
        var buy = Button(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.BuyButton, itemIndex = vehicle, notEnoughCoinsPopupIndex = NotEnoughCoins });
        buy.Press();
        Assert.Equal(5000f, UserStatsManger.coins);
        Assert.False(_canvas.popupParent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Select_OnALockedVehicle_IsRefused_NothingStoredAndNoSceneLoaded()
    {
        Build();
        // Starts from a selection other than the displayed vehicle 2, so a wrongly stored choice
        // would be noticed.
        _catalogue.selectedItem = 0;
        var select = Button(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.SelectItemButton, itemIndex = -1, gotoSceneIndex = NextScene });
        _showcase.displayIndex = 2;

        select.Press();
        // Gives a load that was wrongly started a few frames to show itself before the scene
        // number is checked.
        Host.Step(3);

        Assert.Equal(0, _catalogue.selectedItem);
        Assert.NotEqual(NextScene, Engine.Scenes.ActiveSceneNumber);
        Assert.Null(_canvas.loadingOperation);
    }

    [Fact]
    public void Select_OnAnOwnedVehicle_StoresItAndLoadsTheNextScene()
    {
        Build();
        _catalogue.items[2].purchased = true;
        var select = Button(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.SelectItemButton, itemIndex = -1, gotoSceneIndex = NextScene });
        _showcase.displayIndex = 2;

        select.Press();

        Assert.Equal(2, _catalogue.selectedItem);
        // The selection is stored during the press itself, but the scene change takes further
        // frames, so the test waits for it up to a limit of 300.
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == NextScene, 300));
    }

    [Fact]
    public void Select_WithNoSceneToGoTo_OnlyStoresTheSelection()
    {
        Build();
        var select = Button(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.SelectItemButton, itemIndex = 0, gotoSceneIndex = -1 });
        // Selecting vehicle 0 from a stored 3 makes the write visible, as a selection left alone
        // would still read 3.
        _catalogue.selectedItem = 3;
        select.Press();
        Host.Step(3);
        Assert.Equal(0, _catalogue.selectedItem);
        Assert.Null(_canvas.loadingOperation);
        Assert.Equal(0, Engine.Scenes.ActiveSceneNumber);
    }

    /// <summary>
    /// Index 4 is the first one past the four vehicles; it falls back to 0 just as 7 and -1 do.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void TheShowroom_OpensOnTheStoredSelection_OrOnTheFirstVehicleWhenItIsOutOfRange(int stored, int shown)
    {
        Store.SetInt(StoreKeys.SelectedVehicle, stored);
        Build();
        Assert.Equal(shown, _showcase.displayIndex);
    }

    /// <summary>
    /// For a Display stand -1 counts as out of range, unlike the buttons, price text and badges,
    /// where it follows the displayed vehicle.
    /// </summary>
    [Theory]
    [InlineData(ZKShowcaseItemType.PriceText, 9)]
    [InlineData(ZKShowcaseItemType.UnlockedStatus, -5)]
    [InlineData(ZKShowcaseItemType.BuyButton, 4)]
    [InlineData(ZKShowcaseItemType.SelectItemButton, 12)]
    [InlineData(ZKShowcaseItemType.Display, 4)]
    [InlineData(ZKShowcaseItemType.Display, -1)]
    public void AnIndexPastTheLists_DoesNothing(ZKShowcaseItemType role, int index)
    {
        Build();
        // More than the dearest vehicle costs, so a purchase by mistake would not be held back by
        // the price.
        UserStatsManger.coins = 9999;
        var handler = Handler(new ZKShowcaseItemHandler { type = role, itemIndex = index, gotoSceneIndex = NextScene });
        handler.SceneObject.AddComponent<Text>().Value = "before";
        Host.Step(3);

        // Calls the refresh directly, so the roles that are normally buttons need no click here.
        handler.updateItem();
        Host.Step(3);

        Assert.Equal(9999f, UserStatsManger.coins);
        Assert.Equal("before", handler.GetComponent<Text>()!.Value);
        Assert.Null(handler.displayCache);
        Assert.Equal(0, Engine.Scenes.ActiveSceneNumber);
    }

    [Fact]
    public void PriceAndLockBadge_FollowTheDisplayAndAPurchase()
    {
        Build();
        var price = Handler(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.PriceText, itemIndex = -1 });
        var text = price.SceneObject.AddComponent<Text>();
        // The two handlers differ in showIfLocked alone, so exactly one of them should be active
        // in any lock state.
        var badge = Handler(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.UnlockedStatus, itemIndex = -1, showIfLocked = true });
        var owned = Handler(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.UnlockedStatus, itemIndex = -1, showIfLocked = false });
        Host.Step(2);
        Assert.Equal("0", text.Value);
        Assert.False(badge.SceneObject.ActiveSelf);
        Assert.True(owned.SceneObject.ActiveSelf);

        _showcase.displayIndex = 3;
        Host.Step(2);
        Assert.Equal("4000", text.Value);
        Assert.True(badge.SceneObject.ActiveSelf);
        Assert.False(owned.SceneObject.ActiveSelf);

        UserStatsManger.coins = 4000;
        // Buys through the catalogue and not through a button, so the badges have to pick up the
        // change on their own refresh.
        Assert.True(_catalogue.unlockItemAtIndex(3));
        Host.Step(2);
        Assert.False(badge.SceneObject.ActiveSelf);
        Assert.True(owned.SceneObject.ActiveSelf);
    }

    [Fact]
    public void StandsShownOnlyWhenSelected_SwapModelsWithinOneRefresh_AndSteppingBackSpawnsAFreshCopy()
    {
        Build();
        var a = Handler(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.Display, itemIndex = 0, displayOnlyIfSelected = true });
        var b = Handler(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.Display, itemIndex = 1, displayOnlyIfSelected = true });
        Host.Step();
        var first = a.displayCache;
        Assert.NotNull(first);
        Assert.Null(b.displayCache);

        _showcase.displayIndex = 1;
        Host.Step();
        // The old model must be gone in the same frame in which the other stand gets its own, so
        // the two are not seen side by side.
        Assert.False(first!.IsAlive);
        Assert.NotNull(b.displayCache);
        Assert.Equal(b.Transform, b.displayCache!.Transform.Parent);

        _showcase.displayIndex = 0;
        Host.Step();
        Assert.NotNull(a.displayCache);
        Assert.NotSame(first, a.displayCache);
        // Passes whether the stand has cleared its reference or still holds a destroyed object;
        // what counts is that no live model remains.
        Assert.False(b.displayCache is { IsAlive: true });
    }

    [Fact]
    public void AStandAlwaysShown_KeepsItsModel_AndLeavesItsLayers()
    {
        // Defining the layer before the model spawns gives this check its force: without the
        // layer, the objects would stay on 0 whatever the stand did.
        Engine.Layers.Define(8, ZKShowcaseItemHandler.ModelLayerName);
        Build();
        var stand = Handler(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.Display, itemIndex = 2 });
        Host.Step();
        var model = stand.displayCache!;
        _showcase.displayIndex = 3;
        Host.Step(3);
        Assert.Same(model, stand.displayCache);
        Assert.True(model.IsAlive);
        Assert.All(Descendants(model), o => Assert.Equal(0, o.Layer));
    }

    [Fact]
    public void ChangeObjectsLayer_MovesOnlyTheLeaves_AndWithoutThePlayerLayerLeavesEverything()
    {
        Build();
        var handler = Handler(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.NextButton });
        var model = _root.CreateChild("Model");
        var group = model.CreateChild("Group");
        var leafInGroup = group.CreateChild("Leaf A");
        var leaf = model.CreateChild("Leaf B");

        // The layer name is not defined yet, so this first call must leave all four objects on
        // layer 0.
        handler.changeObjectsLayer(model);
        Assert.All(new[] { model, group, leafInGroup, leaf }, o => Assert.Equal(0, o.Layer));

        Engine.Layers.Define(9, ZKShowcaseItemHandler.ModelLayerName);
        handler.changeObjectsLayer(model);
        Assert.Equal(0, model.Layer);
        Assert.Equal(0, group.Layer);
        // Leaf A and Leaf B have no children and move to 9, while the model and its group keep
        // layer 0 because they have some.
        Assert.Equal(9, leafInGroup.Layer);
        Assert.Equal(9, leaf.Layer);
    }

    /// <summary>
    /// Yields the root before its children, depth first, so a check over the result includes the
    /// model object itself.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var o in Descendants(child.SceneObject))
            {
                yield return o;
            }
        }
    }

    /// <summary>Opens the fixture's scene and runs its first frame (the showcase reads the stored selection then).</summary>
    private void Build()
    {
        Engine.Scenes.Register(NextScene, "Next", s => s.Create("Next Screen"));
        Open(scene =>
        {
            _root = scene.Create("Showroom");
            _catalogue = _root.AddComponent(new ZKInGameItemsManager
            {
                items = Prices.Select((p, i) => new InGameItem { itemName = "Car" + i, itemPrice = p }).ToArray(),
            });
            // Each template nests a wheel in a body, giving the model both inner objects and a
            // leaf.
            _showcase = _root.AddComponent(new ZKItemShowcaseManager
            {
                showcaseItems = Prices.Select((_, i) => new ZKItemShowcase3D { showcaseModel = new Template("Car" + i, m => m.CreateChild("Body").CreateChild("Wheel")) }).ToArray(),
            });

            var canvas = scene.CreateCanvas("Global Canvas");
            _canvas = canvas.SceneObject.AddComponent<ZKGlobalCanvasManager>();
            var popups = canvas.CreateChild("Popups");
            _canvas.popupPanels = new ZKGlobalCanvasManager.PopPanels[3];
            for (var i = 0; i < 3; i++)
            {
                // The array position is the popup index that handlers refer to. The panels start
                // inactive, so one found active was opened by the test's action; they are set
                // through androidPanel and read back through panel.
                _canvas.popupPanels[i] = new ZKGlobalCanvasManager.PopPanels { androidPanel = popups.CreateChild("Popup" + i, active: false) };
            }

            _canvas.loadingPanel = canvas.CreateChild("Loading");
        });
        Host.Step();
    }

    /// <summary>
    /// Runs no frame, so the caller steps the host before expecting the handler to have refreshed.
    /// </summary>
    private ZKShowcaseItemHandler Handler(ZKShowcaseItemHandler handler)
    {
        var obj = _root.CreateChild(handler.type + " Handler");
        obj.Transform.Position = new Vector3(3, 0, 1);
        return obj.AddComponent(handler);
    }

    /// <summary>A handler on a button; a frame runs so it wires its click.</summary>
    private Button Button(ZKShowcaseItemHandler handler)
    {
        var obj = _root.CreateChild(handler.type + " Button");
        obj.AddComponent<RectTransform>();
        // The button goes on ahead of the handler, so it is there to be found when the handler
        // wires its click.
        var button = obj.AddComponent<Button>();
        obj.AddComponent(handler);
        Host.Step();
        return button;
    }
}
