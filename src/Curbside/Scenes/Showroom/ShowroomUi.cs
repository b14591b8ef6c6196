/*
 * Builds the showroom's canvas once and then leaves it to the components hung on it. Build lays a
 * shade, then the top bar, the side buttons, the vehicle card, the rating bars and the buy and
 * select buttons, each made by its own helper. Texts reach the labels as ready-made arrays with
 * one entry per vehicle, and the helpers give showcase handlers a role through their type. The
 * returned object carries just what the scene builder still has to wire: the bar fills, which
 * become the selection camera's filler, and the two side buttons, whose clicks also move that
 * camera.
 */
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Selection;
using Curbside.Ui;

namespace Curbside.Scenes.Showroom;

/// <summary>
/// The showroom's screen over the hall: back and Home at the top left, the coins at the top right,
/// previous and next at the sides, the vehicle's card (name, lock badge, details) at the bottom left,
/// its four rating bars at the bottom right, and buy (for a locked vehicle) or select (for an owned one)
/// at the bottom in the middle. Every part that follows the vehicle on display is a showcase handler or
/// label, so the screen has no code of its own.
/// </summary>
internal sealed class ShowroomUi
{
    public static readonly Color BuyColor = Color.FromHex("#f0a81c");

    /// <summary>The bars' colours in the selection camera's order: acceleration, braking, speed, grip.</summary>
    private static readonly Color[] BarColors = [Color.FromHex("#4cc3ff"), Color.FromHex("#ff6a5c"), Color.FromHex("#ffc533"), Color.FromHex("#5ee07f")];

    private ShowroomUi(Image[] bars, Button next, Button previous)
    {
        Bars = bars;
        Next = next;
        Previous = previous;
    }

    /// <summary>The rating bars in the selection camera's order: acceleration, braking, speed, suspension (grip).</summary>
    public Image[] Bars { get; }

    /// <summary>
    /// A click has two receivers: the NextButton showcase handler on the same object, and the
    /// camera's right step, which ShowroomScene adds as a listener after Build returns. Previous is
    /// paired with the left step in the same way.
    /// </summary>
    public Button Next { get; }

    public Button Previous { get; }

