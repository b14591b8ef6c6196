/*
 * Checks ZKLevelManager, which keeps the list of levels, the selected position and the stored
 * unlocked position. Spawn opens a scene with ten levels, or with none, and runs one step so that
 * the manager starts and selects the highest unlocked level; a test that needs earlier progress
 * must therefore write the store before calling it. Positions count from zero, and the unlocked
 * position may reach 10, one past the last level, once all ten are won.
 */
using Curbside.Platform.Services;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Progression;

public class LevelManagerTests : GameFixture
{
    [Fact]
    public void FreshInstall_OpensOnlyTheFirstLevel_AndClampsTheSelection()
    {
        var manager = Spawn();
        Assert.Equal(0, manager.unlockedLevelForMode(LevelMode.classic));
        Assert.Equal(0, manager.selectedLevelIndex);
        Assert.True(manager.levelUnlockedAtIndex(0));
        Assert.False(manager.levelUnlockedAtIndex(1));
        // The selection may go one past the unlocked position but no further, so 7 becomes 1 on a
        // fresh store.
        manager.selectedLevelIndex = 7;
        Assert.Equal(1, manager.selectedLevelIndex);
        manager.selectedLevelIndex = -3;
        Assert.Equal(0, manager.selectedLevelIndex);
    }

    /// <summary>
    /// Unlocking works only when the selected level is the last unlocked one, and stops at the
    /// number of levels: 9 goes to 10, and 10 stays. The refusals are logged at Info level too,
    /// although their text begins with error.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "success: next level unlocked.")]
    [InlineData(4, 2, 4, "error: not playing the last unlocked level. [lul: 4 , sli:  2 ]")]
    [InlineData(9, 9, 10, "success: next level unlocked.")]
    [InlineData(10, 10, 10, "error: next level is greater then the total number of levels.")]
    public void UnlockNextLevel_StoresAndLogsAsTheRulesSay(int unlocked, int selected, int expectedUnlocked, string expectedLine)
    {
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", unlocked);
        var manager = Spawn();
        // Writes the field directly, so the row's value is used without passing through the
        // setter's clamp.
        manager._selectedLevelIndex = selected;
        manager.unlockNextLevel();
        Assert.Equal(expectedUnlocked, Store.GetInt("ZKSWBASE_UNLOCKED_MODE_classic"));
        Assert.True(Engine.Log.Contains(expectedLine, LogLevel.Info), string.Join('\n', Engine.Log.Lines));
        Assert.Equal(selected, manager.selectedLevelIndex);
    }

    [Fact]
    public void UnlockNextLevel_LogsEveryStep()
    {
        var manager = Spawn();
        manager.unlockNextLevel();
        var lines = Engine.Log.Lines.Select(l => l.Text).ToList();
        // Compares the lines from the first message to the end of the log, so an extra line after
        // the last one fails the test as well. The missing space in 10True belongs to the expected
        // text.
        Assert.Equal(
            new[]
            {
                "Unlocking next level.",
                "Next Level Index = 1 Level List For Mode = 10True",
                "Selected Level Index = 0 Unlock Level For Mode = 0 Selected Mode = classic",
                "success: next level unlocked.",
            },
            lines.Skip(lines.IndexOf("Unlocking next level.")));
    }

    /// <summary>
    /// A position can be taken back by one step only: from 5, asking for 4 is stored, while 3 is
    /// ignored. Asking for 20 stores 10, the number of levels.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 4, 4)]
    [InlineData(0, 20, 10)]
    [InlineData(0, -2, 0)]
    public void StoringTheUnlockedPosition_LowersByOneAtMost_AndClampsToTheCatalogue(int stored, int asked, int expected)
    {
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", stored);
        var manager = Spawn();
        manager.unlockedLevelForMode(LevelMode.classic, asked);
        Assert.Equal(expected, Store.GetInt("ZKSWBASE_UNLOCKED_MODE_classic"));
    }

