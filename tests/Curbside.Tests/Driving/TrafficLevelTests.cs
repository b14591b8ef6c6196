using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;

namespace Curbside.Tests.Driving;

/// <summary>A level with a road crossed by a traffic loop, built the way the game scene builds its levels.</summary>
public class TrafficLevelTests : GameFixture
{
    /// <summary>The player's road runs along z; two hatchbacks 30 m apart drive across it on a loop along x at z = 30.</summary>
    private const string Crossing = """
        {
          "name": "Crossing",
          "spawn": { "x": 0, "z": 0, "yaw": 0 },
          "roads": [
            { "x": 0, "z": 25, "width": 8, "length": 60 },
            { "x": 0, "z": 30, "yaw": 90, "width": 8, "length": 90 }
          ],
          "parking": { "x": 0, "z": 50, "yaw": 0 },
          "flyThrough": [
            { "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 },
            { "time": 2, "x": 0, "y": 3, "z": -6, "lookX": 0, "lookY": 1, "lookZ": 5 }
          ],
          "route": [ { "x": 0, "z": 25 }, { "x": 0, "z": 50 } ],
          "traffic": [
            { "points": [ { "x": -40, "z": 30 }, { "x": 40, "z": 30 } ], "speed": 10, "vehicle": "hatchback", "cars": 2, "spacing": 30 }
          ]
        }
        """;

    [Fact]
    public void TheTrafficCars_DriveThroughTheCrossing_SpreadAlongTheirLoop()
    {
        var cars = Build(player: null);
        Assert.Equal(2, cars.Length);
        // One at the start of the 80 m loop, one 30 m on, both heading for its end.
        Assert.Equal(new[] { -40f, -10f }, cars.Select(c => MathF.Round(c.Transform.Position.X, 3)));
        Assert.All(cars, c => Assert.Equal(1, c.currentIndex));
        // Each queues behind the one further on, the leader behind the last across the jump.
        Assert.Equal((cars[1], cars[0]), (cars[0].carAhead, cars[1].carAhead));
        Assert.All(cars, c => Assert.Equal(4, c.wheels.Length));
        Assert.All(cars, c => Assert.True(c.GetComponent<Rigidbody>() is { IsKinematic: true } && c.GetComponent<GameplayDamageHandler>() is not null));
        // Their knocks are heard at the effects volume, like the player's car.
        Curbside.Ui.ZKAudioManager.sfxVolume = 0.25f;
        Host.Step();
        Assert.All(cars, c => Assert.True(c.GetComponent<ZKVehicleAudioVolumeManager>() is not null && c.GetComponent<Curbside.Platform.Vehicles.VehicleAudio>()!.ImpactMaxVolume == 0.25f));

        // Each car crosses x = 0 (the player's road) going +x, then jumps back to the loop's start.
        var crossed = new bool[2];
        var jumped = new bool[2];
        var last = cars.Select(c => c.Transform.Position.X).ToArray();
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            Host.Step();
            for (var i = 0; i < 2; i++)
            {
                var x = cars[i].Transform.Position.X;
                crossed[i] |= last[i] < 0 && x >= 0;
                jumped[i] |= x < last[i] - 50;
                Assert.Equal(30f, cars[i].Transform.Position.Z, 3);
                last[i] = x;
            }
        }

        Assert.Equal(new[] { true, true }, crossed);
        Assert.Equal(new[] { true, true }, jumped);
    }

    [Fact]
    public void ThePlayerStandingInTheCrossing_IsHitAndLosesALife()
    {
        var player = new Vector3(0, 0.75f, 30f);
        ZKGameplayManager? game = null;
        Build(player, s => game = s.Create("Gameplay").AddComponent<ZKGameplayManager>());
        Host.Step();
        var lives = game!.remainingLives;

        // The leading car starts 10 m short of the player: a hit within the first second, then none in the next half.
        Assert.True(Host.RunUntil(() => game.remainingLives < lives, 60), "no traffic car hit the player");
        Host.Step(30);
        Assert.Equal(lives - 1, game.remainingLives);
    }

    private TrafficCar[] Build(Vector3? player, Action<Scene>? more = null)
    {
        var level = LevelFileLoader.Parse(Crossing, "crossing.json");
        Open(s =>
        {
            s.Create("Levels").AddComponent(new ZKLevelManager { levels = new() { new Level { totalLives = 5 } } });
            LevelWorld.Build(s, GameHud.Build(s), 0, level);
            more?.Invoke(s);
            if (player is { } at)
            {
                var p = s.Create("Player car");
                p.Tag = "Player";
                p.Transform.Position = at;
                p.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f) });
                p.AddComponent(new Rigidbody { Mass = 1200, UseGravity = false });
            }
        });
        return Engine.Scenes.FindObjectsOfType<TrafficCar>().OrderBy(c => c.Transform.Position.X).ToArray();
    }
}
