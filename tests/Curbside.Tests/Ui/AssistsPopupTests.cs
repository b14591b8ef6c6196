/*
 * Plays through the settings' assists page and keys popup in a headless game. Each test goes
 * through OpenAssists, which boots to the main menu, shows the settings and presses the button
 * that leads to the page. From there a test presses buttons, taps keys or clicks a point, steps
 * the host so the interface can react, and compares the shown text and colours with what the store
 * holds. The small helpers at the end find rows by their object names and read their labels.
 */
using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Scenes.Menu;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ui;

/// <summary>The assists page and the keys popup as a player meets them from the settings: switches, the interface size, the bay's colours and the keys.</summary>
public class AssistsPopupTests : GameFixture
{
    /// <summary>
    /// Looked up on each use, and only used once OpenAssists has booted the menu that brings the
    /// manager.
    /// </summary>
    private ZKGlobalCanvasManager Canvas => ZKGlobalCanvasManager.instance!;

    /// <summary>
    /// The index is one of the GamePopups numbers, which are positions in the manager's panel list.
    /// </summary>
    private SceneObject Popup(int index) => Canvas.popupPanels[index].panel!.SceneObject;

    private SceneObject Card(int index) => Popup(index).FindChild("Card")!;

    /// <summary>
    /// Two popups are open at once here, and each Esc may close only the upper one. The settings
    /// are checked between the two taps, because a single Esc handled by both popups would
    /// otherwise go unnoticed.
    /// </summary>
    [Fact]
    public void TheSettingsButton_OpensThePageOverTheSettings_AndEscClosesThePageThenTheSettings()
    {
        OpenAssists();
        Assert.True(Popup(GamePopups.Settings).ActiveSelf, "the settings closed under the page");
        // The page has to be its parent's last child, which this test takes as lying over the
        // other panels.
        Assert.Same(Popup(GamePopups.Assists).Transform, Popup(GamePopups.Assists).Transform.Parent!.Children[^1]);

        Host.Input.Tap(Key.Escape);
        Host.Step(2);
        Assert.False(Popup(GamePopups.Assists).ActiveSelf);
        Assert.True(Popup(GamePopups.Settings).ActiveInHierarchy, "one Esc closed both");
        Host.Input.Tap(Key.Escape);
        Host.Step(2);
        Assert.False(Popup(GamePopups.Settings).ActiveSelf);
    }

    [Fact]
    public void ThePage_HasASwitchPerAssist_ShowingTheStoredState_AndAPressFlipsIt()
    {
        // Stored before the page opens, so the fifth switch reads Off only if the page takes its
        // state from the store.
        AssistSettings.Set(Store, StoreKeys.AssistGhost, false);
        OpenAssists();
        // Rows are found by label in the order of AssistSettings.Switches, so the indices below
        // follow that list and not the card's children.
        var rows = AssistSettings.Switches.Select(s => Card(GamePopups.Assists).FindChild(AssistPopups.SwitchRowPrefix + s.Label)!).ToList();
        Assert.Equal(
            ["Speed and gear", "Guide lines", "Parking sensors", "Reversing camera", "Ghost of best run", "Relaxed timer", "Traction control", "Stability control", "Creep brake"],
            rows.Select(r => r.FindChild("Label")!.GetComponent<Text>()!.Value));
        Assert.Equal([true, true, true, true, false, false, true, true, true], rows.Select(State));

        // Index 5 is Relaxed timer, going from off to on, and index 0 is Speed and gear, going
        // from on to off, so both directions are covered.
        rows[5].GetComponent<Button>()!.Press();
        rows[0].GetComponent<Button>()!.Press();
        Host.Step();
        // The fallback of -1 tells a switch stored as 0 from one that was never stored.
        Assert.Equal((1, 0), (Store.GetInt(StoreKeys.AssistRelaxedTimer, -1), Store.GetInt(StoreKeys.AssistReadouts, -1)));
        Assert.Equal([false, true, true, true, false, true, true, true, true], rows.Select(State));
        // The knob is moved apart from the On or Off text, so its position is checked separately.
        var knob = rows[5].FindChild("Track")!.FindChild("Knob")!.GetComponent<RectTransform>()!;
        Assert.True(knob.AnchoredPosition.X > 0, "the knob of a switch on sits right");
    }

