using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Ui;

namespace Curbside.Selection;

/// <summary>
/// One element of the level list showing one aspect of one level (its picture, its lock, its time
/// limit, its best time), or starting the selected level. <see cref="itemIndex"/> −1 follows the page
/// the list rests on.
/// </summary>
public class ZKLevelSelectionItemHandler : Behaviour
{
    /// <summary>Seconds between refreshes of a continuous handler.</summary>
    public const float RefreshInterval = 0.01f;

    public ZKLevelSelectionItemType type;

    /// <summary>The level position shown; −1: the list's selected level.</summary>
    public int itemIndex;

    /// <summary>Locked only: shown while the level is locked (true) or while it is open (false).</summary>
    public bool showIfLocked = true;

    /// <summary>gotoNextScene only: the scene to load.</summary>
    public int sceneIndex;

    public ZKLevelSelectionManager? levelSelectionManager;

    public ZKLevelManager? levelManager;

    public ZKActionType updateType = ZKActionType.once;

    // A text is written only when its time changes, so a continuous handler allocates nothing at rest.
    private int _shownTime = int.MinValue;

    private Button? _button;

    /// <summary>Time text: minutes and seconds, each with a leading zero below 10 (125 s: "02:05"; 6000 s: "100:00").</summary>
    public static string timeText(int seconds)
    {
        // A list flung past its pages writes the same few times again and again: each is made once.
        if (TimeTexts.TryGetValue(seconds, out var known))
        {
            return known;
        }

        var text = MakeTimeText(seconds);
        if (TimeTexts.Count < MaxKnownTimes)
        {
            TimeTexts[seconds] = text;
        }

        return text;
    }

    private const int MaxKnownTimes = 4096;

    private static readonly Dictionary<int, string> TimeTexts = new();

    private static string MakeTimeText(int seconds)
    {
        var m = seconds / 60;
        var s = seconds % 60;
        return (m <= 9 ? "0" : string.Empty) + m.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (s <= 9 ? "0" : string.Empty) + s.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The level position this element stands for now.</summary>
    public int position => itemIndex == -1 ? levelSelectionManager?.selectedLevelItem ?? 0 : itemIndex;

    public void updateItem()
    {
        var levels = levelManager;
        var i = position;
        switch (type)
        {
            case ZKLevelSelectionItemType.display:
                // Pictures past the last one show the last; a catalogue longer than the pictures still works.
                if (GetComponent<Image>() is { } image && levelSelectionManager is { } manager)
                {
                    var sprite = manager.spriteFor(i);
                    if (!ReferenceEquals(image.Sprite, sprite))
                    {
                        image.Sprite = sprite;
                    }
                }

                break;
            case ZKLevelSelectionItemType.Locked:
                if (levels is not null)
                {
                    var locked = i > levels.unlockedLevelForMode(levels.selectedMode);
                    if (SceneObject.ActiveSelf != (locked == showIfLocked))
                    {
                        SceneObject.SetActive(locked == showIfLocked);
                    }
                }

                break;
            case ZKLevelSelectionItemType.totalTimeText:
            case ZKLevelSelectionItemType.bestTimeText:
                WriteTime(levels, i);
                break;
            case ZKLevelSelectionItemType.gotoNextScene:
                Play(i);
                break;
        }
    }

    protected override void Start()
    {
        if (levelSelectionManager is not { IsAlive: true })
        {
            levelSelectionManager = FindObjectOfType<ZKLevelSelectionManager>();
        }

        if (levelManager is not { IsAlive: true })
        {
            levelManager = FindObjectOfType<ZKLevelManager>();
        }

        switch (updateType)
        {
            case ZKActionType.once:
                updateItem();
                break;
            case ZKActionType.continuous:
                InvokeRepeating(nameof(updateItem), RefreshInterval, RefreshInterval);
                break;
            case ZKActionType.button:
                _button = GetComponent<Button>();
                _button?.OnClick.AddListener(updateItem);
                break;
        }
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(updateItem);

    private void WriteTime(ZKLevelManager? levels, int i)
    {
        if (levels?.levels is not { } all || (uint)i >= (uint)all.Count)
        {
            return;
        }

        var level = all[i];
        // The limit the player will get: half as long again with the relaxed timer.
        var t = type == ZKLevelSelectionItemType.totalTimeText ? AssistSettings.TimeLimit(Engine.Settings, level.totalTime) : level.bestTime;
        if (GetComponent<Text>() is not { } text)
        {
            Log.Info("null for: " + Name);
            return;
        }

        if (t != _shownTime)
        {
            _shownTime = t;
            text.Value = timeText(t);
        }
    }

    /// <summary>
    /// Starts the level: only an open one. The offered level is unlocked by its video, not by playing it,
    /// and a win on it would unlock nothing, since only the highest unlocked level opens the next.
    /// </summary>
    private void Play(int i)
    {
        var catalogue = ZKLevelManager.instance;
        if (catalogue is not { IsAlive: true })
        {
            return;
        }

        var unlocked = catalogue.unlockedLevelForMode(catalogue.selectedMode);
        var count = catalogue.levelsListForMode(catalogue.selectedMode).Count;
        if (i > unlocked || i < 0 || i >= Math.Max(count, 1))
        {
            Log.Info("Level " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " is locked: it is not started.");
            return;
        }

        catalogue._selectedLevelIndex = catalogue.ClampSelection(i);
        if (ZKGlobalCanvasManager.instance is { IsAlive: true } canvas)
        {
            canvas.loadScene(sceneIndex, true);
        }
        else
        {
            Engine.Scenes.LoadScene(sceneIndex);
        }
    }
}
