/*
 * Builds the settings, not-enough-coins and quit popups as trees of UI objects. Each builder gets
 * a panel and a card from GamePopups.Card, fills the card, hands the panel's ZKPopupPanel the
 * button that closes it, and returns the panel. What the controls do lies in the handler
 * components attached to them, so the builders only wire these up and keep no state between calls.
 * Elements are placed by fixed offsets from the card's edges, with no automatic layout: a new row
 * means moving its neighbours and perhaps enlarging the card.
 */
using System.Numerics;
using Curbside.Content;
using Curbside.Driving;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;
using Curbside.Scenes.Game;
using Curbside.Ui;

namespace Curbside.Scenes.Menu;

/// <summary>
/// The menus' popups of the global canvas, in the look of the game's result popups: 1 the settings
/// (graphics quality, music and sound volumes, and the row kept for the control type), 2 not enough
/// coins, 3 the quit question. Each closes through its <see cref="ZKPopupPanel"/> and marks its
/// back-key button.
/// </summary>
internal static class MenuPopups
{
    /// <summary>
    /// Shared by the cross on the settings popup and the OK button on the coins popup, so a search
    /// by this name has to start inside the right popup.
    /// </summary>
    public const string CloseButtonName = "CloseButton";

    public const string QualityRowName = "Quality Row";

    /// <summary>The row of the control-type buttons (arrows, wheel, tilt), on the settings and the pause popups.</summary>
    public const string ControlTypeRowName = "Control Type Row";

    /// <summary>The control-type buttons' names, by <see cref="ControlType"/>.</summary>
    public static readonly string[] ControlTypeNames = ["Arrows", "Wheel", "Tilt"];

    public const string MusicSliderName = "Music Slider";

    public const string SoundSliderName = "Sound Slider";

    public const string YesButtonName = "YesButton";

    /// <summary>The not-enough-coins popup's offer of coins for a rewarded video.</summary>
    public const string VideoCoinsButtonName = "VideoCoinsButton";

    public const string NoButtonName = "NoButton";

    /// <summary>The chips' tint when their level is the stored one: over their near-white fill it reads as the game's gold.</summary>
    public static readonly Color SelectedQuality = GameUi.Gold;

    /// <summary>
    /// Dark ink for whatever is drawn on the chips, labels and steering glyphs alike; it has to
    /// stay legible on both the near-white fill and the gold tint.
    /// </summary>
    internal static readonly Color ChipInk = new(0.09f, 0.12f, 0.19f);

    /// <summary>
    /// The position in this array is the level given to QualityButtonHandler, so reordering the
    /// names changes what each chip selects. The texts also serve as the chips' object names.
    /// </summary>
    private static readonly string[] QualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    /// <summary>
    /// Lays the card out from top to bottom: headline, quality chips, two volume sliders, steering
    /// chips. Offsets are negative because they run down from the card's top edge. The last row is
    /// centred at -818 and 96 high, so it ends at -866 on a card 960 high.
    /// </summary>
    public static RectTransform Settings(RectTransform parent)
    {
        var cache = parent.Engine.Content;
        var (panel, card) = GamePopups.Card(parent, "Settings Popup", new Vector2(1180, 960), GameSounds.PopupEffect);
        // Place without a pivot uses the anchor as pivot, so these offsets give top edges, not
        // centres. The disc's centre is at -86 - 52 = -138 and the gear's at -106 - 32 = -138,
        // which keeps the gear in the middle; resizing either one means moving it too.
        card.CreateChild("Badge").Place(new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(104, 104)).AddImage(GameUi.Disc(cache), GameUi.Accent).RaycastTarget = false;
        card.CreateChild("Gear").Place(new Vector2(0.5f, 1), new Vector2(0, -106), new Vector2(64, 64)).AddImage(GameUi.Icon(cache, IconKind.Gear), GameUi.Ink).RaycastTarget = false;
        GameUi.Label(card, "Headline", "Settings", 68, new Vector2(0.5f, 1), new Vector2(0, -186), new Vector2(900, 84), GameUi.Ink, bold: true);

        // RoundButton gives back only the element, without a Button, so one is added here;
        // PillButton, used on the other popups, returns its Button ready made.
        var close = GameUi.RoundButton(card, CloseButtonName, IconKind.Cross, GameUi.Neutral, new Vector2(1, 1), new Vector2(-34, -34), 84, 0.42f).SceneObject.AddComponent<Button>();
        // The component is fetched from the panel, not the card, and must already be there when
        // Card returns, or this line throws.
        panel.SceneObject.GetComponent<ZKPopupPanel>()!.closeButton = close;
        close.SceneObject.AddComponent<BackKeyButton>();
        AssistPopups.AssistsButton(card);

        Section(card, "Graphics", -270);
        var row = card.CreateChild(QualityRowName).Place(new Vector2(0.5f, 1), new Vector2(0, -336), new Vector2(1060, 78));
        // One panel image serves all six chips. The near-white is part of the image itself and the
        // Image colour starts as plain white, which leaves that colour free for the handler's
        // tint.
        var chip = ContentKit.RoundedPanel(cache, 128, 64, 30, new Color(0.90f, 0.93f, 0.98f));
        const float Width = 164f;
        const float Gap = 15f;
        for (var i = 0; i < QualityNames.Length; i++)
        {
            // Spreads the chips evenly about the row's centre. With six names the middle index is
            // 2.5 and the step 179, so x runs from -447.5 to 447.5. Together they take 6 * 164 + 5
            // * 15 = 1059 of the row's 1060; a seventh name would need narrower chips.
            var x = (i - ((QualityNames.Length - 1) / 2f)) * (Width + Gap);
            var rt = row.CreateChild(QualityNames[i]).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(Width, 78));
            var image = rt.AddImage(chip, Color.White);
            var text = rt.CreateChild("Label").Stretch().AddText(QualityNames[i], 30, TextAnchor.MiddleCenter, ChipInk);
            text.FontStyle = FontStyle.Bold;
            text.RaycastTarget = false;
            var button = rt.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            // The handler tints the chip itself; a press must not fight it with the button's own tint.
            button.Transition = Transition.None;
            rt.SceneObject.AddComponent(new QualityButtonHandler { level = i, selectedColor = SelectedQuality });
        }

