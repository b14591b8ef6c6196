/*
 * Builds an interactive showcase of the UI toolkit on a single canvas and supplies the behaviours
 * that make it respond. UiGalleryDemo.Build adds GalleryState first, then passes it to the section
 * builders, which register its methods as listeners and store in it the labels, fills and popup
 * those methods change. From then on control runs from a widget's event into GalleryState and back
 * out to the stored graphics. PageSnap and GalleryWheel work on their own from per-frame updates,
 * the wheel also from pointer events, and GalleryGui draws separately from the canvas.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Scenes.Demos;

/// <summary>
/// The UI gallery (<c>--demo ui</c>): every widget of the toolkit on one 1920 x 1080 canvas, usable
/// with the mouse. A panel of buttons (a click counter, a popup that opens above everything, a reset,
/// a disabled one) and a toggle; a pair of sliders driving a horizontal bar and a radial ring; a paged
/// vertical scroll view whose pages carry buttons; a steering wheel turned by dragging around it that
/// springs back; rich text with colour, size, an inline coin and a link that reports its name; and a
/// box and an icon drawn by the immediate-mode GUI pass.
/// </summary>
internal static class UiGalleryDemo
{
    public const string Name = "ui";

    /// <summary>Names of objects tests look for.</summary>
    public const string PlayButtonName = "PlayButton";
    public const string TitleName = "Title";

    /// <summary>
    /// Shared palette; most sprites are made white, so these colours tint them when an image is
    /// added.
    /// </summary>
    private static readonly Color Ink = new(0.94f, 0.96f, 1f);
    private static readonly Color Muted = new(0.70f, 0.76f, 0.88f);
    private static readonly Color PanelColor = new(0.17f, 0.21f, 0.31f);
    private static readonly Color Accent = new(0.25f, 0.56f, 0.98f);
    private static readonly Color Gold = new(1f, 0.80f, 0.25f);

    public static void Build(Scene scene)
    {
        var cache = scene.Engine.Content;
        // Shapes are drawn in white because the image colour is applied on top, letting one sprite
        // serve buttons, tracks and boxes in different colours. The coin is made in gold instead,
        // since the rich text and the GUI pass use it without giving a tint.
        var panel = ContentKit.RoundedPanel(cache, 64, 64, 18, Color.White);
        var pill = ContentKit.RoundedPanel(cache, 48, 48, 22, Color.White);
        var disc = ContentKit.Circle(cache, 64, Color.White);
        // The cache finds this sprite by its key, so a change of size or thickness should come
        // with a different key.
        var ring = ContentKit.Sprite(cache, "gallery ring", () => Sprites.Ring(256, 34, Color.White));
        var wheel = ContentKit.Icon(cache, IconKind.SteeringWheel, 256, Color.White);
        var coin = ContentKit.Icon(cache, IconKind.Coin, 64, Gold);
        var check = ContentKit.Icon(cache, IconKind.Check, 64, Color.White);
        var gradient = ContentKit.Gradient(cache, 4, 256, new Color(0.06f, 0.08f, 0.13f), new Color(0.13f, 0.17f, 0.27f));

        var canvas = scene.CreateCanvas("Gallery canvas");
        // Has to exist before any section is built, because the builders both bind its methods and
        // fill in its properties.
        var state = canvas.SceneObject.AddComponent<GalleryState>();
        var gui = canvas.SceneObject.AddComponent<GalleryGui>();
        gui.Icon = coin.Texture;

        var background = canvas.CreateChild("Background").Stretch();
        // The background covers the whole canvas and is only decoration, so it is kept out of
        // pointer hits. Being created first, it also lies behind all later siblings.
        background.AddImage(gradient).RaycastTarget = false;

        var title = canvas.CreateChild(TitleName).Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1700, 110));
        var titleText = title.AddText("Curbside UI gallery", 88, TextAnchor.MiddleCenter, Ink);
        titleText.FontStyle = FontStyle.Bold;
        titleText.Effect = TextEffect.Shadow;
        titleText.EffectDistance = new Vector2(3, -3);
        canvas.CreateChild("Subtitle").Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1700, 50))
            .AddText("Buttons, sliders, a paged scroll view, a wheel, fills and rich text - all with the mouse", 30, TextAnchor.MiddleCenter, Muted);

        // On a canvas 1920 wide the upper sections span x = 60 to 600, 640 to 1200 and 1240 to
        // 1860, with gaps of 40 and margins of 60. They end 780 below the top, and the lower row
        // starts at 800, so a change in one size affects its neighbours.
        BuildButtons(canvas, panel, pill, check, state);
        BuildSliders(canvas, panel, pill, disc, ring, state);
        BuildPages(canvas, panel, pill, state);
        BuildWheel(canvas, wheel, state);
        BuildRichText(canvas, panel, coin, state);
        BuildPopup(canvas, panel, pill, state);
    }

    // ---- sections ----

    private static void BuildButtons(Canvas canvas, Sprite panel, Sprite pill, Sprite check, GalleryState state)
    {
        var box = Section(canvas, "Buttons", panel, new Vector2(60, -220), new Vector2(540, 560));
        // Insets run left, bottom, right, top. The 146 at the bottom leaves room for the status
        // line and the sound toggle, the 100 at the top for the heading.
        var column = box.CreateChild("Column").Inset(40, 146, 40, 100);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        // The layout group takes over the width, so the 400 set by MakeButton gives way to the
        // column's 460, which is the section's 540 less 40 on either side.
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;

        var play = MakeButton(column, PlayButtonName, "Play", pill, Accent);
        play.OnClick.AddPersistentListener(state.PlayPressed);
        var options = MakeButton(column, "OptionsButton", "Options", pill, new Color(0.36f, 0.42f, 0.58f));
        options.OnClick.AddPersistentListener(state.TogglePopup);
        var reset = MakeButton(column, "ResetButton", "Reset", pill, new Color(0.36f, 0.42f, 0.58f));
        reset.OnClick.AddPersistentListener(state.Reset);
        var disabled = MakeButton(column, "DisabledButton", "Disabled", pill, new Color(0.36f, 0.42f, 0.58f));
        disabled.Interactable = false;
        // The caption is a separate graphic, so it is dimmed by hand to match the button's
        // disabled state.
        disabled.GetComponentInChildren<Text>()!.Color = Muted.WithAlpha(0.6f);

        var status = box.CreateChild("Status").Place(new Vector2(0, 0), new Vector2(40, 104), new Vector2(460, 44), new Vector2(0, 0.5f));
        // Starts with the same words that GalleryState.Reset writes; keep the two texts alike.
        state.Status = status.AddText("Play: not clicked yet", 30, TextAnchor.MiddleLeft, Muted);

        var toggleRow = box.CreateChild("SoundToggle").Place(new Vector2(0, 0), new Vector2(40, 24), new Vector2(460, 48), new Vector2(0, 0));
        // A fully transparent image gives the whole row, caption and gaps included, a surface the
        // pointer can hit, so a click need not land on the small box.
        toggleRow.AddImage(null, Color.Clear);
        var boxRt = toggleRow.CreateChild("Box").Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44), new Vector2(0, 0.5f));
        boxRt.AddImage(pill, new Color(0.36f, 0.42f, 0.58f));
        var mark = boxRt.CreateChild("Check").Inset(6, 6, 6, 6).AddImage(check, Ink);
        mark.RaycastTarget = false;
        toggleRow.CreateChild("Label").Inset(60, 0, 0, 0).AddText("Sound", 30, TextAnchor.MiddleLeft, Ink);
        var toggle = toggleRow.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxRt.SceneObject.GetComponent<Image>();
        toggle.Graphic = mark;
        // Set before the listener is added, so the starting state is not reported as if the user
        // had switched it.
        toggle.IsOn = true;
        toggle.OnValueChanged.AddPersistentListener(state.SoundToggled);
    }

    private static void BuildSliders(Canvas canvas, Sprite panel, Sprite pill, Sprite disc, Sprite ring, GalleryState state)
    {
        var box = Section(canvas, "Sliders and fills", panel, new Vector2(640, -220), new Vector2(560, 560));

        // Kept in the state because its text is rewritten each time the slider moves.
        state.MusicLabel = box.CreateChild("MusicLabel").Place(new Vector2(0, 1), new Vector2(40, -100), new Vector2(480, 40), new Vector2(0, 1))
            .AddText("Music", 30, TextAnchor.MiddleLeft, Ink);
        var music = MakeSlider(box, "MusicSlider", new Vector2(40, -150), pill, disc);
        music.Value = 0.75f;
        music.OnValueChanged.AddPersistentListener(state.MusicChanged);

        state.EffectsLabel = box.CreateChild("EffectsLabel").Place(new Vector2(0, 1), new Vector2(40, -210), new Vector2(480, 40), new Vector2(0, 1))
            .AddText("Effects", 30, TextAnchor.MiddleLeft, Ink);
        var effects = MakeSlider(box, "EffectsSlider", new Vector2(40, -260), pill, disc);
        effects.WholeNumbers = true;
        // The range is widened before the value is assigned, so that 6 lies inside it.
        // GalleryState.EffectsChanged divides by the same 10, so the two have to change together.
        effects.MaxValue = 10;
        effects.Value = 6;
        effects.OnValueChanged.AddPersistentListener(state.EffectsChanged);

        // Made at exactly the bar's size, 220 x 36, so the rounded ends are not distorted when the
        // sprite is drawn whole or partly filled.
        var capsule = ContentKit.RoundedPanel(canvas.Engine.Content, 220, 36, 18, Color.White);
        var barBack = box.CreateChild("Bar").Place(new Vector2(0, 1), new Vector2(40, -340), new Vector2(220, 36), new Vector2(0, 1));
        barBack.AddImage(capsule, new Color(0.10f, 0.13f, 0.20f)).Type = ImageType.Simple;
        var bar = barBack.CreateChild("Fill").Stretch().AddImage(capsule, new Color(0.30f, 0.85f, 0.55f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = (int)OriginHorizontal.Left;
        state.Bar = bar;

        var dial = box.CreateChild("Dial").Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(200, 200), new Vector2(1, 0));
        dial.AddImage(ring, new Color(0.10f, 0.13f, 0.20f));
        var radial = dial.CreateChild("Fill").Stretch().AddImage(ring, Gold);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        // The ring fills clockwise from the top: the starting effects value of 6 gives 0.6, a
        // little past the lower left.
        radial.FillOrigin = (int)Origin360.Top;
        radial.FillClockwise = true;
        state.Radial = radial;
        state.RadialLabel = dial.CreateChild("Percent").Stretch().AddText("60%", 40, TextAnchor.MiddleCenter, Ink);

        box.CreateChild("BarCaption").Place(new Vector2(0, 0), new Vector2(40, 150), new Vector2(260, 40), new Vector2(0, 0))
            .AddText("Bar: music", 26, TextAnchor.MiddleLeft, Muted);
        box.CreateChild("DialCaption").Place(new Vector2(0, 0), new Vector2(40, 100), new Vector2(260, 40), new Vector2(0, 0))
            .AddText("Ring: effects", 26, TextAnchor.MiddleLeft, Muted);

        // The sliders got their values before their listeners, so the handlers are called once by
        // hand to bring labels and fills into line: "Music 75%", "Effects 6 / 10" and "60%". This
        // has to follow the assignments to state above, since the handlers skip whatever is still
        // null.
        state.MusicChanged(music.Value);
        state.EffectsChanged(effects.Value);
    }

    private static void BuildPages(Canvas canvas, Sprite panel, Sprite pill, GalleryState state)
    {
        const int pages = 6;
        const float pageHeight = 380;
        var box = Section(canvas, "Paged list", panel, new Vector2(1240, -220), new Vector2(620, 560));

        var view = box.CreateChild("ScrollView").Inset(30, 70, 30, 100);
        view.AddImage(null, new Color(0.10f, 0.13f, 0.20f));
        view.SceneObject.AddComponent<RectMask>();
        var content = view.CreateChild("Content");
        // The content hangs from the top edge and stretches across the view, so its anchored Y is
        // 0 on the first page and grows by 380 for each page scrolled down. PageSnap depends on
        // exactly this.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Six pages of 380 make the content 2280 tall; the width of 0 means no difference from the
        // stretched anchors.
        content.SizeDelta = new Vector2(0, pages * pageHeight);
        content.AnchoredPosition = Vector2.Zero;

        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Elastic;

        for (var i = 0; i < pages; i++)
        {
            var n = i + 1;
            var card = content.CreateChild($"Page{n}");
            card.AnchorMin = new Vector2(0, 1);
            card.AnchorMax = new Vector2(1, 1);
            card.Pivot = new Vector2(0.5f, 1);
            card.SizeDelta = new Vector2(-40, pageHeight - 40);
            // Each card is 340 tall inside its 380 slot, leaving 20 above and below. The second
            // card, for example, starts at -400 and ends at -740.
            card.AnchoredPosition = new Vector2(0, -20 - (i * pageHeight));
            // The float divisor keeps the fraction from being cut to a whole number, so it runs
            // from 0 on the first card to 1 on the last. With a single page it would divide zero
            // by zero.
            card.AddImage(panel, Color.Lerp(new Color(0.22f, 0.30f, 0.48f), new Color(0.38f, 0.22f, 0.44f), i / (pages - 1f)));
            card.CreateChild("Title").Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(480, 70), new Vector2(0.5f, 1))
                .AddText($"Level {n}", 56, TextAnchor.MiddleCenter, Ink).FontStyle = FontStyle.Bold;
            card.CreateChild("About").Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(480, 90), new Vector2(0.5f, 1))
                .AddText("Drag or wheel to turn the page; the list settles on the nearest one.", 26, TextAnchor.UpperCenter, Muted);
            var go = MakeButton(card, $"PlayLevel{n}", $"Play level {n}", pill, Accent);
            // Overrides the default size and placement from MakeButton, as no layout group
            // arranges the cards.
            go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(340, 80), new Vector2(0.5f, 0));
            var level = n;
            // The lambda captures a variable declared inside the loop body, so each button keeps
            // its own number. Capturing i would make them all report 6, its value after the loop.
            go.OnClick.AddPersistentListener(() => state.LevelPressed(level));
        }

        var indicator = box.CreateChild("PageLabel").Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(400, 40), new Vector2(0.5f, 0))
            .AddText("Page 1 / 6", 28, TextAnchor.MiddleCenter, Muted);
        var snap = view.SceneObject.AddComponent<PageSnap>();
        // Page count and height come from the same constants that laid out the cards; other values
        // would make the list settle between cards.
        snap.Scroll = scroll;
        snap.Pages = pages;
        snap.PageHeight = pageHeight;
        snap.Label = indicator;
    }

    private static void BuildWheel(Canvas canvas, Sprite wheelSprite, GalleryState state)
    {
        var area = canvas.CreateChild("WheelArea").Place(Vector2.Zero, new Vector2(60, 30), new Vector2(540, 250), Vector2.Zero);
        // The pivot is in the middle so that GalleryWheel turns the sprite on the spot. At 230
        // wide and centred at 130 it ends at 245, clear of the label that starts at 270.
        var wheel = area.CreateChild("Wheel").Place(new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(230, 230), new Vector2(0.5f, 0.5f));
        wheel.AddImage(wheelSprite, Ink);
        var label = area.CreateChild("WheelLabel").Place(new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(270, 120), new Vector2(0, 0.5f))
            .AddText("Drag around\nthe wheel", 30, TextAnchor.MiddleLeft, Muted);
        var turner = wheel.SceneObject.AddComponent<GalleryWheel>();
        turner.Label = label;
        _ = state;
    }

    private static void BuildRichText(Canvas canvas, Sprite panel, Sprite coin, GalleryState state)
    {
        var box = canvas.CreateChild("RichTextPanel").Place(new Vector2(0, 0), new Vector2(640, 30), new Vector2(1220, 250), Vector2.Zero);
        box.AddImage(panel, PanelColor);
        var rt = box.CreateChild("RichText").Inset(30, 70, 30, 20);
        var rich = rt.SceneObject.AddComponent<RichText>();
        rich.FontSize = 34;
        rich.Color = Ink;
        rich.Alignment = TextAnchor.UpperLeft;
        rich.LineSpacing = 1.1f;
        // The name has to match the sprite tag in the markup below, and is registered before the
        // text that uses it is set.
        rich.SetInlineSprite("coin", coin);
        rich.Value = "<b>Rich text</b> with <color=#ffd54a>colour</color>, <size=48>size</size>, <i>slant</i>, a coin <sprite name=coin> "
            + "inline and a <link=privacy><color=#6cb4ff>privacy policy</color></link> link; press it.";
        // The handler receives the name written in the link tag, so pressing this one shows "Link
        // clicked: privacy".
        rich.OnLinkClick.AddPersistentListener(state.LinkClicked);
        state.LinkLabel = box.CreateChild("LinkLabel").Place(Vector2.Zero, new Vector2(30, 16), new Vector2(1100, 44), Vector2.Zero)
            .AddText("No link clicked yet", 28, TextAnchor.MiddleLeft, Muted);
    }

    private static void BuildPopup(Canvas canvas, Sprite panel, Sprite pill, GalleryState state)
    {
        // Starts inactive, and GalleryState reads that active flag to decide whether the next
        // toggle opens or closes it.
        var popup = canvas.CreateChild("OptionsPopup", active: false).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420));
        popup.AddImage(panel, new Color(0.26f, 0.31f, 0.45f));
        var title = popup.CreateChild("Title").Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(700, 70), new Vector2(0.5f, 1))
            .AddText("Options", 52, TextAnchor.MiddleCenter, Ink);
        title.FontStyle = FontStyle.Bold;
        popup.CreateChild("Body").Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(660, 140), new Vector2(0.5f, 1))
            .AddText("A panel activated and moved to the last place among its siblings, so it draws above everything.", 30, TextAnchor.UpperCenter, Muted);
        var close = MakeButton(popup, "CloseButton", "Close", pill, Accent);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(300, 84), new Vector2(0.5f, 0));
        // Bound to the same method as the Options button; since it flips the state, either button
        // can close the popup.
        close.OnClick.AddPersistentListener(state.TogglePopup);
        state.Popup = popup.SceneObject;
    }

    // ---- pieces ----

    private static RectTransform Section(Canvas canvas, string heading, Sprite panel, Vector2 topLeft, Vector2 size)
    {
        var box = canvas.CreateChild(heading).Place(new Vector2(0, 1), topLeft, size, new Vector2(0, 1));
        box.AddImage(panel, PanelColor);
        var text = box.CreateChild("Heading").Place(new Vector2(0, 1), new Vector2(40, -24), new Vector2(size.X - 80, 56), new Vector2(0, 1))
            .AddText(heading, 40, TextAnchor.MiddleLeft, Ink);
        text.FontStyle = FontStyle.Bold;
        return box;
    }

    /// <summary>
    /// Makes a button without any action; the caller adds the listener. The size is only a default,
    /// which a layout group or a later Place may replace.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string name, string label, Sprite sprite, Color color)
    {
        var rt = parent.CreateChild(name);
        rt.SizeDelta = new Vector2(400, 70);
        rt.AddImage(sprite, color);
        var text = rt.CreateChild("Label").Stretch().AddText(label, 38, TextAnchor.MiddleCenter, Ink);
        text.FontStyle = FontStyle.Bold;
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Builds track, fill and handle in that order, so that later ones are drawn on top, then wires
    /// them to the Slider. Range, value and listeners are left to the caller.
    /// </summary>
    private static Slider MakeSlider(RectTransform parent, string name, Vector2 topLeft, Sprite pill, Sprite disc)
    {
        var rt = parent.CreateChild(name).Place(new Vector2(0, 1), topLeft, new Vector2(480, 44), new Vector2(0, 1));
        var track = rt.CreateChild("Track").Inset(0, 12, 0, 12);
        track.AddImage(pill, new Color(0.10f, 0.13f, 0.20f));
        var fillArea = rt.CreateChild("FillArea").Inset(0, 12, 0, 12);
        var fill = fillArea.CreateChild("Fill").Stretch();
        fill.AddImage(pill, Accent).RaycastTarget = false;
        // The inset of 22 is half the handle's width of 44. In a slider 480 wide the handle's
        // centre therefore travels from 22 to 458, and its edge stops level with the track's ends.
        var handleArea = rt.CreateChild("HandleArea").Inset(22, 0, 22, 0);
        var handle = handleArea.CreateChild("Handle");
        handle.SizeDelta = new Vector2(44, 0);
        handle.AddImage(disc, Color.White);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handle.SceneObject.GetComponent<Image>();
        return slider;
    }
}

/// <summary>What the gallery's controls do: counters, labels and the popup.</summary>
internal sealed class GalleryState : Behaviour
{
    /// <summary>
    /// The graphics below are null until the section builders assign them, and the handlers skip
    /// any that are missing.
    /// </summary>
    public Text? Status { get; set; }

    public Text? MusicLabel { get; set; }

    public Text? EffectsLabel { get; set; }

    public Text? RadialLabel { get; set; }

    public Text? LinkLabel { get; set; }

    public Image? Bar { get; set; }

    public Image? Radial { get; set; }

    public SceneObject? Popup { get; set; }

    /// <summary>
    /// Raised by PlayPressed and set back to 0 by Reset; nothing else can write it.
    /// </summary>
    public int PlayClicks { get; private set; }

    /// <summary>
    /// Null until a link has been pressed. Reset leaves it alone, as it does the sliders and the
    /// toggle.
    /// </summary>
    public string? LastLink { get; private set; }

    public void PlayPressed()
    {
        PlayClicks++;
        SetText(Status, PlayClicks == 1 ? "Play: clicked once" : $"Play: clicked {PlayClicks} times");
        Log.Info($"UI gallery: Play clicked ({PlayClicks})");
    }

    public void Reset()
    {
        PlayClicks = 0;
        SetText(Status, "Play: not clicked yet");
    }

    public void TogglePopup()
    {
        if (Popup is null)
        {
            return;
        }

        // Sibling order decides what is drawn on top, so the popup moves to the end before it is
        // shown, even if other children were added to the canvas meanwhile.
        Popup.Transform.SetAsLastSibling();
        Popup.SetActive(!Popup.ActiveSelf);
    }

    public void SoundToggled(bool on) => Log.Info($"UI gallery: sound {(on ? "on" : "off")}");

    /// <summary>
    /// Takes a value from 0 to 1 and feeds it straight to the bar. The label shows whole percent:
    /// 0.75 gives 75, and an exact half goes to the even number, so 0.125 gives 12. The invariant
    /// culture keeps the text the same on every system.
    /// </summary>
    public void MusicChanged(float value)
    {
        SetText(MusicLabel, $"Music {Math.Round(value * 100).ToString(CultureInfo.InvariantCulture)}%");
        if (Bar is not null)
        {
            Bar.FillAmount = value;
        }
    }

    /// <summary>
    /// Takes a value from 0 to 10 and shows it three ways: 6 becomes "Effects 6 / 10", "60%" and a
    /// ring filled to 0.6.
    /// </summary>
    public void EffectsChanged(float value)
    {
        SetText(EffectsLabel, $"Effects {value.ToString(CultureInfo.InvariantCulture)} / 10");
        SetText(RadialLabel, $"{(value * 10).ToString(CultureInfo.InvariantCulture)}%");
        if (Radial is not null)
        {
            Radial.FillAmount = value / 10f;
        }
    }

    public void LevelPressed(int level) => Log.Info($"UI gallery: level {level} chosen");

    public void LinkClicked(string name)
    {
        LastLink = name;
        SetText(LinkLabel, $"Link clicked: {name}");
        Log.Info($"UI gallery: link '{name}' clicked");
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}

/// <summary>Settles the paged list on the nearest page once a fling has slowed down, and shows which page it is on.</summary>
internal sealed class PageSnap : Behaviour
{
    /// <summary>
    /// No real page has this number, so the first update writes the label whatever text it was
    /// built with.
    /// </summary>
    private int _shownPage = -1;

    public ScrollRect? Scroll { get; set; }

    /// <summary>
    /// Has to be at least 1, because Update clamps the page between 0 and Pages - 1, and Math.Clamp
    /// throws when the upper limit is below the lower.
    /// </summary>
    public int Pages { get; set; } = 1;

    public float PageHeight { get; set; } = 100;

    public Text? Label { get; set; }

    protected override void Update()
    {
        if (Scroll?.Content is not { } content)
        {
            return;
        }

        var y = content.AnchoredPosition.Y;
        // Picks the nearest page from the scroll offset. With a height of 380, an offset of 500
        // gives 1.32, hence index 1 and "Page 2 / 6". The clamp keeps the number valid while the
        // list is pulled beyond either end.
        var page = Math.Clamp((int)MathF.Round(y / PageHeight), 0, Pages - 1);
        if (page != _shownPage && Label is not null)
        {
            _shownPage = page;
            Label.Value = $"Page {page + 1} / {Pages}";
        }

        // While the user drags, or a fling is still faster than 400 units a second, the scroll
        // view keeps control. The label has been updated by then, so it counts along during the
        // movement.
        if (Scroll.IsDragging || MathF.Abs(Scroll.Velocity.Y) > 400)
        {
            return;
        }

        var target = page * PageHeight;
        // Within half a unit the offset is set to the exact target, which ends the approach; once
        // it is equal nothing is written any more.
        if (MathF.Abs(target - y) < 0.5f)
        {
            if (y != target)
            {
                content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, target);
            }

            return;
        }

        // Leftover fling speed would push against the settling movement, so it is cancelled first.
        Scroll.Velocity = Vector2.Zero;
        // The speed is proportional to the distance left, so the list slows as it arrives. From
        // 500 towards 380 it is 120 x 12 = 1440 a second, or 24 units in a sixtieth, giving 476.
        // Unscaled time keeps this going when game time is slowed or stopped.
        var step = MathF.Max(4f, MathF.Abs(target - y) * 12f) * Time.UnscaledDeltaTime;
        // The step is capped at the remaining distance, so a long frame lands on the page instead
        // of shooting past it.
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y + (Math.Sign(target - y) * MathF.Min(step, MathF.Abs(target - y))));
    }
}

/// <summary>A wheel turned by dragging around its centre; it springs back to straight when let go.</summary>
internal sealed class GalleryWheel : Behaviour
{
    /// <summary>
    /// Limit in degrees to either side of straight, three quarters of a turn.
    /// </summary>
    private const float MaxAngle = 270;
    /// <summary>
    /// Degrees per second, so the wheel needs at most 0.75 seconds to come back from its limit.
    /// </summary>
    private const float ReturnSpeed = 360;
    private float _angle;
    /// <summary>
    /// The pointer's direction at the last accepted event, in degrees; Turn adds up differences
    /// from it.
    /// </summary>
    private float _lastPointer;
    private bool _held;
    /// <summary>
    /// Starts at a value no angle reaches, so the first update always fills in the label.
    /// </summary>
    private int _shownAngle = int.MinValue;

    public Text? Label { get; set; }

    public float Angle => _angle;

    protected override void Awake()
    {
        // Uses an event trigger already on the object if there is one, and adds its own handlers
        // to it.
        var trigger = GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, Press);
        trigger.Add(EventTriggerType.Drag, Turn);
        trigger.Add(EventTriggerType.PointerUp, Release);
    }

    protected override void Update()
    {
        if (!_held && _angle != 0)
        {
            var step = ReturnSpeed * Time.DeltaTime;
            // Once the rest is no larger than one step it becomes exactly 0; otherwise the wheel
            // would swing to and fro about the middle. At sixty frames a second a step is 6
            // degrees, so 100 becomes 94 and 5 becomes 0.
            _angle = MathF.Abs(_angle) <= step ? 0 : _angle - (MathF.Sign(_angle) * step);
        }

        var rt = GetComponent<RectTransform>()!;
        // Negated because a positive turn about Z runs anticlockwise, while _angle grows
        // clockwise.
        var euler = new Vector3(0, 0, -_angle);
        if (rt.LocalEulerAngles != euler)
        {
            rt.LocalEulerAngles = euler;
        }

        var shown = (int)MathF.Round(_angle);
        // The text is rebuilt only when the whole number of degrees changes, not on every frame.
        if (shown != _shownAngle && Label is not null)
        {
            _shownAngle = shown;
            Label.Value = shown == 0 && !_held ? "Drag around\nthe wheel" : $"Wheel {shown}°";
        }
    }

    private Vector2 Centre()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GetComponent<RectTransform>()!.GetScreenCorners(corners);
        // The midpoint of two opposite corners is the centre however far the wheel is turned.
        return (corners[0] + corners[2]) / 2;
    }

    private float PointerAngle(Vector2 position)
    {
        var d = position - Centre();
        // The arguments are X then Y, so the angle is measured from the Y axis towards X: straight
        // along Y gives 0 and straight along X gives 90. The result lies between -180 and 180, and
        // Turn deals with the jump there.
        return MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
    }

    private void Press(PointerEventData e)
    {
        _held = true;
        // Only the direction is noted, so grabbing the wheel at any point does not make it jump to
        // the pointer.
        _lastPointer = PointerAngle(e.Position);
    }

    private void Turn(PointerEventData e)
    {
        // Close to the centre a tiny movement swings the direction wildly, so such events are
        // ignored. The last direction stays as it was, and turning resumes from it when the
        // pointer moves out again.
        if (Vector2.Distance(e.Position, Centre()) < 15)
        {
            return;
        }

        var a = PointerAngle(e.Position);
        var delta = a - _lastPointer;
        // Takes the shorter way round when the pointer crosses the ±180 seam. Going from 170 to
        // -170 gives -340, which becomes 20 after adding a full turn.
        delta -= 360 * MathF.Round(delta / 360);
        _angle = Math.Clamp(_angle + delta, -MaxAngle, MaxAngle);
        // Stored even when the wheel is at its limit, so turning back takes effect at once instead
        // of first undoing the excess.
        _lastPointer = a;
    }

    private void Release(PointerEventData e)
    {
        // Applies the last bit of movement before letting go; from the next update on, the wheel
        // springs back.
        Turn(e);
        _held = false;
    }
}

/// <summary>Draws in the immediate-mode GUI pass: a labelled box and a coin icon in the top-right corner.</summary>
internal sealed class GalleryGui : GuiBehaviour
{
    /// <summary>
    /// A changed copy of the standard box style, built once and not on every GUI call.
    /// </summary>
    private static readonly GuiStyle BoxStyle = GuiStyle.Box with { FontSize = 20, Background = new Color(0, 0, 0, 0.55f) };

    public Texture? Icon { get; set; }

    protected override void OnGUI()
    {
        // Read on each call, so the drawing stays in the corner when the window is resized. At a
        // width of 1920 the box spans 1706 to 1906 and the icon 1660 to 1700, 6 apart.
        var width = Engine.Screen.Width;
        Gui.Box(new RectangleF(width - 214, 12, 200, 40), "GUI pass", BoxStyle);
        Gui.DrawTexture(new RectangleF(width - 260, 12, 40, 40), Icon, ScaleMode.ScaleToFit);
    }
}