    /// <summary>
    /// The texts must be filled before this call, in showroom order. The catalogue goes to the
    /// action buttons only, as the source for the price and for whether buy or select is showing.
    /// </summary>
    public static ShowroomUi Build(Scene scene, ZKInGameItemsManager catalogue, ShowroomTexts texts)
    {
        var cache = scene.Engine.Content;
        var canvas = GameUi.ScreenCanvas(scene, "Showroom Canvas", 1);
        var root = canvas.GetComponent<RectTransform>()!;
        // A soft dark band at the bottom keeps the cards readable over a bright floor.
        var shade = root.CreateChild("Bottom Shade").Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1920, 420));
        // Anchoring to both bottom corners makes the width the parent's width plus SizeDelta.X, so
        // 0 spans the canvas at any aspect ratio instead of the fixed 1920 given to Place. Both
        // anchors have Y at 0, so the 420 remains a plain height.
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = new Vector2(1, 0);
        shade.SizeDelta = new Vector2(0, 420);
        shade.AddImage(ContentKit.Gradient(cache, 8, 128, new Color(0.02f, 0.03f, 0.05f, 0f), new Color(0.02f, 0.03f, 0.05f, 0.78f)), Color.White).RaycastTarget = false;

        TopBar(scene, root);
        var previous = SideButton(root, "Previous Button", IconKind.ChevronLeft, new Vector2(0, 0.5f), new Vector2(110, 60), ZKShowcaseItemType.PrevButton);
        var next = SideButton(root, "Next Button", IconKind.ChevronRight, new Vector2(1, 0.5f), new Vector2(-110, 60), ZKShowcaseItemType.NextButton);
        VehicleCard(root, texts);
        var bars = Ratings(root, texts);
        Actions(root, catalogue);
        return new ShowroomUi(bars, next, previous);
    }

    private static void TopBar(Scene scene, RectTransform root)
    {
        var cache = scene.Engine.Content;
        var back = GameUi.RoundButton(root, "Back Button", IconKind.ArrowLeft, GameUi.Neutral, new Vector2(0, 1), new Vector2(90, -90), 110, 0.46f);
        Link(scene, back, isBack: true);
        var home = GameUi.RoundButton(root, "Home Button", IconKind.Home, GameUi.Neutral, new Vector2(0, 1), new Vector2(220, -90), 110, 0.46f);
        Link(scene, home, isBack: false);

        GameUi.Label(root, "Title", "Showroom", 64, new Vector2(0.5f, 1), new Vector2(0, -78), new Vector2(900, 90), GameUi.Ink, bold: true);
        GameUi.Label(root, "Subtitle", "Pick your ride", 32, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 50), GameUi.Muted);

        var coins = GameUi.Box(root, "Coins", new Vector2(1, 1), new Vector2(-200, -90), new Vector2(300, 90), GameUi.Glass);
        coins.CreateChild("Coin").Place(new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(56, 56)).AddImage(GameUi.Icon(cache, IconKind.Coin), GameUi.Gold).RaycastTarget = false;
        var amount = GameUi.Label(coins, "Amount", "0", 46, new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(190, 70), GameUi.Ink, TextAnchor.MiddleRight, bold: true);
        // The handler sits on the text's own object with its default settings; the label's "0" is
        // just what it starts with.
        amount.SceneObject.AddComponent<UserStatsItemHandler>();
    }

    /// <summary>
    /// Back and Home lead to the main menu through the global canvas. Started without the boot scene
    /// there is no canvas to load through, so they go to the boot scene directly instead.
    /// </summary>
    private static void Link(Scene scene, RectTransform rt, bool isBack)
    {
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = rt.GetComponent<Image>();
        rt.SceneObject.AddComponent(new ZKButton { type = ZKButtonType.Scene, sceneIndex = GameScenes.MainMenu, isBackButton = isBack });
        if (isBack)
        {
            // Under an open popup (not enough coins) the key closes the popup, not the showroom.
            rt.SceneObject.AddComponent<BackKeyButton>();
        }
        var engine = scene.Engine;
        // This listener runs on each click beside the ZKButton above. While the global canvas is
        // alive it does nothing, so that a second load does not compete with the ZKButton's; the
        // pattern treats a null instance and a destroyed one alike, and both lead to the boot
        // scene.
        button.OnClick.AddPersistentListener(() =>
        {
            if (ZKGlobalCanvasManager.instance is not { IsAlive: true })
            {
                engine.Scenes.LoadScene(GameScenes.Boot);
            }
        });
    }

    private static Button SideButton(RectTransform root, string name, IconKind icon, Vector2 anchor, Vector2 position, ZKShowcaseItemType role)
    {
        var rt = GameUi.RoundButton(root, name, icon, new Color(0.05f, 0.07f, 0.12f, 0.7f), anchor, position, 130, 0.5f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = rt.GetComponent<Image>();
        // The index is -1 because the button belongs to no single vehicle, unlike the Display
        // handlers on the stands, which carry their own index. The same -1 marks the card's and
        // the action buttons' handlers.
        rt.SceneObject.AddComponent(new ZKShowcaseItemHandler { type = role, itemIndex = -1, wrapAround = true });
        return button;
    }

    private static void VehicleCard(RectTransform root, ShowroomTexts texts)
    {
        var card = GameUi.Box(root, "Vehicle Card", new Vector2(0, 0), new Vector2(40, 40), new Vector2(560, 290), GameUi.Glass);
        // The three labels start empty and get their words through Follow, so a new line on this
        // card needs its own array in ShowroomTexts.
        Follow(GameUi.Label(card, "Place", string.Empty, 28, new Vector2(0, 1), new Vector2(40, -30), new Vector2(300, 40), GameUi.Muted, TextAnchor.MiddleLeft), texts.Places);
        Follow(GameUi.Label(card, "Name", string.Empty, 76, new Vector2(0, 1), new Vector2(36, -62), new Vector2(500, 92), GameUi.Ink, TextAnchor.MiddleLeft, bold: true), texts.Names);
        Follow(GameUi.Label(card, "Details", string.Empty, 28, new Vector2(0, 1), new Vector2(40, -160), new Vector2(500, 40), GameUi.Muted, TextAnchor.MiddleLeft), texts.Details);

        var locked = Badge(card, "Locked Badge", IconKind.LockClosed, "Locked", new Color(0.55f, 0.12f, 0.12f, 0.95f));
        // Both badges occupy the same spot, and the opposite showIfLocked values are what keep
        // them from showing together. Change one only along with the other.
        locked.SceneObject.AddComponent(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.UnlockedStatus, itemIndex = -1, showIfLocked = true });
        var owned = Badge(card, "Owned Badge", IconKind.Check, "Owned", new Color(0.10f, 0.42f, 0.22f, 0.95f));
        owned.SceneObject.AddComponent(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.UnlockedStatus, itemIndex = -1, showIfLocked = false });
    }

    private static RectTransform Badge(RectTransform card, string name, IconKind icon, string label, Color color)
    {
        var cache = card.Engine.Content;
        // Measured from the badge's left edge, the icon spans 22 to 58 and the label 70 to 210 of
        // the 220 width, so a word much longer than "Unlocked" needs a wider badge.
        var badge = card.CreateChild(name).Place(new Vector2(0, 0), new Vector2(36, 30), new Vector2(220, 64), new Vector2(0, 0));
        badge.AddImage(GameUi.Pill(cache), color).RaycastTarget = false;
        badge.CreateChild("Icon").Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(36, 36), new Vector2(0, 0.5f)).AddImage(GameUi.Icon(cache, icon), GameUi.Ink).RaycastTarget = false;
        badge.CreateChild("Label").Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(140, 50), new Vector2(0, 0.5f)).AddText(label, 32, TextAnchor.MiddleLeft, GameUi.Ink).FontStyle = FontStyle.Bold;
        return badge;
    }

    /// <summary>Four rows, top to bottom: speed, acceleration, grip, braking; returns the fills in the camera's order.</summary>
    private static Image[] Ratings(RectTransform root, ShowroomTexts texts)
    {
        var cache = root.Engine.Content;
        var card = GameUi.Box(root, "Ratings Card", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(560, 290), GameUi.Glass);
        var bars = new Image[4];
        // Bar is the slot in the camera's order, which differs from the row order on screen. Top
        // speed is row 0 but fills bars[2] and takes BarColors[2]. The four numbers must stay a
        // permutation of 0 to 3, or a slot stays null and another is overwritten.
        var rows = new (string Label, int Bar, string[] Figures)[]
        {
            ("Top speed", 2, texts.Speed),
            ("Acceleration", 0, texts.Acceleration),
            ("Grip", 3, texts.Grip),
            ("Braking", 1, texts.Braking),
        };
        for (var row = 0; row < rows.Length; row++)
        {
            var (label, bar, figures) = rows[row];
            // Rows step down by 64 from the card's top: -46, -110, -174, -238. Each bar lies 28
            // lower, the last at -266 in a card 290 high, so a fifth row at -302 would need a
            // taller card.
            var y = -46f - (row * 64f);
            card.CreateChild(label + " Label").Place(new Vector2(0, 1), new Vector2(36, y), new Vector2(260, 36), new Vector2(0, 0.5f)).AddText(label, 28, TextAnchor.MiddleLeft, GameUi.Ink).FontStyle = FontStyle.Bold;
            Follow(card.CreateChild(label + " Figure").Place(new Vector2(1, 1), new Vector2(-36, y), new Vector2(260, 36), new Vector2(1, 0.5f)).AddText(string.Empty, 26, TextAnchor.MiddleRight, GameUi.Muted), figures);

            var track = card.CreateChild(label + " Bar").Place(new Vector2(0.5f, 1), new Vector2(0, y - 28), new Vector2(488, 14));
            track.AddImage(GameUi.Pill(cache), new Color(1, 1, 1, 0.12f)).RaycastTarget = false;
            var fill = track.CreateChild("Fill").Stretch().AddImage(GameUi.Pill(cache), BarColors[bar]);
            fill.RaycastTarget = false;
            // A filled image keeps its full rectangle and draws only a share of it, so the pill's
            // round end is not squashed at low values. It starts at 0, and the camera receives it
            // together with each vehicle's fill values.
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0;
            bars[bar] = fill;
        }

        return bars;
    }

    /// <summary>Buy, with the price on it, while the vehicle on display is locked; select while it is owned.</summary>
    private static void Actions(RectTransform root, ZKInGameItemsManager catalogue)
    {
        var cache = root.Engine.Content;
        // The pill's own label is left empty because the word, the coin and the price are placed
        // on it as separate children.
        var buy = GameUi.PillButton(root, "Buy Button", string.Empty, BuyColor, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 120));
        var rt = buy.GetComponent<RectTransform>()!;
        GameUi.Label(rt, "Buy Label", "Buy", 48, new Vector2(0.5f, 0.5f), new Vector2(-100, 0), new Vector2(150, 90), GameUi.Ink, bold: true);
        rt.CreateChild("Coin").Place(new Vector2(0.5f, 0.5f), new Vector2(6, 0), new Vector2(52, 52)).AddImage(GameUi.Icon(cache, IconKind.Coin), new Color(1f, 0.95f, 0.7f)).RaycastTarget = false;
        var price = rt.CreateChild("Price").Place(new Vector2(0.5f, 0.5f), new Vector2(42, 0), new Vector2(160, 90), new Vector2(0, 0.5f)).AddText(string.Empty, 48, TextAnchor.MiddleLeft, GameUi.Ink);
        price.FontStyle = FontStyle.Bold;
        // This handler sits on the price text rather than on the button, since the price is the
        // text it has to set.
        price.SceneObject.AddComponent(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.PriceText, itemIndex = -1, ingameItemManager = catalogue });
        rt.SceneObject.AddComponent(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.BuyButton, itemIndex = -1, notEnoughCoinsPopupIndex = ShowroomScene.NotEnoughCoinsPopup });
        // A second handler on the same button, apart from the one that buys: this one ties the
        // button's visibility to the locked state.
        rt.SceneObject.AddComponent(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.UnlockedStatus, itemIndex = -1, showIfLocked = true, ingameItemManager = catalogue });

        // Select shares buy's anchor, position and size, so the two swap in place; its
        // UnlockedStatus handler has the opposite showIfLocked to buy's.
        var select = GameUi.PillButton(root, "Select Button", "Drive it", GameUi.Go, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 120), IconKind.Play);
        select.SceneObject.AddComponent(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.SelectItemButton, itemIndex = -1, gotoSceneIndex = GameScenes.LevelSelection });
        select.SceneObject.AddComponent(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.UnlockedStatus, itemIndex = -1, showIfLocked = false, ingameItemManager = catalogue });
    }

    /// <summary>
    /// Entry i of the array belongs to vehicle i. ShowroomTexts fills its arrays with empty strings
    /// first, so a vehicle without figures gives a blank label, not a null text.
    /// </summary>
    private static void Follow(Text text, string[] texts) => text.SceneObject.AddComponent(new ShowcaseLabel { texts = texts, text = text });
}
