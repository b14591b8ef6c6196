using Curbside.Platform.Audio;
using Curbside.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Platform.Raylib.Audio;

/// <summary>
/// The desktop's sound device: one raylib audio stream (stereo, 44.1 kHz, 32-bit float, 16-bit where raylib
/// refuses float) that the platform's mixer fills. Everything runs on the main thread: once a frame
/// <see cref="Pump"/> refills each half of the stream's double buffer that the device has played, so
/// voices move on at the pace the device consumes them. No callback runs on raylib's audio thread.
/// <para>With no device (<c>InitAudioDevice</c> fails, as on a machine without sound) it logs one line,
/// reports itself unavailable and touches raylib no more; the audio system then keeps time by itself.
/// What raylib and alsa-lib say while the device opens (alsa-lib prints a few dozen lines to standard error
/// as miniaudio probes for a card that is not there) goes to the log file only: that one line is the
/// console's whole story.</para>
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>The line logged when there is no device.</summary>
    public const string NoDeviceMessage = "Audio: no sound device; the game runs silent.";

    /// <summary>Frames in each half of the stream's buffer: 2048 at 44.1 kHz is 46 ms, two of them 93 ms of latency.</summary>
    public const int DefaultBufferFrames = 2048;

    // A real device can have played at most both halves since the last pump; a device that does not keep
    // real time (ALSA's null device swallows everything at once) must not hold the frame in an endless loop.
    private const int MaxRefillsPerPump = 2;

    // raylib pans every stream with a sine law that leaves each side of a centred stream at
    // 0.5 x 0.5 x (3 - 0.5 x 0.5) = 0.6875; this volume undoes it, so the device plays the mix as mixed.
    private const float UnityGain = 1f / 0.6875f;

    // The largest half buffer looked for: 1.5 s at 44.1 kHz, far beyond any device period.
    private const int MaxBufferFrames = 1 << 16;

    private readonly float[] _mix;
    private readonly short[]? _pcm16;
    private readonly bool _use16;
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _disposed;

    /// <param name="log">Where the one line about a missing device goes.</param>
    /// <param name="sampleRate">Frames per second of the stream (the device resamples as it needs).</param>
    /// <param name="bufferFrames">The refill size asked for; raylib raises it to the device's period when that is
    /// larger, and <see cref="BufferFrames"/> tells what it became.</param>
    public RaylibAudioOutput(Log log, int sampleRate = 44100, int bufferFrames = DefaultBufferFrames)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 64);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(bufferFrames, MaxBufferFrames);
        SampleRate = sampleRate;
        _mix = Array.Empty<float>();

        OpenDevice(log);
        if (!IsAudioDeviceReady())
        {
            log.Info(NoDeviceMessage);
            return;
        }

        _deviceOpen = true;
        SetAudioStreamBufferSizeDefault(bufferFrames);
        _stream = LoadAudioStream((uint)sampleRate, 32, 2);
        if (!IsAudioStreamValid(_stream))
        {
            _stream = LoadAudioStream((uint)sampleRate, 16, 2);
            _use16 = true;
        }

        if (!IsAudioStreamValid(_stream))
        {
            log.Warning("Audio: the sound device refused an audio stream; the game runs silent.");
            CloseAudioDevice();
            _deviceOpen = false;
            return;
        }

        // Finding the real buffer size makes raylib warn about refills that are too large, on purpose.
        using (RaylibLog.Muted())
        {
            BufferFrames = MeasureHalfBuffer(bufferFrames);
        }

        _mix = new float[BufferFrames * 2];
        _pcm16 = _use16 ? new short[BufferFrames * 2] : null;
        SampleBits = _use16 ? 16 : 32;
        SetAudioStreamVolume(_stream, UnityGain);
        PlayAudioStream(_stream);
        IsAvailable = true;
    }

    public bool IsAvailable { get; private set; }

    public int SampleRate { get; }

    /// <summary>Frames per refill: half the stream's buffer, as raylib made it; 0 without a device.</summary>
    public int BufferFrames { get; }

    /// <summary>32 (float samples) or 16 (the fallback); 0 without a device.</summary>
    public int SampleBits { get; }

    /// <summary>Refills pushed to the device since it opened.</summary>
    public long Refills { get; private set; }

    public void Pump(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!IsAvailable)
        {
            return;
        }

        for (var i = 0; i < MaxRefillsPerPump && IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_mix, BufferFrames, SampleRate);
            if (_pcm16 is null)
            {
                fixed (float* data = _mix)
                {
                    UpdateAudioStream(_stream, data, BufferFrames);
                }
            }
            else
            {
                for (var s = 0; s < _mix.Length; s++)
                {
                    _pcm16[s] = (short)(_mix[s] * short.MaxValue);
                }

                fixed (short* data = _pcm16)
                {
                    UpdateAudioStream(_stream, data, BufferFrames);
                }
            }

            Refills++;
        }
    }

    /// <summary>Opens raylib's device with raylib's lines and the native standard error of that moment written to the log file.</summary>
    private static void OpenDevice(Log log)
    {
        using (RaylibLog.Attach(log))
        {
            var native = StandardErrorCapture.Run(() => RaylibLog.Quietly(InitAudioDevice));
            foreach (var line in native)
            {
                log.Debug(line);
            }
        }
    }

    /// <summary>
    /// The size of each half of the stream's buffer. raylib makes it the size asked for or the device's period,
    /// whichever is larger, and fills whatever a refill leaves short with silence, so refills must be exactly
    /// this size. raylib does not report it, but it refuses a refill larger than a half: after a stop (both
    /// halves free, the stream idle) two refills of n frames leave no half free exactly when n fits. The
    /// largest n that fits, by bisection, is the size. The probes are silence and the stream is idle.
    /// </summary>
    private int MeasureHalfBuffer(int asked)
    {
        var probe = new float[(MaxBufferFrames + 1) * 2];
        bool Fits(int frames)
        {
            // raylib 5.5 only resets a stream that plays: start it, then stop it.
            PlayAudioStream(_stream);
            StopAudioStream(_stream);
            fixed (float* data = probe)
            {
                UpdateAudioStream(_stream, data, frames);
                UpdateAudioStream(_stream, data, frames);
            }

            return !IsAudioStreamProcessed(_stream);
        }

        var size = asked;
        if (Fits(asked) && Fits(asked + 1))
        {
            int fits = asked + 1, tooBig = MaxBufferFrames + 1;
            while (tooBig - fits > 1)
            {
                var middle = fits + ((tooBig - fits) / 2);
                if (Fits(middle))
                {
                    fits = middle;
                }
                else
                {
                    tooBig = middle;
                }
            }

            size = fits;
        }

        PlayAudioStream(_stream);
        StopAudioStream(_stream);
        return size;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        IsAvailable = false;
        if (_deviceOpen)
        {
            if (IsAudioStreamValid(_stream))
            {
                StopAudioStream(_stream);
                UnloadAudioStream(_stream);
            }

            CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
