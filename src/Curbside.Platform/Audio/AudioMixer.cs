namespace Curbside.Platform.Audio;

/// <summary>
/// Sums every sounding voice into one stereo float stream. The platform mixes everything itself and a
/// device only receives the result, so the game behaves the same with and without sound, and tests
/// can read the mix. Main thread only: a device pulls from it inside the frame, never from its own thread.
/// <para>Per voice: gain = source volume x one-shot scale (0 when muted); it reads the clip at
/// clip rate x source pitch / output rate frames per output frame, by linear interpolation (mono clips
/// go to both sides); a non-looping voice ends at the clip's end, a looping one wraps. The sum is scaled
/// by <see cref="MasterVolume"/> and clamped to -1..1. Voices of a paused source neither sound nor move.</para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>One-shots that may sound at once unless told otherwise.</summary>
    public const int DefaultMaxVoices = 64;

    private readonly Stack<Voice> _pool;
    private Voice[] _sounding = new Voice[DefaultMaxVoices];
    private int _count;
    private int _oneShots;
    private long _serial;
    private float _masterVolume = 1f;
    private int _maxVoices = DefaultMaxVoices;

    public AudioMixer()
    {
        _pool = new Stack<Voice>(DefaultMaxVoices);
        for (var i = 0; i < DefaultMaxVoices; i++)
        {
            _pool.Push(new Voice(null, oneShot: true));
        }
    }

    /// <summary>Scales the whole mix, 0..1 (values outside are clamped).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// At most this many one-shots sound at once; a new one beyond it replaces the oldest. Main voices
    /// (one per source) are not counted.
    /// </summary>
    public int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one voice.");
    }

    /// <summary>Voices sounding now (main voices and one-shots, paused ones included).</summary>
    public int VoiceCount => _count;

    /// <summary>Output frames rendered since the mixer was made; what a device has pulled.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>
    /// Mixes <paramref name="frames"/> stereo frames at <paramref name="outputRate"/> into
    /// <paramref name="stereoOut"/> (left, right, left, ...), overwriting it, and moves every voice on by
    /// that much time.
    /// </summary>
    public void Render(Span<float> stereoOut, int frames, int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        if (stereoOut.Length < frames * 2)
        {
            throw new ArgumentException($"{frames} stereo frames need {frames * 2} floats; the buffer holds {stereoOut.Length}.", nameof(stereoOut));
        }

        var output = stereoOut[..(frames * 2)];
        output.Clear();
        if (frames == 0)
        {
            return;
        }

        // Backwards, so that a voice ending (swapped out for the last one) leaves the rest in order.
        for (var i = _count - 1; i >= 0; i--)
        {
            var voice = _sounding[i];
            var source = voice.Source!;
            if (source.PausedForMix)
            {
                continue;
            }

            if (MixVoice(voice, source, output, frames, outputRate))
            {
                End(voice);
            }
        }

        var master = _masterVolume;
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i] * master, -1f, 1f);
        }

        FramesRendered += frames;
    }

    /// <summary>
    /// Moves every voice on by <paramref name="seconds"/> without producing sound, exactly as rendering
    /// that much would: what the audio system does each frame when there is no device.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds))
        {
            return;
        }

        for (var i = _count - 1; i >= 0; i--)
        {
            var voice = _sounding[i];
            var source = voice.Source!;
            if (source.PausedForMix)
            {
                continue;
            }

            var clip = voice.Clip!;
            var position = voice.Position + (seconds * clip.Frequency * source.Pitch);
            if (Settle(voice, source, clip, ref position))
            {
                End(voice);
            }
            else
            {
                voice.Position = position;
            }
        }
    }

    // ---- voices, for sources ----

    /// <summary>Starts (or restarts) a source's main voice on its clip from the start.</summary>
    internal void StartMain(Voice main, AudioClip clip)
    {
        main.Clip = clip;
        main.Position = 0;
        main.Scale = 1f;
        main.Serial = ++_serial;
        if (!main.IsSounding)
        {
            Add(main);
        }
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float scale)
    {
        if (_oneShots >= _maxVoices && !StealOldestOneShot())
        {
            return;
        }

        var voice = _pool.Count > 0 ? _pool.Pop() : new Voice(null, oneShot: true);
        voice.Source = source;
        voice.Clip = clip;
        voice.Position = 0;
        voice.Scale = scale;
        voice.Serial = ++_serial;
        source.OneShotCount++;
        _oneShots++;
        Add(voice);
    }

    internal void StopMain(Voice main)
    {
        if (main.IsSounding)
        {
            End(main);
        }
    }

    /// <summary>Ends the source's main voice and all its one-shots.</summary>
    internal void StopAll(AudioSource source)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            // A removal swaps the last voice (already looked at) into i.
            if (i < _count && ReferenceEquals(_sounding[i].Source, source))
            {
                End(_sounding[i]);
            }
        }
    }

    private void Add(Voice voice)
    {
        if (_count == _sounding.Length)
        {
            Array.Resize(ref _sounding, _sounding.Length * 2);
        }

        voice.Index = _count;
        _sounding[_count++] = voice;
    }

    private void End(Voice voice)
    {
        var index = voice.Index;
        var last = _sounding[--_count];
        _sounding[index] = last;
        last.Index = index;
        _sounding[_count] = null!;
        voice.Index = -1;
        voice.Position = 0;
        if (voice.OneShot)
        {
            voice.Source!.OneShotCount--;
            _oneShots--;
            voice.Source = null;
            voice.Clip = null;
            _pool.Push(voice);
        }
    }

    private bool StealOldestOneShot()
    {
        Voice? oldest = null;
        for (var i = 0; i < _count; i++)
        {
            var v = _sounding[i];
            if (v.OneShot && (oldest is null || v.Serial < oldest.Serial))
            {
                oldest = v;
            }
        }

        if (oldest is null)
        {
            return false;
        }

        End(oldest);
        return true;
    }

    /// <summary>Wraps a looping voice's position into the clip; true when a non-looping voice has ended.</summary>
    private static bool Settle(Voice voice, AudioSource source, AudioClip clip, ref double position)
    {
        var length = clip.Samples;
        if (position < length)
        {
            return false;
        }

        if (voice.OneShot || !source.Loop)
        {
            return true;
        }

        position %= length;
        return false;
    }

    /// <summary>Adds one voice into the output; true when it reached its end.</summary>
    private static bool MixVoice(Voice voice, AudioSource source, Span<float> output, int frames, int outputRate)
    {
        var clip = voice.Clip!;
        var step = clip.Frequency * (double)source.Pitch / outputRate;
        var gain = source.Mute ? 0f : source.Volume * voice.Scale;
        var position = voice.Position;
        if (gain <= 0f)
        {
            // Silent, but time passes for it as for any other voice.
            position += step * frames;
            if (Settle(voice, source, clip, ref position))
            {
                return true;
            }

            voice.Position = position;
            return false;
        }

        var data = clip.RawData;
        var length = clip.Samples;
        var loop = !voice.OneShot && source.Loop;
        var last = length - 1;
        var stereo = clip.Channels == 2;
        // A balance control: the far speaker fades, the near one stays at full.
        var pan = source.PanStereo;
        var leftGain = pan > 0 ? gain * (1f - pan) : gain;
        var rightGain = pan < 0 ? gain * (1f + pan) : gain;
        for (var f = 0; f < frames; f++)
        {
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index < last ? index + 1 : loop ? 0 : last;
            float left, right;
            if (stereo)
            {
                var a = index * 2;
                var b = next * 2;
                left = data[a] + ((data[b] - data[a]) * fraction);
                right = data[a + 1] + ((data[b + 1] - data[a + 1]) * fraction);
            }
            else
            {
                left = data[index] + ((data[next] - data[index]) * fraction);
                right = left;
            }

            output[f * 2] += left * leftGain;
            output[(f * 2) + 1] += right * rightGain;
            position += step;
            if (position >= length)
            {
                if (!loop)
                {
                    return true;
                }

                position %= length;
            }
        }

        voice.Position = position;
        return false;
    }
}
