/*
 * Builds the result, failure and pause popups and gathers them, with those made by the menu
 * classes, into one array whose index is the popup's number. Build runs first: it puts a single
 * PopupActions on the parent, and the buttons of the result, failure and pause popups call into
 * it. Each of those three builders starts from Card, which returns a hidden full-screen panel and
 * the card inside it; content goes on the card, while the panel is what ends up in the array.
 * Buttons then lays out the bottom row, and MarkBack must come after it because it looks a button
 * up by name. Texts that depend on the level are created empty and handed to a ResultPanel on the
 * panel.
 */
using System.Numerics;
using Curbside.Content;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;
using Curbside.Ui;

namespace Curbside.Scenes.Game;

/// <summary>
/// The popup list of the global canvas, by number: 0 after the final level is won, 1 the settings,
/// 2 not enough coins, 3 the quit question, 4 and 7 after a win, 5 after a failure (revive or retry),
/// 6 the pause popup, 8 the assists page and 9 the keys (both opened over the settings or the pause
/// popup). The menus' three (1 to 3) are built by <see cref="Menu.MenuPopups"/>, the last two by
/// <see cref="Menu.AssistPopups"/>. Each popup's
/// back-key button is marked: Home on a result, Resume on the pause popup.
/// </summary>
internal static class GamePopups
{
    /// <summary>
    /// These numbers are positions in the array that Build returns, so they must stay unique and
    /// run from 0 without gaps.
    /// </summary>
    public const int FinalWin = 0;
    public const int Settings = 1;
    public const int NotEnoughCoins = 2;
    public const int Quit = 3;
    public const int Win = 4;
    public const int Failed = 5;
    public const int Paused = 6;
    public const int BigWin = 7;
    public const int Assists = 8;
    public const int Keys = 9;
    /// <summary>
    /// One more than the highest popup number. A new popup must raise it too, or Build's assignment
    /// to the new slot would run past the end of the array.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// The level names are only passed on to the ResultPanels; nothing here indexes them, so an
    /// empty array does no harm while building.
    /// </summary>
    public static ZKGlobalCanvasManager.PopPanels[] Build(RectTransform parent, string[] levelNames)
    {
        var actions = parent.SceneObject.AddComponent<PopupActions>();
        var list = new ZKGlobalCanvasManager.PopPanels[Count];
        // Every slot gets its own entry first, because the lines below only set a member of an
        // entry and do not create one.
        for (var i = 0; i < Count; i++)
        {
            list[i] = new ZKGlobalCanvasManager.PopPanels();
        }

        // The order of these calls is the order of creation, not of the numbers; the constants put
        // each panel in its slot.
        list[FinalWin].androidPanel = Result(parent, "Final Win Popup", "Every level parked!", actions, levelNames, next: false);
        list[Win].androidPanel = Result(parent, "Win Popup", "Parked!", actions, levelNames, next: true);
        list[BigWin].androidPanel = Result(parent, "Big Win Popup", "Perfect parking!", actions, levelNames, next: true);
        list[Failed].androidPanel = Failure(parent, actions, levelNames);
        list[Paused].androidPanel = Pause(parent, actions);
        list[Settings].androidPanel = Menu.MenuPopups.Settings(parent);
        list[NotEnoughCoins].androidPanel = Menu.MenuPopups.NotEnoughCoins(parent);
        list[Quit].androidPanel = Menu.MenuPopups.Quit(parent);
        // The assists and keys pages stay last: a sibling built later covers an earlier one, and
        // these two open over the settings or the pause popup.
        list[Assists].androidPanel = Menu.AssistPopups.Assists(parent);
        list[Keys].androidPanel = Menu.AssistPopups.Keys(parent);
        return list;
    }