        GameUi.Label(card, "Quality Note", "Ultra's smoother edges (multisampling) take effect the next time Curbside starts.", 28, new Vector2(0.5f, 1), new Vector2(0, -424), new Vector2(1060, 44), GameUi.Muted);

        Section(card, "Sound", -500);
        Volume(card, "Music", MusicSliderName, ZKAudioClipType.background, -566);
        Volume(card, "Effects", SoundSliderName, ZKAudioClipType.soundEffects, -650);

        Section(card, "Driving", -728);
        ControlTypeRow(card, new Vector2(0, -818), 1060f, 240f);
        return panel;
    }

    /// <summary>
    /// The reward of 250 coins is written three times here: in the hint's text, on the video button
    /// and in RewardedCoins. Change them together, and keep the hint in step with what a won level
    /// really pays.
    /// </summary>
    public static RectTransform NotEnoughCoins(RectTransform parent)
    {
        var cache = parent.Engine.Content;
        var (panel, card) = GamePopups.Card(parent, "Not Enough Coins Popup", new Vector2(1020, 720), GameSounds.FailEffect);
        card.CreateChild("Badge").Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(130, 130)).AddImage(GameUi.Icon(cache, IconKind.Coin), GameUi.Gold).RaycastTarget = false;
        GameUi.Label(card, "Headline", "Not enough coins", 72, new Vector2(0.5f, 1), new Vector2(0, -228), new Vector2(900, 90), GameUi.Ink, bold: true);
        GameUi.Label(card, "Hint", "Park to earn more: every level won pays 250 coins.", 34, new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(900, 50), GameUi.Muted);
        var balance = card.CreateChild("Balance").Place(new Vector2(0.5f, 1), new Vector2(0, -416), new Vector2(300, 80));
        balance.AddImage(GameUi.Pill(cache), new Color(0, 0, 0, 0.35f)).RaycastTarget = false;
        balance.CreateChild("Coin").Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(56, 56)).AddImage(GameUi.Icon(cache, IconKind.Coin), GameUi.Gold).RaycastTarget = false;
        GameUi.Label(balance, "Amount", "0", 46, new Vector2(0.5f, 0.5f), new Vector2(34, 0), new Vector2(200, 70), GameUi.Gold, bold: true).SceneObject.AddComponent<UserStatsItemHandler>();

        // Or a rewarded video for a level's worth of coins.
        var notice = GameUi.Label(card, "Video Notice", string.Empty, 30, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(940, 44), GameUi.Gold);
        var video = GameUi.PillButton(card, VideoCoinsButtonName, "+250 for a video", GameUi.Accent, new Vector2(0.5f, 0), new Vector2(-200, 86), new Vector2(460, 92), IconKind.Camera);
        video.SceneObject.AddComponent<Ads.RewardedVideo>();
        // A click runs watch on the RewardedCoins component added in this same statement. The
        // notice label is created earlier because the component is given it for its messages.
        video.OnClick.AddPersistentListener(video.SceneObject.AddComponent(new Ads.RewardedCoins { coins = 250, noticeText = notice }).watch);
        var ok = GameUi.PillButton(card, CloseButtonName, "OK", GameUi.Go, new Vector2(0.5f, 0), new Vector2(250, 86), new Vector2(300, 92), IconKind.Check);
        panel.SceneObject.GetComponent<ZKPopupPanel>()!.closeButton = ok;
        ok.SceneObject.AddComponent<BackKeyButton>();
        return panel;
    }

    /// <summary>
    /// Staying is the closing action, so the back key lands on the harmless answer. Leaving takes a
    /// press on the other button, the only one here with an Exit action.
    /// </summary>
    public static RectTransform Quit(RectTransform parent)
    {
        var cache = parent.Engine.Content;
        var (panel, card) = GamePopups.Card(parent, "Quit Popup", new Vector2(1020, 560), GameSounds.PopupEffect);
        card.CreateChild("Badge").Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(110, 110)).AddImage(GameUi.Disc(cache), GameUi.Stop).RaycastTarget = false;
        card.CreateChild("Home").Place(new Vector2(0.5f, 1), new Vector2(0, -117), new Vector2(60, 60)).AddImage(GameUi.Icon(cache, IconKind.Home), GameUi.Ink).RaycastTarget = false;
        GameUi.Label(card, "Headline", "Leave Curbside?", 72, new Vector2(0.5f, 1), new Vector2(0, -206), new Vector2(900, 90), GameUi.Ink, bold: true);
        GameUi.Label(card, "Hint", "Your coins, cars and unlocked levels are saved.", 34, new Vector2(0.5f, 1), new Vector2(0, -306), new Vector2(900, 50), GameUi.Muted);

        var no = GameUi.PillButton(card, NoButtonName, "Stay", GameUi.Go, new Vector2(0.5f, 0), new Vector2(-172, 86), new Vector2(320, 92), IconKind.Play);
        panel.SceneObject.GetComponent<ZKPopupPanel>()!.closeButton = no;
        no.SceneObject.AddComponent<BackKeyButton>();
        var yes = GameUi.PillButton(card, YesButtonName, "Quit", GameUi.Stop, new Vector2(0.5f, 0), new Vector2(172, 86), new Vector2(320, 92), IconKind.Cross);
        yes.SceneObject.AddComponent(new ZKButton { type = ZKButtonType.Exit });
        return panel;
    }

    /// <summary>
    /// "Steering" and the three control-type chips (arrows, wheel, tilt) in the look of the quality row:
    /// near-white chips with dark ink, the stored choice tinted gold. <paramref name="position"/> is the
    /// row's centre below the top of <paramref name="card"/>.
    /// </summary>
    internal static RectTransform ControlTypeRow(RectTransform card, Vector2 position, float width, float chipWidth)
    {
        var cache = card.Engine.Content;
        var row = card.CreateChild(ControlTypeRowName).Place(new Vector2(0.5f, 1), position, new Vector2(width, 96), new Vector2(0.5f, 0.5f));
        // The label gets what the chips and the two gaps between them leave over: on the settings
        // popup 1060 - 3 * 240 - 40 = 300. The 3 and the 40 are written out, so they must follow
        // the number of names and Gap.
        GameUi.Label(row, "Label", "Steering", 38, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width - (3 * chipWidth) - 40, 60), GameUi.Ink, TextAnchor.MiddleLeft);
        var chip = ContentKit.RoundedPanel(cache, 128, 64, 30, new Color(0.90f, 0.93f, 0.98f));
        const float Gap = 20f;
        for (var i = 0; i < ControlTypeNames.Length; i++)
        {
            // Right-aligned: the chips end where the sliders above them end.
            var x = -((ControlTypeNames.Length - 1 - i) * (chipWidth + Gap));
            // Offsets count back from the row's right edge: with chips 240 wide they are -520,
            // -260 and 0. The chips then span 3 * 240 + 2 * 20 = 760, the same width as the volume
            // sliders.
            var rt = row.CreateChild(ControlTypeNames[i]).Place(new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(chipWidth, 88));
            var image = rt.AddImage(chip, Color.White);
            // The index is cast to ControlType for the glyph here and for the handler below, so
            // the names must stand in the order of the enum's values.
            ControlGlyph(rt, (ControlType)i);
            // The left inset of 86 clears the glyph, whose slot is centred at 52 and 64 wide and
            // so ends at 84. A chip 240 wide leaves 142 for the text.
            var text = rt.CreateChild("Label").Inset(86, 0, 12, 0).AddText(ControlTypeNames[i], 32, TextAnchor.MiddleCenter, ChipInk);
            text.FontStyle = FontStyle.Bold;
            text.RaycastTarget = false;
            var button = rt.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            // The handler tints the chip itself, as the quality chips do.
            button.Transition = Transition.None;
            rt.SceneObject.AddComponent(new ZKVehicleControlHandler { type = (ControlType)i, selectedColor = SelectedQuality });
        }

        return row;
    }

    /// <summary>The chip's picture at its left: two arrows, the wheel, or a phone held at a tilt.</summary>
    private static void ControlGlyph(RectTransform chip, ControlType type)
    {
        var cache = chip.Engine.Content;
        var slot = chip.CreateChild("Icon").Place(new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        switch (type)
        {
            case ControlType.Arrows:
                slot.CreateChild("Left").Place(new Vector2(0.5f, 0.5f), new Vector2(-15, 0), new Vector2(38, 38), new Vector2(0.5f, 0.5f)).AddImage(GameUi.Icon(cache, IconKind.ArrowLeft), ChipInk).RaycastTarget = false;
                slot.CreateChild("Right").Place(new Vector2(0.5f, 0.5f), new Vector2(15, 0), new Vector2(38, 38), new Vector2(0.5f, 0.5f)).AddImage(GameUi.Icon(cache, IconKind.ArrowRight), ChipInk).RaycastTarget = false;
                break;
            case ControlType.Wheel:
                slot.CreateChild("Wheel").Stretch().AddImage(GameUi.Icon(cache, IconKind.SteeringWheel), ChipInk).RaycastTarget = false;
                break;
            // Tilt lands here, and so would any type added later without a case of its own.
            default:
                var phone = slot.CreateChild("Phone").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 54), new Vector2(0.5f, 0.5f));
                phone.AddImage(ContentKit.RoundedPanel(cache, 30, 54, 7, Color.White), ChipInk).RaycastTarget = false;
                phone.LocalEulerAngles = new Vector3(0, 0, -24);
                // As a child of the phone the screen turns with it. The insets leave 22 by 38 of
                // the phone's 30 by 54, the size the panel is made at, and its colour matches the
                // chip's untinted fill.
                phone.CreateChild("Screen").Inset(4, 8, 4, 8).AddImage(ContentKit.RoundedPanel(cache, 22, 38, 3, Color.White), new Color(0.90f, 0.93f, 0.98f)).RaycastTarget = false;
                break;
        }
    }

    /// <summary>
    /// The title gives both the object's name and the shown text. Invariant upper-casing keeps the
    /// "i" in "Graphics" and "Driving" from becoming a dotted capital under a Turkish locale.
    /// </summary>
    private static void Section(RectTransform card, string title, float y) =>
        GameUi.Label(card, title + " Heading", title.ToUpperInvariant(), 30, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(1060, 44), GameUi.Gold, TextAnchor.MiddleLeft, bold: true);

    /// <summary>A volume row: its name on the left, a slider that stores and applies the volume on the right.</summary>
    private static void Volume(RectTransform card, string label, string name, ZKAudioClipType type, float y)
    {
        var cache = card.Engine.Content;
        // The label's box runs from -530 to -130 about the card's centre, while the slider starts
        // at -230. Text longer than about 300 would therefore run under the slider.
        GameUi.Label(card, label + " Label", label, 38, new Vector2(0.5f, 1), new Vector2(-330, y), new Vector2(400, 60), GameUi.Ink, TextAnchor.MiddleLeft);
        var rt = card.CreateChild(name).Place(new Vector2(0.5f, 1), new Vector2(150, y), new Vector2(760, 56));
        var pill = GameUi.Pill(cache);
        rt.CreateChild("Track").Inset(0, 16, 0, 16).AddImage(pill, new Color(0.04f, 0.06f, 0.10f));
        var fill = rt.CreateChild("FillArea").Inset(0, 16, 0, 16).CreateChild("Fill").Stretch();
        fill.AddImage(pill, GameUi.Accent).RaycastTarget = false;
        // The side insets of 28 are half the handle's width of 56, so at either end of its travel
        // the handle stops flush with the track instead of hanging over it. Change the two
        // together.
        var handle = rt.CreateChild("HandleArea").Inset(28, 0, 28, 0).CreateChild("Handle");
        handle.SizeDelta = new Vector2(56, 0);
        handle.AddImage(GameUi.Disc(cache), Color.White);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handle.SceneObject.GetComponent<Image>();
        // Sits on the same object as the Slider, which is fully wired by now; the type decides
        // whether the row governs the music or the effects.
        rt.SceneObject.AddComponent(new ZKAudioSliderHandler { type = type });
    }
}
