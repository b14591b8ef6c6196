/*
 * Checks the ghost car against run files on disk. A typical test writes a file for level 1 under
 * the fixture's data path, starts the level through StartLevelOne, steps the host frame by frame
 * and inspects the GhostCar found in the scene. The file has to be in place before the level
 * starts. CurvedRun supplies a known path and Between works out the expected pose from its
 * samples, while the win test records a real run and goes on to a second attempt through Retry.
 */
using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Services;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Replay;
using Curbside.Tests.Support;

namespace Curbside.Tests.Replay;

/// <summary>The ghost of a level's best run on the next attempt: where it is frame by frame, what it touches, and when it stays away.</summary>
public class GhostCarTests : GameFixture
{
    /// <summary>
    /// The length of one Host.Step; the first test relies on it when it compares the frame count
    /// with the recorder's clock.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    [Fact]
    public void TheGhost_FollowsTheStoredPoses_FrameByFrame_InterpolatedBetweenSamples()
    {
        // A run along a curve the samples only approximate at 20 a second: the ghost must sit on the
        // line between the two samples around each frame's time, not on the nearest sample.
        var run = CurvedRun();
        // The write's own problem text is the assertion message, so a failed setup explains
        // itself.
        Assert.True(RunFile.Write(RunFile.PathFor(DataPath, 1), run, out var problem), problem);
        var (game, recorder, ghost) = StartLevelOne();

        var checkedFrames = 0;
        int? started = null;
        // The step sits in the loop header, so frames skipped by continue still advance the game
        // while the clock has not started.
        for (var frame = 0; frame < 240; frame++, Host.Step())
        {
            if (!recorder.running)
            {
                continue;
            }

            // The run's clock reads 0 on the frame it starts and a frame's time more on each frame after.
            started ??= frame;
            var elapsed = (frame - started.Value) * FrameSeconds;
            Assert.Equal(elapsed, recorder.runTime, 3);
            // Samples are 0.05 s, or three frames, apart and the run covers about 0.3 m between
            // them. One frame after a sample the ghost should be a third of the way along, some
            // 0.1 m from the nearest sample, far outside the 1 mm tolerance below.
            var expected = Between(run.Samples, elapsed);
            var body = ghost.Body!;
            Assert.True(Vector3.Distance(expected.Position, body.Transform.Position) < 1e-3f, $"frame {frame}: the ghost is at {body.Transform.Position}, the run at {expected.Position}");
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 allows a difference of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotation, body.Transform.Rotation)) > 0.99999f, $"frame {frame}: the ghost is turned {body.Transform.Rotation}, the run {expected.Rotation}");
            checkedFrames++;
        }

        // Without this check the test would pass with nothing compared if the clock never started.
        Assert.True(checkedFrames > 200, $"only {checkedFrames} frames had the clock running");
        Assert.True(game.instantiatedPlayer!.IsAlive);
    }

    [Fact]
    public void TheGhost_HasNoColliderAndNoBody_AndTheCarDrivesThroughIt()
    {
        Assert.True(RunFile.Write(RunFile.PathFor(DataPath, 1), CurvedRun(), out _));
        var (game, _, ghost) = StartLevelOne();
        Host.Step(5);

        var body = ghost.Body!;
        Assert.NotEmpty(body.GetComponentsInChildren<Platform.Rendering.MeshRenderer>());
        // Inactive children are searched too, so a collider that is merely switched off also fails
        // the test.
        Assert.Empty(body.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(body.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.All(body.GetComponentsInChildren<Platform.Rendering.MeshRenderer>(), r => Assert.Equal(Platform.Rendering.MaterialKind.Transparent, r.SharedMaterial!.Kind));

        // A ray through where the ghost stands meets nothing of it.
        var at = body.Transform.Position;
        // The ray starts 5 m above the ghost and is 10 m long, so it passes through the ghost's
        // position and ends 5 m below. Hitting something else is allowed; a collider under the
        // ghost's root is not.
        var hit = PhysicsWorld.Of(Engine).Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var info, 10f);
        Assert.True(!hit || info.Collider?.SceneObject.Transform.Root != body.Transform.Root, "the ray hit the ghost");
        Assert.True(game.instantiatedPlayer!.IsAlive);
    }

    [Fact]
    public void WithTheGhostAssistOff_NoGhostIsDriven()
    {
        // The setting is stored before the level starts, and a valid run file is written as well,
        // so the missing ghost can be put down to the setting and not to a missing run.
        Store.SetInt(StoreKeys.AssistGhost, 0);
        Assert.True(RunFile.Write(RunFile.PathFor(DataPath, 1), CurvedRun(), out _));
        var (_, _, ghost) = StartLevelOne();
        Host.Step(60);
        Assert.False(ghost.Enabled);
        Assert.Null(ghost.Body);
    }

    [Theory]
    [InlineData("truncated", "it is cut short")]
    [InlineData("wrong version", "it has version 9; this game reads version 1")]
    [InlineData("garbage", "it is not a run file")]
    public void ADamagedRunFile_IsSaidInTheLog_AndNoGhostIsShown_AndTheLevelPlays(string damage, string reason)
    {
        var bytes = RunFile.Encode(CurvedRun());
        // The truncated case keeps the first 20 bytes. The wrong version case replaces bytes 4 and
        // 5 with 9 and 0, which the reader reports as version 9, and leaves the rest and the
        // length alone.
        bytes = damage switch
        {
            "truncated" => bytes[..20],
            "wrong version" => [.. bytes[..4], 9, 0, .. bytes[6..]],
            _ => [.. "not a run at all, just words"u8],
        };
        var path = RunFile.PathFor(DataPath, 1);
        // These bytes bypass RunFile.Write, and File.WriteAllBytes does not create missing
        // folders, so the folder is made here.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);

        var (game, recorder, ghost) = StartLevelOne();
        Host.Step(60);

        Assert.True(Engine.Log.Contains("The best run of level 1 is not shown: " + reason, LogLevel.Warning), string.Join('\n', Engine.Log.Lines));
        Assert.False(ghost.Enabled);
        Assert.Null(ghost.Body);
        Assert.True(recorder.running);
        Assert.False(game.timerPaused);
    }

    [Fact]
    public void AWin_KeepsTheRunAsTheBestRun_OnlyWhenItIsFaster_AndTheNextAttemptDrivesItsGhost()
    {
        var (game, recorder, _) = StartLevelOne();
        Host.Step(90);
        // Copied before the win, so the stored samples are compared with what had been recorded up
        // to that moment.
        var kept = recorder.Track.ToArray();
        game.levelComplete(true);
        Host.Step();

        var path = RunFile.PathFor(DataPath, 1);
        var stored = RunFile.Read(path, out var problem);
        Assert.Null(problem);
        Assert.NotNull(stored);
        Assert.Equal(recorder.runTime, stored.Seconds);
        Assert.Equal(kept, stored.Samples);
        // 20 samples a second, the first as the clock starts.
        Assert.InRange(stored.Samples.Length, (int)(recorder.runTime * RunRecorder.SamplesPerSecond), (int)(recorder.runTime * RunRecorder.SamplesPerSecond) + 2);
        // For a run of 1.5 s the range above is 30 to 32; samples at 0, 0.05 and so on up to 1.5
        // make 31.
        Assert.Equal(0f, stored.Samples[0].Time);

        // A slower win leaves it alone.
        var slower = stored with { Seconds = stored.Seconds / 2 };
        // The variable holds the run that the slower win must leave in place: the same samples
        // with half the time. About 1.5 s becomes 0.75 s, which the 120 frames of the next
        // attempt, about 2 s, cannot beat.
        Assert.True(RunFile.Write(path, slower, out _));
        var (again, _, ghost) = Retry();
        Assert.NotNull(ghost.run);
        Host.Step(120);
        again.levelComplete(true);
        Host.Step();
        Assert.True(slower.SameAs(RunFile.Read(path, out _)), "a slower win replaced the best run");
    }

    /// <summary>
    /// MenuFlow counts levels from 0 while the run file is named for level 1, so index 0 here
    /// matches PathFor(DataPath, 1).
    /// </summary>
    private (ZKGameplayManager Game, RunRecorder Recorder, GhostCar Ghost) StartLevelOne()
    {
        MenuFlow.StartLevel(Host, 0);
        MenuFlow.SkipFlyThrough(Host);
        return Parts();
    }

    private (ZKGameplayManager Game, RunRecorder Recorder, GhostCar Ghost) Retry()
    {
        // The old manager is remembered because a search can still find it until the reload is
        // done; the wait below ends on a different manager that has its level set. Retry needs a
        // finished level, as it presses a button on the win card.
        var before = Engine.Scenes.FindObjectOfType<ZKGameplayManager>();
        Curbside.Ui.ZKGlobalCanvasManager.instance!.popupPanels[4].panel!.SceneObject.FindChild("Card")!.FindChild("RetryButton")!.GetComponent<Platform.Ui.Button>()!.Press();
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>() is { currentLevel: not null } g && !ReferenceEquals(g, before) && !Engine.Scenes.IsLoading, 600));
        Host.Step();
        MenuFlow.SkipFlyThrough(Host);
        return Parts();
    }

    private (ZKGameplayManager Game, RunRecorder Recorder, GhostCar Ghost) Parts()
    {
        var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
        var recorder = game.GetComponent<RunRecorder>()!;
        // The ghost sits on a root object of the game's scene, not under the manager. Single
        // throws unless exactly one root carries it.
        var ghost = game.SceneObject.Scene.RootObjects.Select(r => r.GetComponent<GhostCar>()).Single(g => g is not null)!;
        return (game, recorder, ghost);
    }

    /// <summary>The pose between the two samples around <paramref name="time"/>, worked out here from the samples alone.</summary>
    private static PoseSample Between(PoseSample[] samples, float time)
    {
        var i = 0;
        // Stopping at Length - 2 keeps samples[i + 1] in range, so at least two samples are
        // needed. With samples every 0.05 s, time 0.06 gives i = 1 and t = 0.2; past the end, the
        // clamp holds the last pose.
        while (i < samples.Length - 2 && samples[i + 1].Time <= time)
        {
            i++;
        }

        var a = samples[i];
        var b = samples[i + 1];
        var t = Math.Clamp((time - a.Time) / (b.Time - a.Time), 0f, 1f);
        return new PoseSample(time, a.Position + ((b.Position - a.Position) * t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    /// <summary>Twenty seconds around a circle of 12 m, sampled 20 times a second, far from the level's car.</summary>
    private static BestRun CurvedRun()
    {
        // 20 s at 20 samples a second, plus one for the sample at time 0; the last falls at 400 /
        // 20 = 20 s, the duration given to BestRun.
        var samples = new PoseSample[401];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / 20f;
            var angle = t * 0.5f;
            var position = new Vector3(40 + (12 * MathF.Sin(angle)), 0.3f, 40 + (12 * MathF.Cos(angle)));
            // The quarter turn points the car's +Z along the circle's tangent: at angle 0 it moves
            // towards +X, and a turn of PI / 2 about Y takes +Z to +X.
            samples[i] = new PoseSample(t, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + (MathF.PI / 2)));
        }

        return new BestRun(1, 0, 20f, samples);
    }
}
