/*
 * Tests two things that happen to a car on contact: entering a checkpoint moves the revive point
 * and its gravity setting, and hitting a damaging obstacle costs a life. Both tests build a small
 * scene from the helpers below, place the car by hand and step frames for physics to report the
 * contact. The checkpoint test uses a kinematic car that stays where it is put; the damage test
 * uses a dynamic one that falls onto each obstacle.
 */
using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Play;
using Curbside.Tests.Support;

namespace Curbside.Tests.Play;

public class CheckpointAndDamageTests : GameFixture
{
    [Fact]
    public void TheLastCheckpointEntered_IsWhereARevivePlacesTheVehicle()
    {
        SceneObject? a = null, b = null, spawn = null;
        Rigidbody? car = null;
        ZKGameplayManager? game = null;
        Open(s =>
        {
            Levels(s);
            spawn = s.Create("Spawn");
            spawn.Transform.Position = new Vector3(-5, 0, 0);
            game = s.Create("Gameplay").AddComponent(new ZKGameplayManager
            {
                levelData = new[] { new GameplayLevelData { playerSpawn = spawn } },
                playerCars = new[] { new Template("Revived car", root => root.Tag = "Player") },
            });
            a = Checkpoint(s, "A", new Vector3(10, 0, 0), gravity: true);
            b = Checkpoint(s, "B", new Vector3(20, 0, 0), gravity: false);
            car = Car(s, new Vector3(0, 0.5f, 0), kinematic: true);
        });
        Host.Step();
        // Before any checkpoint is entered, the level's spawn is the revive point.
        Assert.Same(spawn, CheckpointHandler.lastCheckpoint);

        // Through A, on to B and beyond, then back through A: each entry moves the revive point.
        foreach (var (x, held) in new[] { (10f, a), (0f, a), (20f, b), (30f, b), (10f, a), (0f, a) })
        {
            // The volumes span 9 to 11 and 19 to 21, so the car at 0 or 30 touches neither and the
            // last checkpoint must hold.
            car!.Transform.Position = new Vector3(x, 0.5f, 0);
            Host.Step(3);
            Assert.Equal(held!.Transform.Position, CheckpointHandler.lastCheckpoint!.Transform.Position);
        }

        // A has the setting on and B has it off, so true shows that the return to A replaced B's
        // value.
        Assert.True(CheckpointHandler.shouldActivateArtificialGravity);
        // Six positions but three entries: A, B and A again. Leaving a checkpoint logs nothing.
        Assert.Equal(3, Engine.Log.Lines.Count(l => l.Text == "Trigger saved"));
        game!.revive();
        // The revived car is a new object made from the template, so its position comes from the
        // checkpoint and not from the old car.
        Assert.Equal(a!.Transform.Position, game.instantiatedPlayer!.Transform.Position);
    }

    [Fact]
    public void ADamagingObstacle_TakesOneLifeASecond_TwoObstaclesTakeTwo_APlainOneOnlyLogs()
    {
        ZKGameplayManager? game = null;
        Rigidbody? car = null;
        Open(s =>
        {
            Levels(s);
            game = s.Create("Gameplay").AddComponent<ZKGameplayManager>();
            Obstacle(s, "Wall", new Vector3(0, 0, 0)).AddComponent<GameplayDamageHandler>();
            Obstacle(s, "Other wall", new Vector3(4, 0, 0)).AddComponent<GameplayDamageHandler>();
            Obstacle(s, "Cone", new Vector3(8, 0, 0)).AddComponent<ObstacleDamageHandler>();
            car = Car(s, new Vector3(0, 1.5f, 0), kinematic: false);
        });
        Host.Step(60);
        // One landing on the first wall: 5 lives become 4.
        Assert.Equal(4, game!.remainingLives);

        // Lifted and dropped again within the second: no second life.
        car!.Transform.Position = new Vector3(0, 1.2f, 0);
        // Long enough to fall the 0.45 to the wall's top, but still within a second of the first
        // landing.
        Host.Step(20);
        Assert.Equal(4, game.remainingLives);

        // After the second has passed the same obstacle takes another; a second obstacle its own.
        Host.Step(60);
        car.Transform.Position = new Vector3(0, 1.2f, 0);
        Host.Step(40);
        Assert.Equal(3, game.remainingLives);
        // This landing follows the last one by about 40 frames, less than a second, so losing a
        // life here shows that each obstacle keeps its own pause.
        car.Transform.Position = new Vector3(4, 1.2f, 0);
        Host.Step(40);
        Assert.Equal(2, game.remainingLives);

        car.Transform.Position = new Vector3(8, 1.2f, 0);
        Host.Step(40);
        Assert.Equal(2, game.remainingLives);
        Assert.True(Engine.Log.Contains("Damaged"));
    }

    /// <summary>
    /// Five lives, so the three that the damage test takes never end the level.
    /// </summary>
    private static void Levels(Scene s) =>
        s.Create("Levels").AddComponent(new Curbside.Progression.ZKLevelManager { levels = new() { new Curbside.Progression.Level { totalLives = 5 } } });

    private static SceneObject Checkpoint(Scene s, string name, Vector3 at, bool gravity)
    {
        var obj = s.Create(name);
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        obj.AddComponent(new CheckpointHandler { activateArtificialGravity = gravity });
        return obj;
    }

    private static SceneObject Obstacle(Scene s, string name, Vector3 at)
    {
        var obj = s.Create(name);
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2) });
        return obj;
    }

    /// <summary>
    /// Returns the body, through whose Transform the tests move the car. Pass kinematic false where
    /// it has to fall.
    /// </summary>
    private static Rigidbody Car(Scene s, Vector3 at, bool kinematic)
    {
        var obj = s.Create("Car");
        obj.Tag = "Player";
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 1) });
        return obj.AddComponent(new Rigidbody { Mass = 100, IsKinematic = kinematic });
    }
}