    /// <summary>
    /// Builds all three win popups, which differ in name, headline and whether a next level is
    /// offered. The level, times, parking and balance labels start empty and are given to the
    /// ResultPanel below.
    /// </summary>
    private static RectTransform Result(RectTransform parent, string name, string headline, PopupActions actions, string[] levelNames, bool next)
    {
        var (panel, card) = Card(parent, name, new Vector2(1020, 720), GameSounds.WinEffect);
        var cache = parent.Engine.Content;
        var stars = Stars(card, cache);
        GameUi.Label(card, "Headline", headline, 76, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(900, 90), GameUi.Gold, bold: true);
        var title = GameUi.Label(card, "Level", string.Empty, 40, new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(900, 56), GameUi.Muted);
        var details = GameUi.Label(card, "Times", string.Empty, 40, new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(900, 56));
        var parking = GameUi.Label(card, "Parking", string.Empty, 32, new Vector2(0.5f, 1), new Vector2(0, -386), new Vector2(940, 44), GameUi.Gold);

        var reward = card.CreateChild("Reward").Place(new Vector2(0.5f, 1), new Vector2(0, -446), new Vector2(280, 64));
        reward.AddImage(GameUi.Pill(cache), new Color(0, 0, 0, 0.35f)).RaycastTarget = false;
        reward.CreateChild("Coin").Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(50, 50)).AddImage(GameUi.Icon(cache, IconKind.Coin), GameUi.Gold).RaycastTarget = false;
        // The amount is put into the text once, while the popup is built; unlike the balance
        // below, this label is not handed to the ResultPanel.
        GameUi.Label(reward, "Earned", "+" + Play.ZKGameplayManager.CoinsPerWin, 44, new Vector2(0.5f, 0.5f), new Vector2(34, 0), new Vector2(200, 64), GameUi.Gold, bold: true);
        var coins = GameUi.Label(card, "Balance", string.Empty, 28, new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(800, 36), GameUi.Muted);
        var replay = GameUi.PillButton(card, "ReplayButton", "Replay", GameUi.Accent, new Vector2(1, 1), new Vector2(-140, -62), new Vector2(230, 72), IconKind.Camera);
        replay.OnClick.AddPersistentListener(actions.replayRun);

        var result = panel.SceneObject.AddComponent<ResultPanel>();
        result.title = title;
        result.details = details;
        result.coins = coins;
        result.levelNames = levelNames;
        result.parking = parking;
        result.stars = stars;
        result.replayButton = replay.SceneObject;

