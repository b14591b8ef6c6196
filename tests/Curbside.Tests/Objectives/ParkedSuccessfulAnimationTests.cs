/*
 * Tests the camera move that closes a won level: enabling it pauses the level clock and switches
 * off the follow camera, then the following frames lift the camera to an offset point, facing the
 * car, and the win is paid. Build opens a scene with a level, a tagged car, a gameplay manager and
 * a camera carrying both controllers, steps one frame and hands the parts over. The move is
 * created disabled, so each test picks the moment it starts.
 */
using System.Numerics;
using Curbside.Objectives;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Objectives;

public class ParkedSuccessfulAnimationTests : GameFixture
{
    [Fact]
    public void Enabled_ItPausesTheClockAndTakesTheCamera_RisesLookingAtTheCar_AndEndsTheLevelOnce()
    {
        var (move, follow, car, game) = Build();
        game.timerPaused = false;
        var start = move.Transform.Position;
        move.success = true;
        move.Enabled = true;
        Assert.True(game.timerPaused);
        Assert.False(follow.Enabled);
        Assert.Equal(start, move.initialPosition);

        Assert.True(Host.RunUntil(() => !move.Enabled, 600));
        var end = move.initialPosition - move.dest;
        Assert.True(Vector3.Distance(move.Transform.Position, end) < 1f);
        // dest.Y is at most -8 and is subtracted, so the target lies at least 8 above the start;
        // the tolerance of 1 just above leaves 7.
        Assert.True(move.Transform.Position.Y > start.Y + 7);
        var toCar = Vector3.Normalize(car.Transform.Position - move.Transform.Position);
        Assert.True(Vector3.Dot(move.Transform.Forward, toCar) > 0.99f);
        Assert.Equal(250f, UserStatsManger.coins);

        // Sixty more frames would show a second payout if the finished move ran on.
        Host.Step(60);
        Assert.Equal(250f, UserStatsManger.coins);
        Assert.False(move.Enabled);
    }

    [Fact]
    public void TheOffset_IsWhole_XFromMinus4To5_YFromMinus14ToMinus8()
    {
        var (move, _, _, _) = Build();
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        for (var i = 0; i < 400; i++)
        {
            // Each change from disabled to enabled picks a new offset; no frame is stepped here,
            // so the camera never travels.
            move.Enabled = true;
            xs.Add(move.dest.X);
            ys.Add(move.dest.Y);
            Assert.Equal(0f, move.dest.Z);
            move.Enabled = false;
        }

        // Range takes a start and a count: -4 with 10 values ends at 5, and -14 with 7 values ends
        // at -8. The sets drop repeats and sort, so equality demands every value and no other.
        Assert.Equal(Enumerable.Range(-4, 10).Select(v => (float)v), xs);
        Assert.Equal(Enumerable.Range(-14, 7).Select(v => (float)v), ys);
    }

    private (ParkedSuccessfulAnimation Move, VehicleCameraController Follow, SceneObject Car, ZKGameplayManager Game) Build()
    {
        ParkedSuccessfulAnimation? move = null;
        VehicleCameraController? follow = null;
        SceneObject? car = null;
        ZKGameplayManager? game = null;
        Open(s =>
        {
            s.Create("Levels").AddComponent(new ZKLevelManager { levels = new() { new Level { totalTime = 60, totalLives = 3 } } });
            car = s.Create("Car");
            car.Tag = "Player";
            car.Transform.Position = new Vector3(3, 0.5f, 4);
            game = s.Create("Gameplay").AddComponent(new ZKGameplayManager { instantiatedPlayer = car });
            var eye = s.Create("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent<Camera>();
            follow = eye.AddComponent<VehicleCameraController>();
            move = eye.AddComponent(new ParkedSuccessfulAnimation { Enabled = false });
        });
        Host.Step();
        return (move!, follow!, car!, game!);
    }
}
