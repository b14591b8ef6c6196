namespace Curbside.Platform.Audio;

/// <summary>
/// A sound held in memory: float samples in -1..1, interleaved when there are two channels. Clips are
/// made in code at start-up (see <see cref="Synth.ToneBuilder"/> and <see cref="Synth.Sequencer"/>) and
/// never change afterwards, so any number of sources may play one clip at once.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The highest sample rate a clip may have.</summary>
    public const int MaxFrequency = 384_000;

    private float[]? _data;

    /// <summary>The samples still being made on a worker thread (<see cref="Deferred"/>); null once they are in.</summary>
    private Task<float[]>? _pending;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    private AudioClip(string name, Task<float[]> pending, int frames, int channels, int frequency)
    {
        Name = name;
        _pending = pending;
        Channels = channels;
        Frequency = frequency;
        Samples = frames;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Data => RawData;

    /// <summary>The samples without a copy, for the mixer; a deferred clip's first use waits for them.</summary>
    internal float[] RawData => _data ?? Collect();

    /// <summary>Whether the samples are in (always, except for a <see cref="Deferred"/> clip still being made).</summary>
    public bool IsReady => _data is not null || _pending is { IsCompleted: true };

    /// <summary>
    /// Makes a clip of a copy of <paramref name="samples"/> (interleaved when stereo). Throws when the
    /// name is empty, there are not 1 or 2 channels, the rate is outside 1..<see cref="MaxFrequency"/>,
    /// the samples do not fill whole frames, there is no frame at all, or a sample is not a finite number.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        Validate(name, samples, channels, frequency);
        return new AudioClip(name, (float[])samples.Clone(), channels, frequency);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";

    /// <summary>
    /// A clip of <paramref name="frames"/> sample frames whose samples <paramref name="make"/> produces on a
    /// worker thread, started now: long tunes are synthesised while the game starts instead of before it
    /// can. Everything but the samples is known at once; the first read of them waits for the worker.
    /// <paramref name="make"/> must touch nothing the game thread changes.
    /// </summary>
    internal static AudioClip Deferred(string name, int frames, int channels, int frequency, Func<float[]> make)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        var pending = Task.Run(() =>
        {
            var samples = make();
            Validate(name, samples, channels, frequency);
            return samples.Length == frames * channels
                ? samples
                : throw new InvalidOperationException($"Audio clip '{name}': {samples.Length} samples were made for {frames} frames of {channels} channels.");
        });
        return new AudioClip(name, pending, frames, channels, frequency);
    }

    private float[] Collect()
    {
        // Every reader gets the same array: the task's result.
        var data = _pending!.GetAwaiter().GetResult();
        _data = data;
        return data;
    }

    /// <summary>Wraps samples the caller made and will not touch again (the synthesisers), without a copy.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int channels, int frequency)
    {
        Validate(name, samples, channels, frequency);
        return new AudioClip(name, samples, channels, frequency);
    }

    private static void Validate(string name, float[] samples, int channels, int frequency)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': a clip has 1 or 2 channels.");
        }

        if (frequency is < 1 or > MaxFrequency)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}': the sample rate must be 1..{MaxFrequency} Hz.");
        }

        if (samples.Length == 0)
        {
            throw new ArgumentException($"Audio clip '{name}': a clip needs at least one sample frame.", nameof(samples));
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"Audio clip '{name}': sample {i} is {samples[i]}, not a finite number.", nameof(samples));
            }
        }
    }
}
