/*
 * Checks that coins, quality, best times and purchases pass through the settings store as the game
 * reads and writes them. Most tests use the static properties or plain objects without a scene,
 * since these reach the fixture's store by themselves; only the quality test opens one, to let
 * UserStatsManger start.
 */
using Curbside.Driving;
using Curbside.Progression;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Progression;

public class SavedStateTests : GameFixture
{
    [Fact]
    public void FreshInstall_ReadsTheDefaults_ThroughTheGamesOwnReaders()
    {
        // The levels carry index 1 and 2, yet the checks below ask for positions 0 and 1:
        // unlocking goes by position in the list, not by the index field.
        var levels = new ZKLevelManager { levels = [new Level { index = 1 }, new Level { index = 2 }] };
        Assert.Equal(0f, UserStatsManger.coins);
        Assert.Equal(2, UserStatsManger.qualityLevel);
        Assert.Equal(1f, ZKAudioManager.bgmVolume);
        Assert.Equal(1f, ZKAudioManager.sfxVolume);
        Assert.Equal(ControlType.Arrows, TQVehicleControl.controlType);
        Assert.Equal(0, new ZKInGameItemsManager().selectedItem);
        // A price of 0 counts as purchased without any mark in the store.
        Assert.True(new InGameItem { itemName = "Free", itemPrice = 0 }.purchased);
        Assert.False(new InGameItem { itemName = "Priced", itemPrice = 500 }.purchased);
        Assert.Equal(0, levels.unlockedLevelForMode(LevelMode.classic));
        Assert.True(levels.levelUnlockedAtIndex(0));
        Assert.False(levels.levelUnlockedAtIndex(1));
        Assert.Equal(0, new Level { index = 3 }.bestTime);
    }

    /// <summary>
    /// Each addition reads the stored sum and writes it back, so three times 250 must give 750 in
    /// the store with no separate save.
    /// </summary>
    [Fact]
    public void Coins_AreWrittenThroughAtOnce()
    {
        for (var i = 0; i < 3; i++)
        {
            UserStatsManger.coins += 250;
        }

        Assert.Equal(750f, Store.GetFloat(StoreKeys.Coins));
    }

    /// <summary>
    /// setQualityLevel stores and applies. Setting qualityLevel only stores, so the engine stays at
    /// 5 until a UserStatsManger component starts and applies the stored 1.
    /// </summary>
    [Fact]
    public void SetQualityLevel_StoresAndApplies_WritingTheLevelAloneDoesNot()
    {
        var quality = Engine.Graphics.Quality;
        UserStatsManger.setQualityLevel(5);
        Assert.Equal(5, Store.GetInt(StoreKeys.GameQuality));
        Assert.Equal(5, quality.LevelIndex);

        UserStatsManger.qualityLevel = 1;
        Assert.Equal(5, quality.LevelIndex);
        Open(s => s.Create("stats").AddComponent<UserStatsManger>());
        Host.Step();
        Assert.Equal(1, quality.LevelIndex);
    }

    /// <summary>
    /// Another Level object with the same index reads the same time, even with a different
    /// totalTime. Changing a level's index therefore cuts it off from its saved time.
    /// </summary>
    [Fact]
    public void BestTime_UsesTheLevelsIndexInTheKey_AndLevelsWithOneIndexShareIt()
    {
        new Level { index = 3 }.bestTime = 42;
        Assert.Equal(42, Store.GetInt("LEVEL_DATA_BEST_TIME_3"));
        Assert.Equal(42, new Level { index = 3, totalTime = 90 }.bestTime);
    }

    /// <summary>
    /// A purchase needs at least the price: 1200 coins buy a 1200 item and leave 0, while 1199 are
    /// refused and left untouched. A price of 0 succeeds even without coins.
    /// </summary>
    [Theory]
    [InlineData(1500f, 1200, true, 300f)]
    [InlineData(1200f, 1200, true, 0f)]
    [InlineData(1199f, 1200, false, 1199f)]
    [InlineData(0f, 0, true, 0f)]
    [InlineData(50f, 0, true, 50f)]
    public void UnlockItemAtIndex_BuysWithCoins_OnlyOnce_AndNeverOnCredit(float coins, int price, bool unlocks, float coinsAfter)
    {
        UserStatsManger.coins = coins;
        var catalogue = new ZKInGameItemsManager
        {
            items = [new InGameItem { itemName = "Hatchback", itemPrice = 0 }, new InGameItem { itemName = "Truck", itemPrice = price }],
        };

        // The result tells whether the item is owned after the call, not whether coins were spent,
        // so repeating the call gives the same answer.
        Assert.Equal(unlocks, catalogue.unlockItemAtIndex(1));
        Assert.Equal(coinsAfter, UserStatsManger.coins);
        Assert.Equal(unlocks, catalogue.items[1].purchased);
        // The mark is in the store, where the showroom and the next run read it.
        Assert.Equal(unlocks, new InGameItem { itemName = "Truck", itemPrice = price }.purchased);

        // A second call: a bought vehicle stays bought and costs nothing more; a refused one stays refused.
        Assert.Equal(unlocks, catalogue.unlockItemAtIndex(1));
        Assert.Equal(coinsAfter, UserStatsManger.coins);
    }
}