    [Fact]
    public void TheInterfaceSize_IsAppliedAtOnce_AndEveryCardStillFitsTheScreenAt150()
    {
        OpenAssists();
        var canvas = Popup(GamePopups.Assists).GetComponentInParent<Canvas>()!;
        // The canvas is at 2/3 with the interface at 100 %. At 150 % it must reach 2/3 * 1.5 = 1,
        // which is checked after the press. The last argument is the number of decimals compared.
        Assert.Equal(2f / 3f, canvas.ScaleFactor, 3);
        var chips = Card(GamePopups.Assists).FindChild(AssistPopups.ScaleRowName)!.Transform.Children.Select(t => t.SceneObject).ToList();
        Assert.Equal(["75 %", "100 %", "125 %", "150 %"], chips.Select(c => c.FindChild("Label")!.GetComponent<Text>()!.Value));
        Assert.True(Lit(chips[1]));

        chips[3].GetComponent<Button>()!.Press();
        Host.Step();
        Assert.Equal(150, Store.GetInt(StoreKeys.UiScalePercent));
        Assert.Equal(1.5f, Engine.Systems.Get<UiSystem>()!.InterfaceScale);
        Assert.Equal(1f, canvas.ScaleFactor, 3);
        Assert.True(Lit(chips[3]) && !Lit(chips[1]));

        // Settings and assists are open already. These three are shown as well, so every card in
        // the loop is measured at 150 %.
        Canvas.showPopup(GamePopups.Keys);
        Canvas.showPopup(GamePopups.Paused);
        Canvas.showPopup(GamePopups.Win);
        Host.Step(2);
        foreach (var popup in new[] { GamePopups.Settings, GamePopups.Assists, GamePopups.Keys, GamePopups.Paused, GamePopups.Win })
        {
            // Measured on screen, after scaling, and compared with the screen's own size: a card
            // may touch an edge but not cross it.
            var bounds = Card(popup).GetComponent<RectTransform>()!.ScreenBounds;
            Assert.True(bounds.X >= 0 && bounds.Y >= 0 && bounds.XMax <= Engine.Screen.Width && bounds.YMax <= Engine.Screen.Height, $"popup {popup}'s card {bounds} leaves the screen");
        }

        // The assists page is drawn larger than at 100 %, not only squeezed back to the same size.
        Assert.True(Card(GamePopups.Assists).GetComponent<RectTransform>()!.ScreenBounds.Width > AssistPopups.AssistsSize.X * 2f / 3f);
    }

    /// <summary>
    /// Drawing and hit testing must agree on the scale. The test clicks a spot that belongs to the
    /// row only at its new size, so a hit test still using the old layout would miss it.
    /// </summary>
    [Fact]
    public void At150_AClickFollowsTheScale_OntoTheRowDrawnThere()
    {
        OpenAssists();
        var row = Card(GamePopups.Assists).FindChild(AssistPopups.SwitchRowPrefix + "Relaxed timer")!.GetComponent<RectTransform>()!;
        // Taken before the size changes, to show later that the click point lay outside the old
        // row.
        var before = row.ScreenBounds;
        // The fourth chip is 150 %.
        Card(GamePopups.Assists).FindChild(AssistPopups.ScaleRowName)!.Transform.Children[3].SceneObject.GetComponent<Button>()!.Press();
        Host.Step(2);
        var after = row.ScreenBounds;
        // Inside the row as it is drawn now, right of where it ended at 100 %.
        var point = new Vector2(after.XMax - 4, after.Center.Y);
        // Guards the test itself: were the point inside the old bounds too, the click would prove
        // nothing about the new scale.
        Assert.False(before.Contains(point), $"the row did not grow: {before} then {after}");
        Host.Input.Click(point);
        Host.Step(2);
        // The relaxed timer starts off, so finding it on means the click reached this row.
        Assert.True(AssistSettings.IsOn(Store, StoreKeys.AssistRelaxedTimer));
    }

    [Fact]
    public void TheBayColourChips_StoreThePalette()
    {
        OpenAssists();
        var chips = Card(GamePopups.Assists).FindChild(AssistPopups.PaletteRowName)!.Transform.Children.Select(t => t.SceneObject).ToList();
        Assert.Equal(["Yellow", "Blue"], chips.Select(c => c.FindChild("Label")!.GetComponent<Text>()!.Value));
        // Yellow is lit with nothing stored, so it is the default palette.
        Assert.True(Lit(chips[0]));
        chips[1].GetComponent<Button>()!.Press();
        Host.Step();
        Assert.Equal(AssistSettings.ColourBlindPalette, Store.GetInt(StoreKeys.BayPalette, -1));
        // The chips exclude each other: choosing one has to unlight the other.
        Assert.True(Lit(chips[1]) && !Lit(chips[0]));
    }