    /// <summary>
    /// The extreme integers check that clamping and adding one do not overflow.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-1000, 0)]
    [InlineData(-2, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(int.MaxValue, 10)]
    public void AStoredUnlockedPositionOutOfRange_CountsAsTheNearestEnd_AndNothingThrows(int stored, int reads)
    {
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", stored);
        var manager = Spawn();

        Assert.Equal(reads, manager.unlockedLevelForMode(LevelMode.classic));
        Assert.Equal(reads, manager.selectedLevelIndex);
        Assert.True(manager.levelUnlockedAtIndex(0));
        // Must hold even at position 10, where the ten levels, 0 to 9, have no entry of that
        // number.
        Assert.NotNull(manager.selectedLevel);
        manager.selectedLevelIndex = int.MaxValue;
        // One past the unlocked position again, which gives 11 when all ten levels are won.
        Assert.Equal(reads + 1, manager.selectedLevelIndex);
        manager.selectedLevelIndex = int.MinValue;
        Assert.Equal(0, manager.selectedLevelIndex);
        // The warning must appear exactly when the value was changed by clamping, so 0, 6 and 10
        // give none.
        Assert.Equal(stored != reads, Engine.Log.Contains($"The stored unlocked level {stored} of classic is outside 0 to 10; it counts as {reads}.", LogLevel.Warning));
        Assert.True(Engine.Log.Lines.Count(l => l.Level == LogLevel.Warning) <= 1, "a damaged value is reported once");

        // Winning the selected level goes on from where the value counts.
        manager.selectedLevelIndex = reads;
        manager.unlockNextLevel();
        Assert.Equal(Math.Min(reads + 1, 10), manager.unlockedLevelForMode(LevelMode.classic));
    }

    /// <summary>
    /// Without a list of levels the position reads as 0, but the stored 3 must survive, so a
    /// missing catalogue cannot wipe the player's progress.
    /// </summary>
    [Fact]
    public void MissingCatalogue_ReadsZero_AndRefusesToStore()
    {
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", 3);
        var manager = Spawn(withLevels: false);
        Assert.Equal(0, manager.unlockedLevelForMode(LevelMode.classic));
        manager.unlockedLevelForMode(LevelMode.classic, 4);
        Assert.True(Engine.Log.Contains("Refused to set the unlocked level index because the levels array is null."));
        Assert.Equal(3, Store.GetInt("ZKSWBASE_UNLOCKED_MODE_classic"));
    }

    [Fact]
    public void Start_SetsTimeScaleToOne_AndSelectsTheHighestUnlocked()
    {
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", 4);
        // A time scale of 0 left over from a paused or ended level would freeze the next scene, so
        // the manager has to reset it.
        Engine.Time.TimeScale = 0;
        var manager = Spawn();
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(4, manager.selectedLevelIndex);
        Assert.Equal(4, manager.selectedLevel.index);
    }

    [Fact]
    public void ASecondCatalogue_RemovesItself_TheFirstStays()
    {
        var first = Spawn();
        var second = Host.Engine.Scenes.ActiveScene!.Create("again").AddComponent(new ZKLevelManager { levels = Levels(3) });
        Assert.Same(first, ZKLevelManager.instance);
        // Checked without a step in between: the second manager is removed while it is being
        // added, and the instance never changes.
        Assert.False(second.IsAlive);
    }

    /// <summary>
    /// The two classic levels keep their given order, 2 before 1, and are not sorted by index. The
    /// level with mode 7 is left out of the result.
    /// </summary>
    [Fact]
    public void SortLevelsArray_GroupsByModeStably()
    {
        var manager = Spawn();
        manager.levels = new List<Level> { new() { index = 2 }, new() { index = 1 }, new() { index = 9, mode = (LevelMode)7 } };
        manager.sortLevelsArray();
        Assert.Equal(new[] { 2, 1 }, manager.levels.Select(l => l.index));
    }

    /// <summary>
    /// The step after opening is needed because the manager selects its level when it starts, not
    /// when it is added.
    /// </summary>
    private ZKLevelManager Spawn(bool withLevels = true)
    {
        ZKLevelManager? manager = null;
        Open(s => manager = s.Create("Levels").AddComponent(new ZKLevelManager { levels = withLevels ? Levels(10) : null }));
        Host.Step();
        return manager!;
    }

    /// <summary>
    /// Index equals list position, so a test can tell from the index which level was selected.
    /// </summary>
    private static List<Level> Levels(int n) => Enumerable.Range(0, n).Select(i => new Level { index = i, totalTime = 60 + (i * 10) }).ToList();
}
