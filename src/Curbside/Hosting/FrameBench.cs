using System.Diagnostics;
using System.Globalization;
using Curbside.Autoplay;
using Curbside.Platform.Hosting;
using Curbside.Platform.Storage;
using Curbside.Progression;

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

    /// <summary>The result once printed.</summary>
    public string? Report { get; private set; }

    public override void EndFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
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
    public static MemorySettingsStore ThrowAwayStore(int levelPosition)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic), Math.Max(levelPosition, 0));
        return store;
    }

    /// <summary>Prints the figures (once) and ends the run.</summary>
    public void Finish()
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        var times = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(times);
        var bytes = _bytes.AsSpan(0, _count).ToArray();
        Array.Sort(bytes);
        long total = 0;
        foreach (var b in bytes)
        {
            total += b;
        }

        var median = Percentile(times, 0.5);
        Report = string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"game scene while driving\",\"mode\":\"{Mode}\",\"frames\":{_count},\"medianMs\":{median:0.000},\"p99Ms\":{Percentile(times, 0.99):0.000},\"medianFps\":{(median > 0 ? 1000 / median : 0):0},\"bytesPerFrameMean\":{(double)total / Math.Max(_count, 1):0.0},\"bytesPerFrameMedian\":{(bytes.Length > 0 ? bytes[bytes.Length / 2] : 0)}}}");
        Console.Out.WriteLine(Report);
        Console.Out.Flush();
        Engine!.Log.Info("Bench: " + Report);
        Engine.Application.Quit();
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
