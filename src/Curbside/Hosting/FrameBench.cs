using System.Diagnostics;
using System.Globalization;
using Curbside.Autoplay;
using Curbside.Platform.Hosting;
using Curbside.Platform.Storage;
using Curbside.Progression;
using Curbside.Selection;

namespace Curbside.Hosting;

/// <summary>
/// Measures frames while the autopilot drives (<c>--bench</c>): the wall time from the end of one frame
/// to the end of the next (update, physics and, in a window, drawing) and the managed bytes the main
/// thread allocated in between. The level is first driven unmeasured (again, until
/// <see cref="WarmUpSeconds"/> have passed), so the runtime has compiled the hot code optimised and the
/// figures are of the steady state; then it is started afresh and that drive is measured. Beside the frame
/// times it notes where the frame goes (physics, the rest of the update and, in a window, the shadow pass,
/// the opaque pass and the UI). The figures are printed as one JSON line when the measured drive ends.
/// A bench runs on a <see cref="ThrowAwayStore"/>, never on the player's save.
/// </summary>
public sealed class FrameBench : EngineSystem
{
    /// <summary>Frames measured at most; the drive of a level is far shorter.</summary>
    public const int Capacity = 20000;

    /// <summary>Frames skipped at the start of the drive, while the first pieces warm up.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>
    /// Wall time the unmeasured drives last at least (a short level is driven several times): the runtime
    /// promotes the hot code to its optimised tier a little at a time, and on this machine the frame time
    /// stops falling after five to six seconds of driving.
    /// </summary>
    public const double WarmUpSeconds = 6;

    /// <summary>
    /// In a window, one measured frame in this many is a breakdown frame: it waits for GL around each pass
    /// to time it, so it (and the frame after, which starts on an idle rasteriser) stays out of the frame times.
    /// </summary>
    public const int BreakdownEvery = 4;

    private readonly double[] _milliseconds = new double[Capacity];
    private readonly long[] _bytes = new long[Capacity];
    private readonly double[][] _phases = [new double[Capacity], new double[Capacity], new double[Capacity], new double[Capacity], new double[Capacity]];
    private static readonly string[] PhaseNames = ["shadowMs", "opaqueMs", "uiMs", "physicsMs", "updateMs"];
    private long _lastTicks;
    private long _lastBytes;
    private int _count;
    private int _phaseCount;
    private int _drivingFrames;
    private int _measuredFrames;
    private Autopilot? _pilot;
    private Autopilot? _warmUpPilot;
    private bool _reported;
    private bool _measuring;
    private int _warmUpDrives;
    private long _warmUpStart;
    private int _level = -1;

    /// <summary>"headless" or "windowed", written into the result.</summary>
    public string Mode { get; set; } = "headless";

    /// <summary>In a window: switches the renderers' pass timing (and its GL waits) on for the next frame or off.</summary>
    public Action<bool>? MeasurePasses { get; set; }

    /// <summary>In a window: the shadow pass, opaque pass and UI milliseconds of the frame just drawn with <see cref="MeasurePasses"/> on.</summary>
    public Func<(double Shadow, double Opaque, double Ui)>? PassTimes { get; set; }

    /// <summary>
    /// Measures a menu screen instead of a drive (<c>--bench --scene 1|2|3</c>; 0: a drive):
    /// <see cref="ListFrames"/> frames at rest, then, on the level list, as many while the bench flings it
    /// up and down, and in the showroom as many while it steps from vehicle to vehicle.
    /// </summary>
    public int MenuScene { get; set; }

    /// <summary>Whether this bench measures the level list.</summary>
    public bool LevelList => MenuScene == 3;

    /// <summary>Frames measured in each half of a menu bench.</summary>
    public const int ListFrames = 600;

    /// <summary>Frames between two flings of the list (or two vehicles of the showroom), long enough to settle half the time.</summary>
    public const int FlingEvery = 50;

    private readonly double[] _idleMilliseconds = new double[ListFrames];
    private readonly long[] _idleBytes = new long[ListFrames];
    private int _idleCount;
    private int _listFrames;
    private ZKScrollRectPagination? _list;
    private Platform.Ui.Button? _nextVehicle;
    private bool _menuReady;

    /// <summary>The result once printed.</summary>
    public string? Report { get; private set; }

    public override void EndFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (MenuScene != 0)
        {
            MeasureMenu(now, bytes);
            _lastTicks = Stopwatch.GetTimestamp();
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
            return;
        }

