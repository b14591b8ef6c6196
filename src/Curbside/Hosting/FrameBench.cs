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
/// thread allocated in between. The figures are printed as one JSON line when the drive ends.
/// A bench runs on a <see cref="ThrowAwayStore"/>, never on the player's save.
/// </summary>
public sealed class FrameBench : EngineSystem
{
    /// <summary>Frames measured at most; the drive of a level is far shorter.</summary>
    public const int Capacity = 20000;

    /// <summary>Frames skipped at the start of the drive, while the first pieces warm up.</summary>
    public const int WarmUpFrames = 30;

    private readonly double[] _milliseconds = new double[Capacity];
    private readonly long[] _bytes = new long[Capacity];
    private long _lastTicks;
    private long _lastBytes;
    private int _count;
    private int _drivingFrames;
    private Autopilot? _pilot;
    private bool _reported;

    /// <summary>"headless" or "windowed", written into the result.</summary>
    public string Mode { get; set; } = "headless";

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

        if (_pilot is not { IsAlive: true })
        {
            _pilot = Engine!.Scenes.FindObjectOfType<Autopilot>();
        }

        var driving = _pilot is { IsAlive: true, Phase: AutopilotPhase.Driving };
        if (driving && _lastTicks != 0 && ++_drivingFrames > WarmUpFrames && _count < Capacity)
        {
            _milliseconds[_count] = Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds;
            _bytes[_count] = bytes - _lastBytes;
            _count++;
        }

        if (!_reported && _pilot is { IsAlive: true, Phase: AutopilotPhase.Parking or AutopilotPhase.Done } && _count > 0)
        {
            Finish();
        }

        // Measured after the bookkeeping above, so its own cost lands in the next frame as any other.
        _lastTicks = Stopwatch.GetTimestamp();
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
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
        var times = milliseconds.AsSpan(0, count).ToArray();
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
            $"\"frames\":{count},\"medianMs\":{median:0.000},\"p99Ms\":{Percentile(times, 0.99):0.000},\"medianFps\":{(median > 0 ? 1000 / median : 0):0},\"bytesPerFrameMean\":{(double)total / Math.Max(count, 1):0.0},\"bytesPerFrameMedian\":{(sortedBytes.Length > 0 ? sortedBytes[sortedBytes.Length / 2] : 0)},\"bytesPerFrameMax\":{(sortedBytes.Length > 0 ? sortedBytes[^1] : 0)}");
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
            Report = string.Create(CultureInfo.InvariantCulture, $"{{\"bench\":\"game scene while driving\",\"mode\":\"{Mode}\",{Figures(_milliseconds, _bytes, _count)}}}");
        }

        Console.Out.WriteLine(Report);
        Console.Out.Flush();
        engine.Log.Info("Bench: " + Report);
        engine.Application.Quit();
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
