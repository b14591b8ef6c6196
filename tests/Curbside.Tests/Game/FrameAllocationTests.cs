using System.Numerics;
using Curbside.Autoplay;
using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Game;

/// <summary>
/// Playing makes no garbage: once a level has been driven (pools and caches warm), driving it again
/// allocates nothing on the game's thread, frame after frame, log lines at the checkpoints included; nor does the main menu at rest.
/// </summary>
public sealed class FrameAllocationTests : IDisposable
{
    private const int SettleFrames = 30;

    public FrameAllocationTests() => GameFixture.ResetClassWideState();

    public void Dispose() => GameFixture.ResetClassWideState();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void DrivingALevelAgain_AllocatesNothing(int position)
    {
        // A log that keeps nothing (a capturing one grows its list): what a player's run writes to the console.
        using var log = new Log(TextWriter.Null);
        using var host = BootedHost(position, log);

        Drive(host, position, measure: false);
        var (frames, bytes, worst) = Drive(host, position, measure: true);

        Assert.InRange(frames, 100, int.MaxValue);
        Assert.True(bytes == 0, $"{bytes} bytes over {frames} frames of driving (the worst frame {worst})");
    }

    /// <summary>
    /// The first drive a player makes of a level, in a world that has driven nothing yet: what the physics
    /// world, its bodies and the level's pieces need is made when the level loads, not when the car first
    /// touches a body, reaches a ramp or picks something up; nor does the drive touch the static scenery
    /// (a window would rebuild its merged meshes). (A drive of the level in another host goes first, so
    /// the runtime's own one-off work, the code's first run, stays out of the count.)
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void DrivingALevelTheFirstTime_AllocatesNothing(int position)
    {
        using (var warmLog = new Log(TextWriter.Null))
        using (var warm = BootedHost(position, warmLog))
        {
            Drive(warm, position, measure: false);
        }

        GameFixture.ResetClassWideState();
        using var log = new Log(TextWriter.Null);
        using var host = BootedHost(position, log);
        List<StaticPiece>? statics = null;
        var (frames, bytes, worst) = Drive(host, position, measure: true, () => statics = StaticPieces(host.Engine));

        Assert.InRange(frames, 100, int.MaxValue);
        Assert.True(bytes == 0, $"{bytes} bytes over {frames} frames of the first drive (the worst frame {worst})");
        // In a window the merged static scenery is rebuilt (megabytes) when a piece of it changes or goes.
        Assert.Empty(statics!.Where(p => p.Changed()).Select(p => p.Renderer.SceneObject.Name));
    }

    /// <summary>A static renderer as the drive found it: shown or not, where, and with what.</summary>
    private sealed record StaticPiece(MeshRenderer Renderer, bool Shown, Matrix4x4 Pose, Material[] Materials)
    {
        public bool Changed() =>
            Renderer.SceneObject.ActiveInHierarchy != Shown || Renderer.Transform.LocalToWorldMatrix != Pose || !Renderer.SharedMaterials.AsSpan().SequenceEqual(Materials);
    }

    private static List<StaticPiece> StaticPieces(Engine engine) =>
        engine.Scenes.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.IsStatic)
            .Select(r => new StaticPiece(r, r.SceneObject.ActiveInHierarchy, r.Transform.LocalToWorldMatrix, [.. r.SharedMaterials]))
            .ToList();

    /// <summary>Every shipped level's position: each one's first drive allocated somewhere of its own (a ramp, a pipe, a cone, a wall).</summary>
    public static TheoryData<int> ShippedLevels() => new(Enumerable.Range(0, 20));

    /// <summary>A fresh host on the main menu, the level at <paramref name="position"/> open, driven by the autopilot when played.</summary>
    private static HeadlessHost BootedHost(int position, Log log)
    {
        var store = new MemorySettingsStore();
        GameFixture.AnsweredConsent(store);
        store.SetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic), position);
        var host = new HeadlessHost(settings: store, log: log, application: new ApplicationServices(log, Path.GetTempPath()));
        GameRuntime.Attach(host.Engine);
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.BootToMainMenu(host);
        return host;
    }

    [Fact]
    public void TheMainMenuAtRest_AllocatesNothing_WhileItsAdvertIconsTakeTurns()
    {
        using var log = new Log(TextWriter.Null);
        var store = new MemorySettingsStore();
        GameFixture.AnsweredConsent(store);
        using var host = new HeadlessHost(settings: store, log: log, application: new ApplicationServices(log, Path.GetTempPath()));
        GameRuntime.Attach(host.Engine);
        MenuFlow.BootToMainMenu(host);
        // Warm: every icon has swapped once (they ask every 5 to 12.5 s).
        host.Step(60 * 15);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60 * 20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Plays the level until the autopilot reaches the bay; with <paramref name="measure"/>, the bytes each driving frame allocated.</summary>
    private static (int Frames, long Bytes, long Worst) Drive(HeadlessHost host, int position, bool measure, Action? beforeMeasuring = null)
    {
        var engine = host.Engine;
        var old = engine.Scenes.FindObjectOfType<Autopilot>();
        LevelLaunch.Play(engine, position);
        Autopilot? pilot = null;
        Assert.True(host.RunUntil(() => (pilot = engine.Scenes.FindObjectOfType<Autopilot>()) is { Phase: AutopilotPhase.Driving } && pilot != old, 60 * 30), "the autopilot never drove");
        host.Step(SettleFrames);
        beforeMeasuring?.Invoke();

        var frames = 0;
        long bytes = 0;
        long worst = 0;
        for (var i = 0; i < 60 * 300 && pilot!.Phase == AutopilotPhase.Driving; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var frame = GC.GetAllocatedBytesForCurrentThread() - before;
            if (measure)
            {
                frames++;
                bytes += frame;
                worst = Math.Max(worst, frame);
            }
        }

        return (frames, bytes, worst);
    }
}
