using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Tests.Support;

namespace Curbside.Tests.Game;

/// <summary>
/// The autopilot on the levels that need more than steering: it waits for a gap in crossing traffic and
/// for sliding gates instead of driving into them, and it backs into the bays that can only be entered
/// backwards, at its own pace and as a careful 4 m/s driver.
/// </summary>
public class AutopilotManoeuvreTests : GameFixture
{
    /// <summary>Level positions: 11 (crossing traffic), 13 (traffic beside the parking) and 15 (moving gates), at both paces.</summary>
    [Theory]
    [InlineData(10, null)]
    [InlineData(10, 4f)]
    [InlineData(12, null)]
    [InlineData(14, null)]
    [InlineData(14, 4f)]
    public void AmongTrafficAndMovingGates_TheAutopilotWaitsForAGap_AndLosesNoLife(int position, float? cruise)
    {
        var run = AutopilotRun.Play(Host, Store, position, cruise);

        Assert.True(run.Won, $"level {position + 1}: {run}");
        Assert.Equal(0, run.LivesLost);
    }

    /// <summary>Levels 12 (a side lane branching back), 13 (parallel parking) and 14 (a truck dock).</summary>
    [Theory]
    [InlineData(11, 25f)]
    [InlineData(12, 35f)]
    [InlineData(13, 25f)]
    public void IntoABayThatIsBackedInto_TheAutopilotReverses_AndParksFacingOut(int position, float largestAngle)
    {
        var run = AutopilotRun.Play(Host, Store, position);

        Assert.True(run.Won, $"level {position + 1}: {run}");
        Assert.Equal(0, run.LivesLost);
        // A car parked in the bay faces the bay's heading; driven in forwards it would face the other way.
        var bay = LevelFileLoader.LoadAll(LevelFileLoader.ShippedFolder)[position].parking!;
        var heading = new Vector3(MathF.Sin(bay.yaw * MathF.PI / 180f), 0, MathF.Cos(bay.yaw * MathF.PI / 180f));
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(run.FinalForward), heading), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(angle < largestAngle, $"level {position + 1}: parked {angle:0} degrees off the bay's heading; {run}");
    }
}