    /// <summary>
    /// One long session, where each part starts from the bindings the part before left behind: bind
    /// a free key, swap with a key in use, cancel, restore the defaults, then close. Reordering the
    /// parts changes the expected labels and messages.
    /// </summary>
    [Fact]
    public void TheKeysPopup_BindsTheNextKey_SwapsAHeldOne_AndEscCancelsWithoutClosing()
    {
        OpenAssists();
        Card(GamePopups.Assists).FindChild(AssistPopups.KeysButtonName)!.GetComponent<Button>()!.Press();
        Host.Step();
        var keys = Popup(GamePopups.Keys);
        Assert.True(keys.ActiveSelf && Popup(GamePopups.Assists).ActiveSelf);
        var card = Card(GamePopups.Keys);
        // The default keys, in the order of KeyBindings.Actions.
        Assert.Equal(["W", "S", "A", "D", "Space", "Left Shift", "R", "Esc"], KeyBindings.Actions.Select(a => KeyText(card, a)));

        // The press only makes the row wait. The step after it lets the row show that before the
        // next key arrives.
        Row(card, DrivingAction.Throttle).GetComponent<Button>()!.Press();
        Host.Step();
        Assert.Equal(KeyBindingsPanel.Waiting, KeyText(card, DrivingAction.Throttle));
        Host.Input.Tap(Key.I);
        Host.Step();
        Assert.Equal(Key.I, KeyBindings.KeyOf(Store, DrivingAction.Throttle));
        // The binding is stored as the key's number, under the prefix and the action's name in
        // capitals.
        Assert.Equal((int)Key.I, Store.GetInt(StoreKeys.KeyBindingPrefix + "THROTTLE", -1));
        Assert.Equal("I", KeyText(card, DrivingAction.Throttle));
        Assert.Equal("Accelerate is now I.", Message(card));

        Row(card, DrivingAction.SteerLeft).GetComponent<Button>()!.Press();
        Host.Step();
        // D belongs to Steer right at this point. Steer left takes it and hands over its own A, so
        // neither action loses its key and no key serves both.
        Host.Input.Tap(Key.D);
        Host.Step();
        Assert.Equal(("D", "A"), (KeyText(card, DrivingAction.SteerLeft), KeyText(card, DrivingAction.SteerRight)));
        Assert.Equal("Steer left is now D; Steer right moved to A.", Message(card));

        // Esc while a row waits keeps its key, and the popup stays.
        Row(card, DrivingAction.Reset).GetComponent<Button>()!.Press();
        Host.Step();
        Host.Input.Tap(Key.Escape);
        // More than one frame, so a popup that reacted to the same Esc a little later would be
        // caught too.
        Host.Step(3);
        Assert.True(keys.ActiveSelf, "the Esc that cancelled also closed the popup");
        Assert.Equal("R", KeyText(card, DrivingAction.Reset));
        Assert.Equal("Kept R for Reset the car.", Message(card));

        card.FindChild(AssistPopups.DefaultsButtonName)!.GetComponent<Button>()!.Press();
        Host.Step();
        Assert.Equal(["W", "S", "A", "D", "Space", "Left Shift", "R", "Esc"], KeyBindings.Actions.Select(a => KeyText(card, a)));

        // With nothing waiting, Esc closes the keys and leaves the page.
        Host.Input.Tap(Key.Escape);
        Host.Step(2);
        Assert.False(keys.ActiveSelf);
        Assert.True(Popup(GamePopups.Assists).ActiveSelf);
    }

    /// <summary>
    /// Shows the settings directly but reaches the assists page through its button, so each test
    /// also depends on that button working. Ends with both popups open, which the tests rely on.
    /// </summary>
    private void OpenAssists()
    {
        MenuFlow.BootToMainMenu(Host);
        Canvas.showPopup(GamePopups.Settings);
        Host.Step();
        Card(GamePopups.Settings).FindChild(AssistPopups.AssistsButtonName)!.GetComponent<Button>()!.Press();
        Host.Step(2);
        Assert.True(Popup(GamePopups.Assists).ActiveSelf);
    }

    /// <summary>
    /// Reads the text the player sees and not the store. Text other than On or Off throws, so a
    /// missing or changed label cannot pass for off.
    /// </summary>
    private static bool State(SceneObject row) =>
        row.FindChild("State")!.GetComponent<Text>()!.Value switch
        {
            "On" => true,
            "Off" => false,
            var other => throw new InvalidOperationException("state " + other),
        };

    /// <summary>
    /// An exact colour match with the highlight that MenuPopups defines for its selected quality.
    /// </summary>
    private static bool Lit(SceneObject chip) => chip.GetComponent<Image>()!.Color == MenuPopups.SelectedQuality;

    /// <summary>
    /// Row objects are named by the prefix followed by the action's own text.
    /// </summary>
    private static SceneObject Row(SceneObject card, DrivingAction action) => card.FindChild(AssistPopups.KeyRowPrefix + action)!;

    private static string KeyText(SceneObject card, DrivingAction action) => Row(card, action).FindChild("Key")!.FindChild("Label")!.GetComponent<Text>()!.Value;

    private static string Message(SceneObject card) => card.FindChild(AssistPopups.MessageName)!.GetComponent<Text>()!.Value;
}
