/*
 * Builds the menu that picks and launches a level, and runs it. Build lays out the canvas,
 * attaches the component and hands it the texts, buttons and level names that its later methods
 * write to. The parameterless Start then either launches a level asked for at launch or shows the
 * menu, where the arrow buttons go through Show and the play button launches. Show is where
 * position changes, and it clamps the value first, so the launch can use position unchecked. Both
 * routes end in Start(int), which records the selection before it loads the game scene.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Content;
using Curbside.Hosting;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Ui;

namespace Curbside.Scenes;

/// <summary>
/// The start screen of scene 0: pick one of the unlocked levels, see its best time and the coins, and
/// play it behind the loading screen. <c>--level N</c> does the same without it. The level after the
/// highest unlocked one is not offered: winning it would unlock nothing, since only the last unlocked
/// level opens the next.
/// </summary>
internal sealed class StartScreen : Behaviour
{
    public Text? levelText;

    public Text? nameText;

    public Text? bestText;

    public Text? coinsText;

    public Text? problemText;

    public Button? previousButton;

    public Button? nextButton;

    /// <summary>
    /// Indexed by zero-based level position. Its length also caps how many levels count as shipped,
    /// so an empty array leaves only position 0.
    /// </summary>
    public string[] levelNames = [];

    /// <summary>
    /// Zero-based, while texts show it plus one: position 2 reads "Level 3". Set it through Show,
    /// which keeps it in range and redraws what depends on it.
    /// </summary>
    public int position;

    public static void Build(Scene scene)
    {
        var cache = scene.Engine.Content;
        var canvas = scene.CreateCanvas("Start Canvas", sortOrder: 1);
        var root = canvas.GetComponent<RectTransform>()!;
        // The backdrop fills the canvas, so it is kept out of raycasts and does not take pointer
        // hits.
        root.CreateChild("Backdrop").Stretch().AddImage(ContentKit.Gradient(cache, 64, 256, Color.FromHex("#0d1830"), Color.FromHex("#24508f")), Color.White).RaycastTarget = false;
        GameUi.Label(root, "Title", "Curbside", 150, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(1400, 180), GameUi.Ink, bold: true);
        GameUi.Label(root, "Tagline", "Drive it. Park it. Beat the clock.", 46, new Vector2(0.5f, 1), new Vector2(0, -335), new Vector2(1400, 70), GameUi.Muted);

        var card = GameUi.Box(root, "Level Card", new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(900, 470), GameUi.Card);
        var screen = canvas.SceneObject.AddComponent<StartScreen>();
        // Needed before Start runs, because the clamping of every requested level depends on the
        // number of names.
        screen.levelNames = LevelLibrary.Of(scene.Engine).Names();
        screen.levelText = GameUi.Label(card, "Level", "Level 1", 76, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(520, 100), GameUi.Ink, bold: true);
        screen.nameText = GameUi.Label(card, "Name", string.Empty, 42, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(800, 60), GameUi.Gold);
        screen.bestText = GameUi.Label(card, "Best", string.Empty, 36, new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(800, 54), GameUi.Muted);
        screen.previousButton = GameUi.RoundButton(card, "Previous", IconKind.ChevronLeft, GameUi.Neutral, new Vector2(0, 1), new Vector2(110, -110), 110, 0.5f).SceneObject.AddComponent<Button>();
        // The arrows carry no range check of their own: Show clamps the step and disables the
        // arrow that has nowhere left to go.
        screen.previousButton.OnClick.AddPersistentListener(screen.previousLevel);
        screen.nextButton = GameUi.RoundButton(card, "Next", IconKind.ChevronRight, GameUi.Neutral, new Vector2(1, 1), new Vector2(-110, -110), 110, 0.5f).SceneObject.AddComponent<Button>();
        screen.nextButton.OnClick.AddPersistentListener(screen.nextLevel);
        GameUi.PillButton(card, "PlayButton", "Play", GameUi.Go, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(420, 110), IconKind.Play).OnClick.AddPersistentListener(screen.play);

        var coins = GameUi.Box(root, "Coins", new Vector2(1, 1), new Vector2(-200, -70), new Vector2(300, 84), GameUi.Glass);
        coins.CreateChild("Coin").Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(52, 52)).AddImage(GameUi.Icon(cache, IconKind.Coin), GameUi.Gold).RaycastTarget = false;
        screen.coinsText = GameUi.Label(coins, "Amount", "0", 44, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(190, 70), GameUi.Ink, TextAnchor.MiddleRight, bold: true);
        screen.problemText = GameUi.Label(root, "Problem", string.Empty, 30, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1700, 90), GameUi.Gold);
        GameUi.Label(root, "Keys", "W / S  drive and brake     A / D  steer     R  set upright", 30, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1600, 50), GameUi.Muted);
    }

    public void previousLevel() => Show(position - 1);

    public void nextLevel() => Show(position + 1);

    /// <summary>Plays the shown level: the selection is set as the level list sets it, then the game loads.</summary>
    public void play()
    {
        ZKAudioManager.instance?.playButtonSFX();
        Start(position);
    }

    protected override void Start()
    {
        // The launch object holds the started flag outside this component, so a later start screen
        // that reads the same object skips the request and shows the menu.
        var launch = GameRuntime.Launch;
        if (launch.LevelPosition is { } wanted && !launch.LevelStarted)
        {
            launch.LevelStarted = true;
            // Positions are zero-based here too. With ten levels shipped and position 2 the
            // highest unlocked, a wanted 6 becomes 2, and the message reads "--level 7: level 7 is
            // locked (levels 1 to 3 are open); playing level 3."
            var allowed = Allowed(wanted);
            if (allowed != wanted)
            {
                // Asked for on the command line, so answered there too, not only in the log.
                var why = wanted >= Shipped() ? "there is no level " + Number(wanted) : "level " + Number(wanted) + " is locked";
                var open = LastOffered() == 0 ? "only level 1 is open" : "levels 1 to " + Number(LastOffered()) + " are open";
                var message = "--level " + Number(wanted) + ": " + why + " (" + open + "); playing level " + Number(allowed) + ".";
                Log.Warning(message);
                launch.Messages?.WriteLine("Curbside: " + message);
            }

            // Leaves before the menu music and the first Show, so the texts keep the values Build
            // gave them.
            Start(allowed);
            return;
        }

        ZKAudioManager.instance?.playBGM(GameSounds.MenuMusic);
        // Reopens on the level last selected, which Start(int) stored; Show clamps it in case it
        // is not on offer.
        Show(ZKLevelManager.instance?.selectedLevelIndex ?? 0);
        if (problemText is not null)
        {
            // Written even when there is no message, which leaves the line blank.
            problemText.Value = Game.LevelProblem.lastMessage ?? string.Empty;
        }
    }

    /// <summary>Within the unlocked levels, which are within the levels that ship.</summary>
    private int Allowed(int wanted) => Math.Clamp(wanted, 0, LastOffered());

    /// <summary>The highest position offered: the highest unlocked level (the last level once every one is won).</summary>
    private int LastOffered()
    {
        // Without a level manager only position 0 is offered. The inner Max keeps the upper bound
        // at 0 when nothing ships, since Math.Clamp throws if its maximum is below its minimum.
        var levels = ZKLevelManager.instance;
        var unlocked = levels?.unlockedLevelForMode(levels.selectedMode) ?? 0;
        return Math.Clamp(unlocked, 0, Math.Max(Shipped() - 1, 0));
    }

    private int Shipped()
    {
        var levels = ZKLevelManager.instance;
        // A level needs both a name and a list entry to count, so the shorter of the two decides:
        // 10 names and 8 entries give 8. Without a manager the names alone decide.
        return Math.Min(levelNames.Length, levels?.levelsListForMode(levels.selectedMode).Count ?? levelNames.Length);
    }

    private static string Number(int position) => (position + 1).ToString(CultureInfo.InvariantCulture);

    private void Show(int wanted)
    {
        // Comes first, as everything below reads the clamped position.
        position = Allowed(wanted);
        if (previousButton is not null)
        {
            previousButton.Interactable = position > 0;
        }

        if (nextButton is not null)
        {
            nextButton.Interactable = position < LastOffered();
        }

        if (levelText is not null)
        {
            levelText.Value = string.Create(CultureInfo.InvariantCulture, $"Level {position + 1}");
        }

        if (nameText is not null)
        {
            // The unsigned comparison rejects negative and too large indexes in one test; with no
            // names, position 0 gives an empty text.
            nameText.Value = (uint)position < (uint)levelNames.Length ? levelNames[position] : string.Empty;
        }

        var levels = ZKLevelManager.instance;
        if (bestText is not null && levels is not null)
        {
            var list = levels.levelsListForMode(levels.selectedMode);
            // Zero stands for no recorded time, both for a position outside the list and for a
            // level without a best time.
            var best = (uint)position < (uint)list.Count ? list[position].bestTime : 0;
            bestText.Value = best > 0 ? "Best time " + ResultPanel.Clock(best) : "Not parked yet";
        }

        if (coinsText is not null)
        {
            // Invariant grouping, so 12500 reads "12,500" whatever the system's culture.
            coinsText.Value = ((int)UserStatsManger.coins).ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    private void Start(int level)
    {
        if (ZKLevelManager.instance is { } levels)
        {
            // Stored before either load below, so the selection is in place when the scene
            // changes.
            levels.selectedLevelIndex = level;
        }

        var canvas = ZKGlobalCanvasManager.instance;
        if (canvas is null)
        {
            // With no global canvas to run the loading screen, the scene is loaded directly.
            Engine.Scenes.LoadScene(GameScenes.Game);
            return;
        }

        canvas.loadScene(GameScenes.Game, true);
    }
}
