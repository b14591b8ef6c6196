/*
 * Runs the static AssistSettings readers against an in-memory store that each test creates for
 * itself, so no engine or scene is needed and no value carries over between tests.
 */
using Curbside.Platform.Storage;
using Curbside.Progression;

namespace Curbside.Tests.Progression;

/// <summary>The assists' stored values as the game reads them: defaults, the relaxed timer's rule, and edited values brought back in range.</summary>
public class AssistSettingsTests
{
    [Fact]
    public void WithNothingStored_EveryAssistIsOn_ButTheRelaxedTimer_AndTheSizeAndBayAreTheUsual()
    {
        var store = new MemorySettingsStore();
        Assert.Equal(9, AssistSettings.Switches.Length);
        // Each switch must read as on when its key is missing, except the relaxed timer, which has
        // to be chosen.
        Assert.All(AssistSettings.Switches, s => Assert.Equal(s.Key != StoreKeys.AssistRelaxedTimer, AssistSettings.IsOn(store, s.Key)));
        Assert.Equal(100, AssistSettings.UiScalePercent(store));
        Assert.Equal(AssistSettings.UsualPalette, AssistSettings.BayPalette(store));
        Assert.False(store.HasKey(StoreKeys.AssistReadouts), "reading stores nothing");
    }

    [Fact]
    public void ASwitchSet_IsStoredAsOneOrZero_UnderItsOwnKey()
    {
        var store = new MemorySettingsStore();
        AssistSettings.Set(store, StoreKeys.AssistSensors, false);
        AssistSettings.Set(store, StoreKeys.AssistRelaxedTimer, true);
        // The fallback of -1 tells a stored 0 from a missing key, which would otherwise look the
        // same.
        Assert.Equal((0, 1), (store.GetInt(StoreKeys.AssistSensors, -1), store.GetInt(StoreKeys.AssistRelaxedTimer, -1)));
        Assert.False(AssistSettings.IsOn(store, StoreKeys.AssistSensors));
        Assert.True(AssistSettings.IsOn(store, StoreKeys.AssistRelaxedTimer));
        Assert.True(AssistSettings.IsOn(store, StoreKeys.AssistGuideLines));
    }

    /// <summary>
    /// The relaxed limit is one and a half times the level's time, with halves rounded up: 75 gives
    /// 112.5 and so 113. Switched off, the time passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(false, 60, 60)]
    [InlineData(true, 60, 90)]
    [InlineData(true, 75, 113)]
    [InlineData(true, 900, 1350)]
    [InlineData(true, 10, 15)]
    public void TheTimeLimit_IsTheLevels_OrHalfAsLongAgainWithTheRelaxedTimer(bool relaxed, int levelTime, int limit)
    {
        var store = new MemorySettingsStore();
        AssistSettings.Set(store, StoreKeys.AssistRelaxedTimer, relaxed);
        Assert.Equal(limit, AssistSettings.TimeLimit(store, levelTime));
    }

    /// <summary>
    /// Values snap to the nearest step of 25 and are held within 75 to 150. 110 is 10 from 100 and
    /// 15 from 125, so it reads as 100; 113 is nearer to 125. Null stands for no stored value.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(75, 75)]
    [InlineData(150, 150)]
    [InlineData(40, 75)]
    [InlineData(400, 150)]
    [InlineData(110, 100)]
    [InlineData(113, 125)]
    [InlineData(-5, 75)]
    public void TheInterfaceSize_ReadsOnThePagesSteps_From75To150(int? stored, int percent)
    {
        var store = new MemorySettingsStore();
        if (stored is { } s)
        {
            store.SetInt(StoreKeys.UiScalePercent, s);
        }

        Assert.Equal(percent, AssistSettings.UiScalePercent(store));
    }

    /// <summary>
    /// Any stored value but 1, such as 2 or -1, reads as the usual palette, 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void TheBayPalette_IsColourBlindOnlyForOne(int stored, int palette)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoreKeys.BayPalette, stored);
        Assert.Equal(palette, AssistSettings.BayPalette(store));
    }
}