        var engine = Engine!;
        engine.Timings.Enabled = true;
        if (_pilot is not { IsAlive: true })
        {
            // The last warm-up drive's pilot lives on until the fresh level has loaded.
            _pilot = engine.Scenes.FindObjectOfType<Autopilot>();
            _pilot = _pilot == _warmUpPilot ? null : _pilot;
        }

        var driving = _pilot is { IsAlive: true, Phase: AutopilotPhase.Driving };
        if (driving && _warmUpStart == 0)
        {
            _warmUpStart = now;
            _level = ZKLevelManager.instance?.selectedLevelIndex ?? 0;
        }

        if (driving && _measuring && _lastTicks != 0 && ++_drivingFrames > WarmUpFrames && _count < Capacity)
        {
            Measure(engine, now, bytes);
        }

        if (!_reported && _pilot is { IsAlive: true, Phase: AutopilotPhase.Parking or AutopilotPhase.Done } && _warmUpStart != 0)
        {
            if (_measuring)
            {
                if (_count > 0)
                {
                    Finish();
                }
            }
            else
            {
                EndWarmUpDrive(engine, now);
            }
        }

        // Measured after the bookkeeping above, so its own cost lands in the next frame as any other.
        _lastTicks = Stopwatch.GetTimestamp();
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>One measured frame: its time and bytes, and on breakdown frames where it went.</summary>
    private void Measure(Engine engine, long now, long bytes)
    {
        var frame = _measuredFrames++;
        var windowed = MeasurePasses is not null;
        var breakdown = !windowed || frame % BreakdownEvery == 0;
        _bytes[_count] = bytes - _lastBytes;
        if (!windowed || frame % BreakdownEvery > 1)
        {
            _milliseconds[_count] = Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds;
        }
        else
        {
            _milliseconds[_count] = double.NaN;
        }

        _count++;
        if (breakdown)
        {
            var passes = windowed ? PassTimes?.Invoke() ?? default : default;
            _phases[0][_phaseCount] = passes.Shadow;
            _phases[1][_phaseCount] = passes.Opaque;
            _phases[2][_phaseCount] = passes.Ui;
            _phases[3][_phaseCount] = FrameTimings.Milliseconds(engine.Timings.PhysicsTicks);
            _phases[4][_phaseCount] = FrameTimings.Milliseconds(engine.Timings.UpdateTicks);
            _phaseCount++;
        }

        // The next frame is a breakdown frame or not.
        MeasurePasses?.Invoke(_measuredFrames % BreakdownEvery == 0);
    }

    /// <summary>A warm-up drive reached the bay: drive the level again, measured once the runtime has had its time.</summary>
    private void EndWarmUpDrive(Engine engine, long now)
    {
        _warmUpDrives++;
        _measuring = Stopwatch.GetElapsedTime(_warmUpStart, now).TotalSeconds >= WarmUpSeconds;
        _warmUpPilot = _pilot;
        _pilot = null;
        _drivingFrames = 0;
        if (_measuring)
        {
            MeasurePasses?.Invoke(true);
        }

        LevelLaunch.Play(engine, _level);
    }

