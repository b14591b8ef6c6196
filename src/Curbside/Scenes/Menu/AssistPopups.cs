/*
 * Builds two popup pages in code, one for the driving assists and one for rebinding keys, and
 * returns each as a hidden panel for the caller to keep. Both start from StackedCard, which makes
 * the veil, the card and the StackedPopup component, and then call Close, which wires the round
 * button to that component, so the order of those two calls matters. The rows and chips hold no
 * logic here: AssistSwitchHandler, StoredChoiceHandler and KeyBindingsPanel receive the widgets
 * they drive. Open shows a page by its GamePopups index, and the buttons that lead from one page
 * to the next go through it.
 */
using System.Numerics;
using Curbside.Content;
using Curbside.Driving;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Ui;

namespace Curbside.Scenes.Menu;

/// <summary>
/// The assists page and the keys popup, in the look of the settings popup: the assists page holds a
/// switch for every driving assist, the interface size, the bay's colours and the way to the keys; the
/// keys popup lists every driving action with its key. Both open over the popup that opened them (the
/// settings, the pause popup) and close back to it; Esc closes them as it closes the others.
/// </summary>
internal static class AssistPopups
{
    public const string AssistsButtonName = "Assists Button";

    public const string KeysButtonName = "Keys Button";

    public const string DefaultsButtonName = "Defaults Button";

    /// <summary>
    /// Joined with the assist's label to name its row, so rewording a label also renames the scene
    /// object.
    /// </summary>
    public const string SwitchRowPrefix = "Switch ";

    public const string ScaleRowName = "Interface Size Row";

    public const string PaletteRowName = "Bay Colour Row";

    public const string KeyRowPrefix = "Key ";

    public const string MessageName = "Message";

    /// <summary>
    /// The width feeds the layout sums in Assists, but the vertical offsets there are plain numbers
    /// counted from the card's top. A change of height therefore moves nothing by itself.
    /// </summary>
    public static readonly Vector2 AssistsSize = new(1500, 930);

    /// <summary>
    /// Key rows hang from the card's top while the message and the Defaults button stand on its
    /// bottom edge, so a lower card brings the two groups together.
    /// </summary>
    public static readonly Vector2 KeysSize = new(1100, 940);