        // Without a next level the row has two buttons instead of three, and the Go colour moves
        // from Next to Again so that one button still stands out.
        Buttons(card, next
            ? [("HomeButton", "Home", GameUi.Neutral, IconKind.Home, actions.goHome), ("RetryButton", "Again", GameUi.Neutral, IconKind.Reset, actions.retryLevel), ("NextButton", "Next", GameUi.Go, IconKind.Play, actions.nextLevel)]
            : [("HomeButton", "Home", GameUi.Neutral, IconKind.Home, actions.goHome), ("RetryButton", "Again", GameUi.Go, IconKind.Reset, actions.retryLevel)]);
        MarkBack(card, "HomeButton");
        return panel;
    }

    private static RectTransform Failure(RectTransform parent, PopupActions actions, string[] levelNames)
    {
        var (panel, card) = Card(parent, "Fail Popup", new Vector2(1020, 640), GameSounds.FailEffect);
        var cache = parent.Engine.Content;
        card.CreateChild("Badge").Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(120, 120)).AddImage(GameUi.Disc(cache), GameUi.Stop).RaycastTarget = false;
        card.CreateChild("Cross").Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(64, 64)).AddImage(GameUi.Icon(cache, IconKind.Cross), GameUi.Ink).RaycastTarget = false;
        GameUi.Label(card, "Headline", "Level failed", 72, new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(900, 90), GameUi.Ink, bold: true);
        var title = GameUi.Label(card, "Level", string.Empty, 40, new Vector2(0.5f, 1), new Vector2(0, -282), new Vector2(900, 56), GameUi.Muted);
        GameUi.Label(card, "Hint", "Revive at the last checkpoint with the full time and every life.", 32, new Vector2(0.5f, 1), new Vector2(0, -346), new Vector2(900, 50), GameUi.Muted);
        // Only the title and the level names are set: this card has no times, balance, stars or
        // replay button to hand over.
        panel.SceneObject.AddComponent(new ResultPanel { title = title, levelNames = levelNames });
        Buttons(card, [("HomeButton", "Home", GameUi.Neutral, IconKind.Home, actions.goHome), ("RetryButton", "Retry", GameUi.Neutral, IconKind.Reset, actions.retryLevel), ("ReviveButton", "Revive", GameUi.Accent, IconKind.Play, actions.reviveLevel)]);
        MarkBack(card, "HomeButton");
        return panel;
    }

    private static RectTransform Pause(RectTransform parent, PopupActions actions)
    {
        var (panel, card) = Card(parent, "Pause Popup", new Vector2(1020, 600), GameSounds.PopupEffect);
        GameUi.Label(card, "Headline", "Paused", 76, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(800, 100), GameUi.Ink, bold: true);
        GameUi.Label(card, "Hint", "The clock waits for you.", 34, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(800, 50), GameUi.Muted);
        // The steering can be changed mid-level: the driving screen swaps its steering control at once.
        Menu.MenuPopups.ControlTypeRow(card, new Vector2(0, -330), 932f, 220f);
        // The assists page mid-level, from the card's top corner as on the settings popup.
        Menu.AssistPopups.AssistsButton(card);
        Buttons(card, [("HomeButton", "Home", GameUi.Neutral, IconKind.Home, actions.goHome), ("RetryButton", "Restart", GameUi.Neutral, IconKind.Reset, actions.retryLevel), ("ResumeButton", "Resume", GameUi.Go, IconKind.Play, actions.resumeLevel)]);
        MarkBack(card, "ResumeButton");
        // The name must match the one given to Buttons just above. The lookup's result is used
        // unchecked, so renaming the button in one place only would throw here.
        card.SceneObject.FindChild("ResumeButton")!.AddComponent<PauseKeys>();
        return panel;
    }

    /// <summary>The back key presses this button of the card while its popup is the top one.</summary>
    internal static void MarkBack(RectTransform card, string button) => card.SceneObject.FindChild(button)!.AddComponent<BackKeyButton>();

    /// <summary>A hidden popup: a veil over the screen and a card in its middle.</summary>
    internal static (RectTransform Panel, RectTransform Card) Card(RectTransform parent, string name, Vector2 size, int sound)
    {
        var panel = parent.CreateChild(name, active: false).Stretch();
        // Created before the card, so it lies behind it.
        GameUi.Veil(panel, "Veil");
        var card = panel.CreateChild("Card").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.AddImage(GameUi.Panel(parent.Engine.Content), GameUi.Card);
        // With a large interface size the canvas may be smaller than the card: it shrinks to fit.
        card.SceneObject.AddComponent<FitToScreen>();
        // The sound is only stored here, as an index chosen by the caller: win, fail or plain
        // popup.
        panel.SceneObject.AddComponent(new ZKPopupPanel { audioClipIndex = sound });
        return (panel, card);
    }

    /// <summary>The three stars, in the order they are earned: the big middle one, then left, then right.</summary>
    private static Image[] Stars(RectTransform card, ContentCache cache)
    {
        var stars = new Image[3];
        // Runs left, middle, right, with i as the side: x is -124, 0 and 124. Half widths of 60
        // and 46 make 106, which leaves 18 units between neighbouring stars.
        for (var i = -1; i <= 1; i++)
        {
            var size = i == 0 ? 120f : 92f;
            var star = card.CreateChild("Star").Place(new Vector2(0.5f, 1), new Vector2(i * 124, i == 0 ? -86 : -100), new Vector2(size, size))
                .AddImage(GameUi.Icon(cache, IconKind.Star), GameUi.Gold);
            star.RaycastTarget = false;
            // Turns the place on screen into the order of earning: the middle star goes to index
            // 0, the left to 1, the right to 2.
            stars[i switch { 0 => 0, -1 => 1, _ => 2 }] = star;
        }

        return stars;
    }

    /// <summary>
    /// Lays the buttons out left to right in array order along the card's bottom edge. Each object
    /// takes the tuple's Name, which MarkBack later searches for, so names must be unique within a
    /// card.
    /// </summary>
    internal static void Buttons(RectTransform card, (string Name, string Label, Color Color, IconKind Icon, Action Action)[] buttons)
    {
        const float Width = 300f;
        const float Gap = 24f;
        // Centres the row: the first button sits half the row's span left of the middle. Three
        // buttons give -(2 * 324) / 2 = -324, so x is -324, 0 and 324; two give -162 and 162.
        // Three take 948 units of a 1020 wide card; a fourth would need 1272 and stick out.
        var start = -((buttons.Length - 1) * (Width + Gap)) / 2f;
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            GameUi.PillButton(card, b.Name, b.Label, b.Color, new Vector2(0.5f, 0), new Vector2(start + (i * (Width + Gap)), 86), new Vector2(Width, 92), b.Icon)
                .OnClick.AddPersistentListener(b.Action);
        }
    }
}