    /// <summary>
    /// The settings a bench runs on: a fresh install's, held in memory, with the measured level open.
    /// The drive is a measurement, not play: its coins, best time and unlocked level must not reach the
    /// player's save, and the figures must not depend on what that save holds.
    /// </summary>
    public static MemorySettingsStore ThrowAwayStore(int levelPosition, bool aidsOff = false)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic), Math.Max(levelPosition, 0));
        if (aidsOff)
        {
            foreach (var key in new[] { StoreKeys.AssistReadouts, StoreKeys.AssistGuideLines, StoreKeys.AssistSensors, StoreKeys.AssistReverseCamera })
            {
                store.SetInt(key, 0);
            }
        }

        return store;
    }

    /// <summary>A menu screen: warm up, measure it at rest, then (list and showroom) while it moves.</summary>
    private void MeasureMenu(long now, long bytes)
    {
        if (_reported)
        {
            return;
        }

        var scenes = Engine!.Scenes;
        if (!_menuReady || scenes.ActiveSceneNumber != MenuScene || scenes.IsLoading)
        {
            _menuReady = scenes.ActiveSceneNumber == MenuScene && !scenes.IsLoading;
            _list = LevelList ? scenes.FindObjectOfType<ZKScrollRectPagination>() : null;
            _nextVehicle = MenuScene == 2 ? scenes.Find("Next Button")?.GetComponent<Platform.Ui.Button>() : null;
            _menuReady &= !LevelList || _list is not null;
            _listFrames = 0;
            return;
        }

        var frame = ++_listFrames - WarmUpFrames;
        if (frame <= 0 || _lastTicks == 0)
        {
            return;
        }

        var ms = Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds;
        if (frame <= ListFrames)
        {
            _idleMilliseconds[_idleCount] = ms;
            _idleBytes[_idleCount++] = bytes - _lastBytes;
            return;
        }

        var scrolling = frame - ListFrames;
        if (scrolling > ListFrames || MenuScene == 1)
        {
            Finish();
            return;
        }

        _milliseconds[_count] = ms;
        _bytes[_count++] = bytes - _lastBytes;
        if (scrolling % FlingEvery == 1)
        {
            if (_list?.sr is { } sr)
            {
                // Down the list and back up, as a thumb would: alternate flings of a few pages.
                sr.Velocity = new System.Numerics.Vector2(0, scrolling / FlingEvery % 2 == 0 ? 4000f : -4000f);
            }

            _nextVehicle?.Press();
        }
    }

    private static string Figures(double[] milliseconds, long[] bytes, int count)
    {
        // Breakdown frames carry no frame time (NaN): they waited for GL.
        var times = Array.FindAll(milliseconds.AsSpan(0, count).ToArray(), t => !double.IsNaN(t));
        Array.Sort(times);
        var sortedBytes = bytes.AsSpan(0, count).ToArray();
        Array.Sort(sortedBytes);
        long total = 0;
        foreach (var b in sortedBytes)
        {
            total += b;
        }

        var median = Percentile(times, 0.5);
        return string.Create(CultureInfo.InvariantCulture,
            $"\"frames\":{times.Length},\"medianMs\":{median:0.000},\"p99Ms\":{Percentile(times, 0.99):0.000},\"medianFps\":{(median > 0 ? 1000 / median : 0):0},\"bytesPerFrameMean\":{(double)total / Math.Max(count, 1):0.0},\"bytesPerFrameMedian\":{(sortedBytes.Length > 0 ? sortedBytes[sortedBytes.Length / 2] : 0)},\"bytesPerFrameMax\":{(sortedBytes.Length > 0 ? sortedBytes[^1] : 0)}");
    }

    /// <summary>Prints the figures (once) and ends the run.</summary>
    public void Finish()
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        var engine = Engine!;
        if (MenuScene != 0)
        {
            var screen = engine.Screen;
            var (name, moving) = MenuScene switch { 1 => ("main menu", ""), 2 => ("showroom", "turning"), _ => ("level list", "scrolling") };
            var second = moving.Length == 0 ? "" : $",\"{moving}\":{{{Figures(_milliseconds, _bytes, _count)}}}";
            Report = string.Create(CultureInfo.InvariantCulture, $"{{\"bench\":\"{name}\",\"mode\":\"{Mode}\",\"size\":\"{screen.Width}x{screen.Height}\",\"idle\":{{{Figures(_idleMilliseconds, _idleBytes, _idleCount)}}}{second}}}");
        }
        else
        {
            Report = string.Create(CultureInfo.InvariantCulture, $"{{\"bench\":\"game scene while driving\",\"mode\":\"{Mode}\",{Figures(_milliseconds, _bytes, _count)},\"level\":{_level + 1},\"warmUpDrives\":{_warmUpDrives},\"phases\":{{{Phases()}}}}}");
        }

        Console.Out.WriteLine(Report);
        Console.Out.Flush();
        engine.Log.Info("Bench: " + Report);
        engine.Application.Quit();
    }

    /// <summary>The median of each part of the frame over the breakdown frames; headless, only the update's parts (nothing is drawn).</summary>
    private string Phases()
    {
        var parts = new List<string> { string.Create(CultureInfo.InvariantCulture, $"\"frames\":{_phaseCount}") };
        for (var p = MeasurePasses is null ? 3 : 0; p < PhaseNames.Length; p++)
        {
            var sorted = _phases[p].AsSpan(0, _phaseCount).ToArray();
            Array.Sort(sorted);
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"\"{PhaseNames[p]}\":{Percentile(sorted, 0.5):0.0000}"));
        }

        return string.Join(",", parts);
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
