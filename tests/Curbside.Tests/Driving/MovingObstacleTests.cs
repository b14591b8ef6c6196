using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;

namespace Curbside.Tests.Driving;

/// <summary>Obstacles that go back and forth: the path in time, the level file's <c>move</c>, and what they do to the player.</summary>
public class MovingObstacleTests : GameFixture
{
    [Theory]
    // 2 s from x = 0 to x = 6, 1 s standing there, 2 s back, 1 s standing: a 6 s cycle.
    [InlineData(0f, 0f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 6f)]
    [InlineData(2.5f, 6f)]
    [InlineData(3f, 6f)]
    [InlineData(4f, 3f)]
    [InlineData(5f, 0f)]
    [InlineData(5.5f, 0f)]
    [InlineData(7f, 3f)]
    [InlineData(-1f, 0f)]
    public void ThePath_GoesThere_Pauses_ComesBack_AndPauses(float clock, float x)
    {
        var mover = new MovingObstacle { from = Vector3.Zero, to = new Vector3(6, 0, 0), seconds = 2, pause = 1 };

        Assert.Equal(6f, mover.Cycle);
        Assert.Equal(x, mover.PositionAt(clock).X, 3);
    }

    [Fact]
    public void ItMovesWithTheGamesTime_FromItsOffset_AndStandsStillWhilePaused()
    {
        MovingObstacle? mover = null;
        Open(s => mover = s.Create("Gate").AddComponent(new MovingObstacle { from = Vector3.Zero, to = new Vector3(6, 0, 0), seconds = 2, pause = 1, offset = 3 }));

        // Half a second from 3 s into the cycle: on the way back, a quarter of the way done (x = 4.5).
        Host.Step(30);
        Assert.InRange(mover!.Transform.Position.X, 4.3f, 4.6f);
        Engine.Time.TimeScale = 0f;
        var paused = mover.Transform.Position;
        Host.Step(60);
        Assert.Equal(paused, mover.Transform.Position);

        // Asked where it will be: not at the start now, there two seconds on (back and standing).
        Assert.False(mover.Covers(Vector3.Zero, 0.2f, 0f));
        Assert.True(mover.Covers(Vector3.Zero, 0.2f, 2f));

        // The quick bound follows its whole path, whatever the time: beside it yes, 3 m off no.
        Assert.True(mover.MayReach(new Vector3(3, 0, 1), 0.6f, 0f));
        Assert.False(mover.MayReach(new Vector3(3, 0, 3), 0.6f, 10f));
    }

    /// <summary>A lane along z with a barrier across it at z = 20, sliding 6 m aside and back.</summary>
    private const string Lane = """
        {
          "name": "Gate",
          "spawn": { "x": 0, "z": 0, "yaw": 0 },
          "roads": [ { "x": 0, "z": 20, "width": 5, "length": 50 } ],
          "obstacles": [
            { "kind": "barrier", "x": 0, "z": 20, "yaw": 90, "length": 5, "move": { "x": -6, "z": 20, "seconds": 2, "pause": 1, "offset": 3 } },
            { "kind": "barrier", "x": 3, "z": 30, "yaw": 90, "length": 1 }
          ],
          "parking": { "x": 0, "z": 40, "yaw": 0 },
          "flyThrough": [
            { "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 },
            { "time": 2, "x": 0, "y": 3, "z": -6, "lookX": 0, "lookY": 1, "lookZ": 5 }
          ],
          "route": [ { "x": 0, "z": 40 } ]
        }
        """;

    [Fact]
    public void TheLevelsMovingBarrier_IsAKinematicDamagingBody_KeptOutOfTheStaticScenery_AndHitsThePlayerForOneLife()
    {
        var level = LevelFileLoader.Parse(Lane, "gate.json");
        ZKGameplayManager? game = null;
        Open(s =>
        {
            s.Create("Levels").AddComponent(new ZKLevelManager { levels = new() { new Level { totalLives = 5 } } });
            LevelWorld.Build(s, GameHud.Build(s), 0, level);
            game = s.Create("Gameplay").AddComponent<ZKGameplayManager>();
            // The player's car stands in the gateway, where the barrier comes back to.
            var p = s.Create("Player car");
            p.Tag = "Player";
            p.Transform.Position = new Vector3(0, 0.75f, 20f);
            p.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f) });
            p.AddComponent(new Rigidbody { Mass = 1200, UseGravity = false });
        });
        var movers = Engine.Scenes.FindObjectsOfType<MovingObstacle>();
        var mover = Assert.Single(movers);
        Assert.True(mover.GetComponent<Rigidbody>() is { IsKinematic: true });
        Assert.NotNull(mover.GetComponent<GameplayDamageHandler>());
        Assert.All(mover.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.IsStatic));
        // Its box: 5 m along its heading (x), 0.6 m across.
        Assert.Equal(new Vector2(0.3f, 2.5f), mover.halfSize);
        Assert.Equal(new Vector3(-6, 0, 20), mover.to);
        Host.Step();
        var lives = game!.remainingLives;

        // 3 s into its cycle it starts back from x = -6; 2 s later it is across the gateway.
        Assert.True(Host.RunUntil(() => game.remainingLives < lives, 60 * 3), "the barrier never hit the car");
        Host.Step(30);
        Assert.Equal(lives - 1, game.remainingLives);
    }
}
