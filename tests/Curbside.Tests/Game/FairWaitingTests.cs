using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Game;

/// <summary>
/// Traffic and moving obstacles never make a level unfair: a player who stops where a careful driver
/// waits (short of the junction, in their own lane, before a gate) is never hit, however long they stand.
/// </summary>
public class FairWaitingTests : GameFixture
{
    [Theory]
    // level position, where the car stands (x, z) facing +z
    [InlineData(10, 0f, 41.5f)]     // level 11: short of the junction
    [InlineData(10, 2.5f, 41.5f)]   // and at the right of its lane
    [InlineData(12, 1.2f, 40f)]     // level 13: in its own lane beside the parked cars
    [InlineData(12, 1.2f, 76.6f)]   // and alongside the car in front of the gap, ready to reverse in
    [InlineData(14, 0f, 25.5f)]     // level 15: before the first gate
    [InlineData(14, 0f, 55.5f)]     // before the car that backs out of its garage
    [InlineData(14, 0f, 85.5f)]     // before the second gate
    public void APlayerWaitingWhereACarefulDriverWaits_IsNeverHit(int position, float x, float z)
    {
        Store.SetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic), position);
        MenuFlow.BootToMainMenu(Host);
        var game = MenuFlow.PlayLevel(Host, position);
        Host.Step();
        MenuFlow.SkipFlyThrough(Host);
        Host.Step(60);
        var car = game.instantiatedPlayer!;
        var body = car.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(x, body.Position.Y, z);
        body.Rotation = Quaternion.Identity;
        var lives = game.remainingLives;

        // Forty seconds standing: several cycles of every gate and many cars past.
        Host.Step(60 * 40);

        Assert.Equal(lives, game.remainingLives);
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), car.Transform.Position with { Y = 0 }) < 0.5f, $"the car was pushed to {car.Transform.Position}");
    }
}
