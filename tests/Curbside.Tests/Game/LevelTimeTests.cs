using Curbside.Tests.Support;

namespace Curbside.Tests.Game;

/// <summary>
/// Every level's time limit is fair: the autopilot at its own pace wins with at least 40 % of the clock
/// to spare, a careful driver (the autopilot never above 4 m/s) still wins in time, and neither loses
/// more than one life, traffic and moving obstacles included.
/// </summary>
public class LevelTimeTests : GameFixture
{
    /// <summary>The share of the limit the autopilot may use at its own pace.</summary>
    private const float AutopilotShare = 0.6f;

    /// <summary>A careful driver's top speed, metres a second.</summary>
    private const float CarefulSpeed = 4f;

    public static TheoryData<int, bool> EveryLevelTwice()
    {
        var rows = new TheoryData<int, bool>();
        for (var i = 0; i < EveryLevelTests.ShippedCount; i++)
        {
            rows.Add(i, false);
            rows.Add(i, true);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryLevelTwice))]
    public void TheLevel_IsWonInTime_AtTheAutopilotsPace_AndAtACarefulFourMetresASecond(int position, bool careful)
    {
        var run = AutopilotRun.Play(Host, Store, position, careful ? CarefulSpeed : null);

        var where = $"level {position + 1}{(careful ? " at 4 m/s" : string.Empty)}: {run}";
        Assert.True(run.Won, "not won; " + where);
        Assert.True(run.LivesLost <= 1, "more than one life lost; " + where);
        if (careful)
        {
            // Measured on the car itself: the cap is the driver's, not a slower car's.
            Assert.True(run.Fastest < CarefulSpeed + 0.6f, $"drove at {run.Fastest:0.0} m/s; " + where);
        }
        else
        {
            Assert.True(run.Taken <= AutopilotShare * run.Level.totalTime, "less than 40 % of the time to spare; " + where);
        }
    }
}
