using System.Globalization;
using Curbside.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Progression;

/// <summary>
/// The level catalogue: the levels of each mode, the player's selection, and the unlocked progress,
/// which lives only in the settings store (the position of the highest unlocked level per mode).
/// </summary>
public class ZKLevelManager : Behaviour
{
    /// <summary>The one live catalogue; never cleared.</summary>
    public static ZKLevelManager? instance;

    /// <summary>The catalogue in authoring order; may be missing.</summary>
    public List<Level>? levels;

    public int _selectedLevelIndex;

    /// <summary>The mode the selection and unlocking work on.</summary>
    public LevelMode selectedMode = LevelMode.classic;

    /// <summary>A damaged stored position is reported once, not at every read.</summary>
    private bool _reportedStoredOutOfRange;

    /// <summary>The selected level's position; writing clamps to 0 .. unlocked + 1.</summary>
    public int selectedLevelIndex
    {
        get => _selectedLevelIndex;
        set => _selectedLevelIndex = ClampSelection(value);
    }

    /// <summary>
    /// The level at the selected position of the selected mode's list. After the last level is won the
    /// selection may point one past the end: then it is the last level, which is played again.
    /// </summary>
    public Level selectedLevel
    {
        get
        {
            var list = levelsListForMode(selectedMode);
            return list[Math.Min(selectedLevelIndex, list.Count - 1)];
        }
    }

    /// <summary>Clamps a position to what may be selected: up to one past the unlocked level.</summary>
    public int ClampSelection(int position) => Math.Clamp(position, 0, unlockedLevelForMode(selectedMode) + 1);

    public List<Level> levelsListForMode(LevelMode mode)
    {
        var list = new List<Level>();
        if (levels is null)
        {
            return list;
        }

        foreach (var level in levels)
        {
            if (level.mode == mode)
            {
                list.Add(level);
            }
        }

        return list;
    }

    /// <summary>
    /// The stored position of the highest unlocked level of <paramref name="mode"/>. The game only ever
    /// stores 0 .. the number of levels; a value outside that (an edited or damaged settings file) reads
    /// as the nearest end, so every rule built on it stays in range and the first level is always open.
    /// </summary>
    public int unlockedLevelForMode(LevelMode mode)
    {
        if (levels is null)
        {
            return 0;
        }

        var stored = GameRuntime.Store.GetInt(UnlockedKey(mode), 0);
        var unlocked = Math.Clamp(stored, 0, levels.Count);
        if (unlocked != stored && !_reportedStoredOutOfRange)
        {
            _reportedStoredOutOfRange = true;
            Log.Warning("The stored unlocked level " + Text(stored) + " of " + mode + " is outside 0 to " + Text(levels.Count) + "; it counts as " + Text(unlocked) + ".");
        }

        return unlocked;
    }

    /// <summary>Stores a new unlocked position; it can lower the stored one by at most one.</summary>
    public void unlockedLevelForMode(LevelMode mode, int levelIndex)
    {
        if (levels is null)
        {
            Log.Info("Refused to set the unlocked level index because the levels array is null.");
            return;
        }

        var current = unlockedLevelForMode(mode);
        if (current > levelIndex + 1)
        {
            return;
        }

        GameRuntime.Store.SetInt(UnlockedKey(mode), Math.Clamp(levelIndex, 0, levels.Count));
    }

    public bool levelUnlockedAtIndex(int index) => unlockedLevelForMode(selectedMode) >= index;

    public void updateSelectedLevelIndex() => selectedLevelIndex = unlockedLevelForMode(selectedMode);

    /// <summary>Unlocks the level after the selected one, if the selected one is the last unlocked level.</summary>
    public void unlockNextLevel()
    {
        Log.Info("Unlocking next level.");
        var unlocked = unlockedLevelForMode(selectedMode);
        var next = unlocked + 1;
        var count = levelsListForMode(selectedMode).Count;
        Log.Info("Next Level Index = " + Text(next) + " Level List For Mode = " + Text(count) + (next <= count ? "True" : "False"));
        if (next > count)
        {
            Log.Info("error: next level is greater then the total number of levels.");
            return;
        }

        Log.Info("Selected Level Index = " + Text(selectedLevelIndex) + " Unlock Level For Mode = " + Text(unlocked) + " Selected Mode = " + selectedMode);
        if (selectedLevelIndex == unlocked)
        {
            unlockedLevelForMode(selectedMode, next);
            Log.Info("success: next level unlocked.");
        }
        else
        {
            Log.Info("error: not playing the last unlocked level. [lul: " + Text(unlocked) + " , sli:  " + Text(selectedLevelIndex) + " ]");
        }
    }

    /// <summary>Reorders the catalogue by mode, stable within a mode; entries of no known mode are dropped.</summary>
    public void sortLevelsArray()
    {
        var sorted = new List<Level>();
        var modes = Enum.GetValues<LevelMode>().Length;
        for (var m = 0; m < modes; m++)
        {
            foreach (var level in levels ?? new List<Level>())
            {
                if ((int)level.mode == m)
                {
                    sorted.Add(level);
                }
            }
        }

        levels = sorted;
    }

    protected override void Awake()
    {
        if (instance is not null && instance.IsAlive && instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        updateSelectedLevelIndex();
    }

    // Made once per mode (the modes are numbered from 0, as sortLevelsArray counts them): the level list
    // reads the progress every frame, and a key built per read would be garbage every frame.
    private static readonly string[] UnlockedKeys = Array.ConvertAll(Enum.GetValues<LevelMode>(), m => StoreKeys.UnlockedModePrefix + m);

    private static string UnlockedKey(LevelMode mode) =>
        (uint)mode < (uint)UnlockedKeys.Length ? UnlockedKeys[(int)mode] : StoreKeys.UnlockedModePrefix + mode;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
