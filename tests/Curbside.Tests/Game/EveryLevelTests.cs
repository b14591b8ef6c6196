using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>Every shipped level file loads, and the autopilot parks in each one in time.</summary>
public class EveryLevelTests : GameFixture
{
    private const int FailurePopup = 5;

    /// <summary>Every shipped level with each steering control: the autopilot steers with the one the player chose.</summary>
    public static TheoryData<int, ControlType> ShippedPositions()
    {
        var positions = new TheoryData<int, ControlType>();
        for (var i = 0; File.Exists(Path.Combine(LevelFileLoader.ShippedFolder, LevelFileLoader.FileName(i))); i++)
        {
            foreach (var type in Enum.GetValues<ControlType>())
            {
                positions.Add(i, type);
            }
        }

        return positions;
    }

    /// <summary>How many level files ship: the numbered files of the shipped folder.</summary>
    public static int ShippedCount => LevelFileLoader.NumberedFiles(LevelFileLoader.ShippedFolder).Count();

    /// <summary>The win card of the level at <paramref name="position"/>: the final card for the last level, a second design after levels 3, 5 and 8.</summary>
    public static int WinPopup(int position) => position == ShippedCount - 1 ? 0 : position is 2 or 4 or 7 ? 7 : 4;

    [Fact]
    public void TwentyLevelFilesShip_AndEachOneLoads()
    {
        var folder = LevelFileLoader.ShippedFolder;
        var levels = LevelFileLoader.LoadAll(folder);
        Assert.Equal(20, levels.Count);
        // No stray file past a gap in the numbering, which the game would never reach.
        Assert.Equal(levels.Count, Directory.GetFiles(folder, "level*.json").Length);
        Assert.Equal(levels.Count, levels.Select(l => l.name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(ShippedPositions))]
    public void TheAutopilotWinsTheLevel_InTime_LosingAtMostOneLife(int position, ControlType steering)
    {
        Store.SetInt(StoreKeys.ControlType, (int)steering);
        // Unlocked up to this level, so the level list offers it.
        Store.SetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic), position);
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.BootToMainMenu(Host);
        LevelLaunch.Play(Engine, position);

        var level = ZKLevelManager.instance!.levelsListForMode(LevelMode.classic)[position];
        var win = WinPopup(position);
        // The fly-through may last 30 s before the clock starts.
        var ended = Host.RunUntil(() => Shown(win) || Shown(FailurePopup), 60 * (level.totalTime + 40));

        var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
        var where = $"level {position + 1} with {steering}: car at {game.instantiatedPlayer?.Transform.Position}, {game.remainingSeconds} s and {game.remainingLives} lives left";
        Assert.True(ended, "the level never ended; " + where);
        Assert.False(Shown(FailurePopup), "the level was failed; " + where);
        Assert.True(Shown(win), where);
        Assert.InRange(level.totalTime - game.remainingSeconds, 1, level.totalTime - 1);
        Assert.True(game.remainingLives >= level.totalLives - 1, "more than one life lost; " + where);
    }

    private static bool Shown(int popup) => ZKGlobalCanvasManager.instance?.popupPanels[popup].panel?.SceneObject.ActiveSelf == true;
}
