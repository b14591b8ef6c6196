using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Play;
using Curbside.Tests.Support;

namespace Curbside.Tests.Driving;

public class TrafficCarTests : GameFixture
{
    [Fact]
    public void TheLoop_IsDrivenInOrder_AndClosedByAJumpToTheFirstWaypoint()
    {
        TrafficCar? car = null;
        Vector3[] points = [new(0, 0, 0), new(12, 0, 0), new(12, 0, 12)];
        Open(s => car = Traffic(s, points, speed: 6));

        var reached = new List<int>();
        var last = car!.currentIndex;
        var previous = car.Transform.Position;
        for (var frame = 0; frame < 60 * 10 && reached.Count < 6; frame++)
        {
            Host.Step();
            var position = car.Transform.Position;
            if (car.currentIndex != last)
            {
                reached.Add(last);
                if (car.currentIndex == 0)
                {
                    // The closing move is a jump onto the first waypoint, not a drive back to it.
                    Assert.Equal(points[0], position);
                    Assert.True(Vector3.Distance(previous, position) > 10f, $"from {previous} to {position}");
                }

                last = car.currentIndex;
            }
            else
            {
                // Between waypoints the car moves at its speed, 6 m/s at 60 frames a second.
                Assert.InRange(Vector3.Distance(previous, position), 0f, (6f / 60f) + 1e-4f);
            }

            previous = position;
        }

        Assert.Equal([0, 1, 2, 0, 1, 2], reached);
    }

    [Fact]
    public void AnEmptyWaypointList_StandsStill_AndKeepsRunning()
    {
        TrafficCar? car = null;
        Open(s => car = Traffic(s, [], speed: 6));
        car!.Transform.Position = new Vector3(3, 0, 4);

        Host.Step(30);

        Assert.Equal(new Vector3(3, 0, 4), car.Transform.Position);
        Assert.Equal(0, car.currentIndex);
        Assert.True(car.IsAlive && car.Enabled);
    }

    [Fact]
    public void TheClosingJump_WaitsWhileThePlayerStandsOnTheLandingPlace()
    {
        TrafficCar? car = null;
        SceneObject? player = null;
        Vector3[] points = [new(0, 0, 0), new(12, 0, 0)];
        Open(s =>
        {
            car = Traffic(s, points, speed: 6);
            player = s.Create("Player car");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(1.5f, 0.6f, 3f);
        });

        // Two seconds take the car to the end of the loop; it stays there while the player is in the way.
        Host.Step(150);
        Assert.True(car!.waitingToLand);
        var end = car.Transform.Position;
        Assert.True(Vector3.Distance(points[1], end) < TrafficCar.ReachedDistance, $"stopped at {end}");
        Host.Step(60);
        Assert.Equal(end, car.Transform.Position);

        // A revived player is a new object: the car looks it up again.
        Engine.Destroy(player);
        var revived = Engine.Scenes.ActiveScene!.Create("Revived car");
        revived.Tag = "Player";
        revived.Transform.Position = new Vector3(-2f, 0.6f, -2f);
        Host.Step(10);
        Assert.Equal(end, car.Transform.Position);

        revived.Transform.Position = new Vector3(-8f, 0.6f, 0f);
        Host.Step();
        Assert.False(car.waitingToLand);
        Assert.True(Vector3.Distance(points[0], car.Transform.Position) <= 0.1f + 1e-4f);
    }

    [Fact]
    public void ACarBehindAWaitingOne_QueuesBehindIt_AndTheyLandOneAfterTheOther()
    {
        TrafficCar? first = null, second = null;
        SceneObject? player = null;
        Vector3[] points = [new(0, 0, 0), new(30, 0, 0)];
        Open(s =>
        {
            first = Traffic(s, points, speed: 6);
            second = Traffic(s, points, speed: 6);
            second.Transform.Position = new Vector3(10, 0, 0);
            second.currentIndex = 1;
            first.carAhead = second;
            second.carAhead = first;
            player = s.Create("Player car");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(0, 0.6f, 2f);
        });

        var closest = float.MaxValue;
        void Drive(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Host.Step();
                closest = Math.Min(closest, Vector3.Distance(first!.Transform.Position, second!.Transform.Position));
            }
        }

        // The leader waits at the end for the player to move; the other closes up behind it and stops.
        Drive(60 * 8);
        Assert.True(second!.waitingToLand);
        Assert.False(first!.waitingToLand);
        Assert.InRange(closest, second.queueGap - 0.25f, 10f);