    /// <summary>
    /// Tint of a row at rest. Keys also hands it to KeyBindingsPanel, so the panel's row colour
    /// matches the one the rows are built with.
    /// </summary>
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);

    private static readonly Color SwitchOff = new(0.36f, 0.40f, 0.50f);

    /// <summary>
    /// The index of a name is the value stored under StoreKeys.BayPalette, so reordering the names
    /// would change what a saved choice means. The place of "Blue" has to equal
    /// AssistSettings.ColourBlindPalette, or its swatch would show the other paint.
    /// </summary>
    private static readonly string[] PaletteNames = ["Yellow", "Blue"];

    public static RectTransform Assists(RectTransform parent)
    {
        var cache = parent.Engine.Content;
        var (panel, card) = StackedCard(parent, "Assists Popup", AssistsSize);
        card.CreateChild("Badge").Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(96, 96), new Vector2(0.5f, 0.5f)).AddImage(GameUi.Disc(cache), GameUi.Accent).RaycastTarget = false;
        card.CreateChild("Wheel").Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(60, 60), new Vector2(0.5f, 0.5f)).AddImage(GameUi.Icon(cache, IconKind.SteeringWheel), GameUi.Ink).RaycastTarget = false;
        GameUi.Label(card, "Headline", "Assists", 64, new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(900, 80), GameUi.Ink, bold: true);
        Close(panel, card);

        Section(card, "Driving aids", -214, AssistsSize.X - 120);
        const float Column = 660f;
        const float RowHeight = 70f;
        var switches = AssistSettings.Switches;
        for (var i = 0; i < switches.Length; i++)
        {
            var column = i < 5 ? 0 : 1;
            var line = i < 5 ? i : i - 5;
            var centre = new Vector2((column == 0 ? -1 : 1) * ((Column / 2f) + 15f), -296 - (line * (RowHeight + 10f)));
            SwitchRow(card, switches[i], centre, new Vector2(Column, RowHeight));
        }

        // The note takes the fifth line of the right column, so the page has room for nine
        // switches; a tenth would be laid over it.
        GameUi.Label(card, "Assist Note", "Assists never change the coins a level pays.", 28, new Vector2(0.5f, 1), new Vector2((Column / 2f) + 15f, -296 - (4 * (RowHeight + 10f)) + 22f), new Vector2(Column - 40, 44), GameUi.Muted, TextAnchor.MiddleLeft);

        Section(card, "Accessibility", -662, AssistsSize.X - 120);
        // Left edge of the content measured from the card's centre: -750 + 60 = -690. The two row
        // labels are 340 wide and centred 170 further right, so their text starts at this edge.
        var left = -(AssistsSize.X / 2f) + 60f;
        var scaleRow = card.CreateChild(ScaleRowName).Place(new Vector2(0.5f, 1), new Vector2(-120, -744), new Vector2(AssistsSize.X - 360, 78), new Vector2(0.5f, 0.5f));
        GameUi.Label(card, "Interface Size Label", "Interface size", 36, new Vector2(0.5f, 1), new Vector2(left + 170, -744), new Vector2(340, 60), GameUi.Ink, TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Held in a local for the handlers' lambdas, which look the settings up each time they run
        // instead of keeping the values from when the page was built.
        var engine = parent.Engine;
        for (var p = AssistSettings.SmallestUiScale; p <= AssistSettings.LargestUiScale; p += AssistSettings.UiScaleStep)
        {
            // Turns the percentage into a chip position: 0 for the smallest scale, 1 for the next.
            // The chips are 150 wide and 166 apart. Five fit, the fifth ending at -210 + 664 + 75
            // = 529 in the row; a sixth would run under the Keys button, whose left edge is at
            // 530.
            var k = (p - AssistSettings.SmallestUiScale) / AssistSettings.UiScaleStep;
            // The applied action reads the percentage back from the settings and does not use p,
            // so the choice must be stored before it runs. It then divides by 100, as the
            // interface scale is a factor: 125 would become 1.25.
            Chip(scaleRow, p + " %", new Vector2(-210 + (k * 166), 0), 150, new StoredChoiceHandler
            {
                key = StoreKeys.UiScalePercent,
                value = p,
                read = () => AssistSettings.UiScalePercent(engine.Settings),
                applied = () => engine.Systems.GetOrAdd<UiSystem>().InterfaceScale = AssistSettings.UiScalePercent(engine.Settings) / 100f,
                selectedColor = MenuPopups.SelectedQuality,
            });
        }

        var paletteRow = card.CreateChild(PaletteRowName).Place(new Vector2(0.5f, 1), new Vector2(-120, -830), new Vector2(AssistsSize.X - 360, 78), new Vector2(0.5f, 0.5f));
        GameUi.Label(card, "Bay Colour Label", "Parking bay", 36, new Vector2(0.5f, 1), new Vector2(left + 170, -830), new Vector2(340, 60), GameUi.Ink, TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        for (var p = 0; p < PaletteNames.Length; p++)
        {
            // No applied action is given, unlike the interface size: this page does not repaint a
            // bay itself. Chips are 200 wide and 216 apart, which leaves the same gap of 16 as in
            // the row above.
            var chip = Chip(paletteRow, PaletteNames[p], new Vector2(-255 + (p * 216), 0), 200, new StoredChoiceHandler
            {
                key = StoreKeys.BayPalette,
                value = p,
                read = () => AssistSettings.BayPalette(engine.Settings),
                selectedColor = MenuPopups.SelectedQuality,
            });
            // A swatch of the bay's paint in that palette, so the choice shows rather than tells.
            var swatch = chip.CreateChild("Swatch").Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(36, 36), new Vector2(0.5f, 0.5f));
            swatch.AddImage(GameUi.Disc(cache), MenuPopups.ChipInk).RaycastTarget = false;
            swatch.CreateChild("Paint").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26), new Vector2(0.5f, 0.5f))
                .AddImage(GameUi.Disc(cache), p == AssistSettings.ColourBlindPalette ? Materials.ColourBlindBayPaint : Textures.PaintYellow).RaycastTarget = false;
            // The swatch ends 58 from the chip's left edge (40 + 18), so the text is inset by 60
            // to clear it. The lookup relies on Chip naming its text child "Label".
            chip.SceneObject.FindChild("Label")!.GetComponent<RectTransform>()!.Inset(60, 0, 14, 0);
        }

        GameUi.Label(card, "Bay Colour Note", "Blue reads for red-green colour blindness.", 26, new Vector2(0.5f, 1), new Vector2(175, -830), new Vector2(340, 70), GameUi.Muted, TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        // Placed at -787, halfway between the two accessibility rows at -744 and -830, with its
        // right edge at 550 + 140 = 690 to mirror the left margin.
        var keys = GameUi.PillButton(card, KeysButtonName, "Keys", GameUi.Accent, new Vector2(0.5f, 1), new Vector2((AssistsSize.X / 2f) - 200, -787), new Vector2(280, 96), IconKind.Gear);
        keys.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        keys.OnClick.AddPersistentListener(() => Open(GamePopups.Keys));
        return panel;
    }

    /// <summary>
    /// Builds one clickable row per action and leaves the capturing of keys to a KeyBindingsPanel
    /// on the card. Image, text and action share one index, so the arrays must keep the order of
    /// KeyBindings.Actions.
    /// </summary>
    public static RectTransform Keys(RectTransform parent)
    {
        var cache = parent.Engine.Content;
        var (panel, card) = StackedCard(parent, "Keys Popup", KeysSize);
        GameUi.Label(card, "Headline", "Keys", 64, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(800, 80), GameUi.Ink, bold: true);
        GameUi.Label(card, "Hint", "Click an action, then press its new key. Esc stays the back key.", 30, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(900, 44), GameUi.Muted);
        var back = Close(panel, card);

        var actions = KeyBindings.Actions;
        var images = new Image?[actions.Length];
        var texts = new Text?[actions.Length];
        // Created before the rows because their click listeners call it. Its arrays and message
        // are filled in after the loop, while the popup is still hidden.
        var logic = card.SceneObject.AddComponent(new KeyBindingsPanel { backButton = back, rowColor = RowColor, waitingColor = GameUi.Accent });
        const float RowHeight = 66f;
        var chip = ContentKit.RoundedPanel(cache, 128, 64, 30, new Color(0.90f, 0.93f, 0.98f));
        for (var i = 0; i < actions.Length; i++)
        {
            // A fresh local in each pass, so each row's listener captures its own action;
            // capturing i would leave them all with its final value.
            var action = actions[i];
            // Rows are 74 apart, so row 7 is centred at -214 - 518 = -732 and ends at -765. The
            // Defaults button begins at -822, so a ninth row, ending at -839, would run into it.
            var row = card.CreateChild(KeyRowPrefix + action).Place(new Vector2(0.5f, 1), new Vector2(0, -214 - (i * (RowHeight + 8f))), new Vector2(KeysSize.X - 140, RowHeight), new Vector2(0.5f, 0.5f));
            images[i] = row.AddImage(GameUi.Pill(cache), RowColor);
            GameUi.Label(row, "Action", KeyBindings.Label(action), 34, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(520, 56), GameUi.Ink, TextAnchor.MiddleLeft);
            var key = row.CreateChild("Key").Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(280, 56));
            key.AddImage(chip, Color.White).RaycastTarget = false;
            // Starts empty, since this method writes no key names; the text is handed to the panel
            // through keyTexts.
            texts[i] = key.CreateChild("Label").Stretch().AddText(string.Empty, 30, TextAnchor.MiddleCenter, MenuPopups.ChipInk);
            texts[i]!.FontStyle = FontStyle.Bold;
            texts[i]!.RaycastTarget = false;
            var button = row.SceneObject.AddComponent<Button>();
            button.TargetGraphic = images[i];
            // The button's own tinting is off, which leaves the row's colour to the panel and its
            // rowColor and waitingColor.
            button.Transition = Transition.None;
            button.OnClick.AddPersistentListener(() => logic.beginCapture(action));
        }

        logic.rowImages = images;
        logic.keyTexts = texts;
        logic.message = GameUi.Label(card, MessageName, "A key another action holds swaps with it.", 28, new Vector2(0.5f, 0), new Vector2(-170, 76), new Vector2(620, 76), GameUi.Gold, TextAnchor.MiddleLeft);
        logic.message.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var defaults = GameUi.PillButton(card, DefaultsButtonName, "Defaults", GameUi.Neutral, new Vector2(0.5f, 0), new Vector2((KeysSize.X / 2f) - 200, 76), new Vector2(300, 84), IconKind.Reset);
        defaults.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        defaults.OnClick.AddPersistentListener(logic.resetAll);
        return panel;
    }

    /// <summary>Opens popup <paramref name="index"/> over the one shown, with the click sound (and no advert: it is a page of the settings).</summary>
    internal static void Open(int index)
    {
        // Either call is skipped when its manager has no instance, so a click then does nothing
        // instead of failing.
        ZKAudioManager.instance?.playButtonSFX();
        ZKGlobalCanvasManager.instance?.showPopup(index);
    }

    /// <summary>The pill that opens the assists page, in the top left corner of the settings and the pause popups (the close button's place on the right).</summary>
    internal static Button AssistsButton(RectTransform card)
    {
        var button = GameUi.PillButton(card, AssistsButtonName, "Assists", GameUi.Accent, new Vector2(0, 1), new Vector2(34, -34), new Vector2(270, 84), IconKind.SteeringWheel);
        button.OnClick.AddPersistentListener(() => Open(GamePopups.Assists));
        return button;
    }

    /// <summary>A hidden popup over another, its card fitted to the screen: closing it leaves the popup under it open.</summary>
    private static (RectTransform Panel, RectTransform Card) StackedCard(RectTransform parent, string name, Vector2 size)
    {
        // Created inactive, so building a page shows nothing until its popup is opened.
        var panel = parent.CreateChild(name, active: false).Stretch();
        GameUi.Veil(panel, "Veil", 0.35f);
        var card = panel.CreateChild("Card").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Opaque, unlike the other cards: the popup under it must not show through.
        card.AddImage(GameUi.Panel(parent.Engine.Content), GameUi.Card.WithAlpha(1f));
        card.SceneObject.AddComponent<FitToScreen>();
        // No close button is given here, because Close connects the card's button to StackedPopup.
        panel.SceneObject.AddComponent(new ZKPopupPanel { audioClipIndex = GameSounds.PopupEffect, closeButton = null });
        // Has to be on the panel before Close runs, which fetches it without a null check.
        panel.SceneObject.AddComponent<StackedPopup>();
        return (panel, card);
    }

    /// <summary>The round close button at the card's top right: closes this popup only, and Esc presses it.</summary>
    private static BackKeyButton Close(RectTransform panel, RectTransform card)
    {
        // Returns the back key component so that Keys can pass it to its panel; Assists has no use
        // for it and drops it.
        var close = GameUi.RoundButton(card, MenuPopups.CloseButtonName, IconKind.Cross, GameUi.Neutral, new Vector2(1, 1), new Vector2(-34, -34), 84, 0.42f).SceneObject.AddComponent<Button>();
        close.OnClick.AddPersistentListener(panel.SceneObject.GetComponent<StackedPopup>()!.close);
        return close.SceneObject.AddComponent<BackKeyButton>();
    }

    /// <summary>
    /// The object keeps the title as written while the text is put in capitals: "Driving aids"
    /// gives the object "Driving aids Heading" and the text "DRIVING AIDS". The invariant form
    /// keeps the capitals the same under any system language.
    /// </summary>
    private static void Section(RectTransform card, string title, float y, float width) =>
        GameUi.Label(card, title + " Heading", title.ToUpperInvariant(), 30, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(width, 44), GameUi.Gold, TextAnchor.MiddleLeft, bold: true);

    /// <summary>A switch row: the assist's name on the left, the switch and its state word on the right; the whole row is the button.</summary>
    private static void SwitchRow(RectTransform card, AssistSwitch assist, Vector2 centre, Vector2 size)
    {
        var cache = card.Engine.Content;
        var row = card.CreateChild(SwitchRowPrefix + assist.Label).Place(new Vector2(0.5f, 1), centre, size, new Vector2(0.5f, 0.5f));
        var image = row.AddImage(GameUi.Pill(cache), RowColor);
        GameUi.Label(row, "Label", assist.Label, 34, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(size.X - 240, 56), GameUi.Ink, TextAnchor.MiddleLeft);
        // The word "On", like the track's Go colour and the centred knob below, is just a starting
        // look; the handler gets all three along with the assist's key.
        var state = GameUi.Label(row, "State", "On", 28, new Vector2(1, 0.5f), new Vector2(-146, 0), new Vector2(70, 50), GameUi.Muted, TextAnchor.MiddleRight, bold: true);
        var track = row.CreateChild("Track").Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(112, 54));
        var trackImage = track.AddImage(GameUi.Pill(cache), GameUi.Go);
        trackImage.RaycastTarget = false;
        var knob = track.CreateChild("Knob").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44), new Vector2(0.5f, 0.5f));
        knob.AddImage(GameUi.Disc(cache), Color.White).RaycastTarget = false;
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Transition.None;
        // A knob 28 off centre reaches 28 + 22 = 50 of the track's half width of 56, leaving a rim
        // of 6, close to the 5 above and below it. Resizing the track or the knob calls for a new
        // travel.
        row.SceneObject.AddComponent(new AssistSwitchHandler
        {
            key = assist.Key,
            track = trackImage,
            knob = knob,
            state = state,
            onColor = GameUi.Go,
            offColor = SwitchOff,
            knobTravel = 28f,
        });
    }

    /// <summary>A near-white chip with dark ink in the look of the quality chips; its handler stores the choice and tints it.</summary>
    private static RectTransform Chip(RectTransform row, string label, Vector2 position, float width, StoredChoiceHandler handler)
    {
        var cache = row.Engine.Content;
        var chip = ContentKit.RoundedPanel(cache, 128, 64, 30, new Color(0.90f, 0.93f, 0.98f));
        // The chip's object is named after its visible label, so labels within one row should
        // differ if a chip is to be found by name.
        var rt = row.CreateChild(label).Place(new Vector2(0.5f, 0.5f), position, new Vector2(width, 74));
        var image = rt.AddImage(chip, Color.White);
        var text = rt.CreateChild("Label").Stretch().AddText(label, 30, TextAnchor.MiddleCenter, MenuPopups.ChipInk);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Transition.None;
        // Each chip needs a handler instance of its own, as it carries that chip's value; the
        // caller builds it and this method attaches it to the object that holds the button and the
        // image.
        rt.SceneObject.AddComponent(handler);
        return rt;
    }
}
