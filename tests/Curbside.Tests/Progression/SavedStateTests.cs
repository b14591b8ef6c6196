using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Progression;

public class SavedStateTests : GameFixture
{
    [Fact]
    public void FreshInstall_ReadsTheDefaults()
    {
        Assert.Equal(0f, UserStatsManger.coins);
        Assert.Equal(2, UserStatsManger.qualityLevel);
        Assert.Equal(1f, Store.GetFloat(StoreKeys.MusicVolume, 1f));
        Assert.Equal(0, Store.GetInt(StoreKeys.ControlType));
        Assert.Equal(0, Store.GetInt(StoreKeys.UserConsent));
        Assert.True(new InGameItem { itemName = "Free", itemPrice = 0 }.purchased);
        Assert.False(new InGameItem { itemName = "Priced", itemPrice = 500 }.purchased);
        Assert.Equal(0, new Level { index = 3 }.bestTime);
    }

    [Fact]
    public void Coins_AreWrittenThroughAtOnce()
    {
        for (var i = 0; i < 3; i++)
        {
            UserStatsManger.coins += 250;
        }

        Assert.Equal(750f, Store.GetFloat(StoreKeys.Coins));
    }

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

    [Fact]
    public void BestTime_UsesTheLevelsIndexInTheKey_AndLevelsWithOneIndexShareIt()
    {
        new Level { index = 3 }.bestTime = 42;
        Assert.Equal(42, Store.GetInt("LEVEL_DATA_BEST_TIME_3"));
        Assert.Equal(42, new Level { index = 3, totalTime = 90 }.bestTime);
    }

    [Theory]
    [InlineData(1200f, 1200, true, 0f)]
    [InlineData(1199f, 1200, false, 1199f)]
    [InlineData(0f, 0, true, 0f)]
    public void Purchased_AndPrices(float coins, int price, bool expectUnlocked, float expectCoins)
    {
        UserStatsManger.coins = coins;
        var item = new InGameItem { itemName = "Truck", itemPrice = price };
        if (UserStatsManger.coins >= item.itemPrice && !item.purchased)
        {
            UserStatsManger.coins -= item.itemPrice;
            item.purchased = true;
        }

        Assert.Equal(expectUnlocked, item.purchased);
        Assert.Equal(expectCoins, UserStatsManger.coins);
    }
}