        player!.Transform.Position = new Vector3(-20, 0.6f, 0);
        Drive(60 * 12);
        Assert.InRange(closest, second.queueGap - 0.25f, 10f);
        Assert.True(first.Transform.Position.X < 29 || second.Transform.Position.X < 29, "neither car came round again");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void TheWheels_TurnAboutTheirOwnAxles_AtAnyHeading(float heading)
    {
        TrafficCar? car = null;
        Transform? wheel = null;
        var ahead = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * (MathF.PI / 180f))) * 30f;
        Open(s =>
        {
            car = Traffic(s, [Vector3.Zero, ahead], speed: 3);
            var w = car.SceneObject.CreateChild("Wheel");
            w.Transform.LocalPosition = new Vector3(0.8f, 0.3f, 1.2f);
            car.wheels = [w.Transform];
            wheel = w.Transform;
        });

        for (var frame = 1; frame <= 5; frame++)
        {
            Host.Step();
            var body = car!.Transform;
            // The axle stays the car's right-hand axis, and the wheel has rolled 10 degrees a frame about it.
            Assert.True(Vector3.Dot(wheel!.Right, body.Right) > 0.9999f, $"axle {wheel.Right}, car's right {body.Right}");
            var rolled = MathF.Acos(Math.Clamp(Vector3.Dot(wheel.Up, body.Up), -1f, 1f)) * (180f / MathF.PI);
            Assert.Equal(10f * frame, rolled, 1);
            Assert.Equal(new Vector3(0.8f, 0.3f, 1.2f), wheel.LocalPosition);
        }
    }

    [Fact]
    public void ATrafficCarHittingThePlayer_CostsOneLife_AtMostOnceASecond()
    {
        ZKGameplayManager? game = null;
        TrafficCar? car = null;
        Rigidbody? player = null;
        Open(s =>
        {
            s.Create("Levels").AddComponent(new Curbside.Progression.ZKLevelManager { levels = new() { new Curbside.Progression.Level { totalLives = 5 } } });
            game = s.Create("Gameplay").AddComponent<ZKGameplayManager>();
            car = Traffic(s, [new(-15, 0, 0), new(15, 0, 0)], speed: 8);
            car.Transform.LookAt(new Vector3(15, 0, 0));
            car.SceneObject.AddComponent(new BoxCollider { Center = new Vector3(0, 0.75f, 0), Size = new Vector3(1.8f, 1.5f, 4.2f) });
            car.SceneObject.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            car.SceneObject.AddComponent<GameplayDamageHandler>();
            var p = s.Create("Player car");
            p.Tag = "Player";
            p.Transform.Position = new Vector3(0, 0.75f, 0);
            p.AddComponent(new BoxCollider { Size = new Vector3(4f, 1.5f, 1.8f) });
            player = p.AddComponent(new Rigidbody { Mass = 1200, UseGravity = false });
        });
        Host.Step();
        Assert.Equal(5, game!.remainingLives);

        // The car reaches the player after about a second and a half and pushes it on ahead of itself.
        Assert.True(Host.RunUntil(() => game.remainingLives < 5, 60 * 4), "the traffic car never hit the player");
        Host.Step(5);
        Assert.True(player!.Transform.Position.X > 0.2f, $"the player was not pushed: {player.Transform.Position}");

        // Put in its way again a few metres on: hit again within the second, no life is lost; a second later, one is.
        var hits = new List<int>();
        for (var round = 0; round < 2; round++)
        {
            player.Transform.Position = car!.Transform.Position + new Vector3(5.5f, 0.75f, 0);
            player.Velocity = Vector3.Zero;
            Assert.True(Host.RunUntil(() => player.Transform.Position.X - car.Transform.Position.X > 5.6f, 60), "the car did not catch up");
            Host.Step(40);
            hits.Add(5 - game.remainingLives);
        }

        Assert.Equal([1, 2], hits);
    }

    /// <summary>A bare traffic car at the first of <paramref name="points"/>, driving to the next.</summary>
    [Theory]
    // seconds ahead, where the car will be, and which way it will face (x, z)
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 6f, 0f, 1f, 0f)]
    // Round the corner at (12, 0): 12 m along x, then 6 m along z.
    [InlineData(3f, 12f, 6f, 0f, 1f)]
    // Past the last waypoint the jump puts it back at the first, heading for the second again.
    [InlineData(4f, 12f, 12f, 0f, 1f)]
    [InlineData(4.5f, 3f, 0f, 1f, 0f)]
    public void ThePredictedPose_FollowsTheLoopAtItsSpeed_AcrossCornersAndTheJump(float seconds, float x, float z, float forwardX, float forwardZ)
    {
        TrafficCar? car = null;
        Open(s => car = Traffic(s, [new(0, 0, 0), new(12, 0, 0), new(12, 0, 12)], speed: 6));
        car!.currentIndex = 1;

        var (at, forward) = car.PredictPose(seconds);

        Assert.Equal(x, at.X, 3);
        Assert.Equal(z, at.Z, 3);
        Assert.Equal(forwardX, forward.X, 3);
        Assert.Equal(forwardZ, forward.Z, 3);
    }

    [Fact]
    public void Covers_AsksWhereTheCarsBoxWillBe()
    {
        TrafficCar? car = null;
        Open(s =>
        {
            car = Traffic(s, [new(0, 0, 0), new(40, 0, 0)], speed: 10);
            car.SceneObject.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4f) });
        });
        car!.currentIndex = 1;
        var crossing = new Vector3(20, 0, 0);

        // 20 m away at 10 m/s: there in 2 s, gone again by 3 s; the box is 4 m long, 1.8 m wide.
        Assert.False(car.Covers(crossing, 0.5f, 0f));
        Assert.True(car.Covers(crossing, 0.5f, 2f));
        Assert.False(car.Covers(crossing, 0.5f, 3f));
        Assert.True(car.Covers(crossing + new Vector3(0, 0, 1.3f), 0.5f, 2f));
        Assert.False(car.Covers(crossing + new Vector3(0, 0, 1.5f), 0.5f, 2f));

        // The quick bound: 20 m off at 10 m/s is out of reach in one second, within it in two.
        Assert.False(car.MayReach(crossing + new Vector3(0, 0, 10), 1f, 0.5f));
        Assert.True(car.MayReach(crossing, 1f, 2f));
        Assert.False(car.MayReach(crossing, 1f, 1f));
    }

    private static TrafficCar Traffic(Scene s, Vector3[] points, float speed)
    {
        var loop = s.Create("Loop");
        var marks = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var mark = loop.CreateChild("Waypoint");
            mark.Transform.Position = points[i];
            marks[i] = mark.Transform;
        }

        var car = s.Create("Traffic");
        car.Transform.Position = points.Length > 0 ? points[0] : Vector3.Zero;
        return car.AddComponent(new TrafficCar { traficPoints = marks, speed = speed });
    }
}
