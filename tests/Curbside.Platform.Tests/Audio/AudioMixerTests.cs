/*
 * Checks the sound and the timing of AudioMixer with voices started through an AudioSource.
 * AudioKit.HostWith opens a scene with one source, the test starts clips on it, and then it either
 * renders frames straight from the mixer or steps the host. Rendering also moves the voices on, so
 * a later Render continues where the last one stopped, and the order of the calls matters. The
 * buffers are interleaved stereo with left at the even indexes, and clips of one constant value
 * make the samples show the gain directly.
 */
using Curbside.Platform.Audio;
using Curbside.Platform.Hosting;

namespace Curbside.Platform.Tests.Audio;

/// <summary>What the mix holds (read straight from the mixer) and what moves the voices on.</summary>
[Collection(Support.AllocationMeasurement.Name)]
public class AudioMixerTests
{
    /// <summary>
    /// The clip holds 440 Hz, so pitch 2 must give 880 Hz at either output rate; only the pitch may
    /// change the tone, not the resampling.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 440)]
    [InlineData(2f, 44100, 880)]
    [InlineData(2f, 48000, 880)]   // resampled on the way out
    [InlineData(0.5f, 22050, 220)]
    public void Pitch_ScalesTheFrequencyInTheMix(float pitch, int outputRate, double expectedHz)
    {
        var (host, source) = AudioKit.HostWith(s =>
        {
            // Two seconds are enough for the fastest row: at pitch 2, rendering 0.5 s uses up one
            // second of the clip.
            s.Clip = AudioKit.Sine(440, 2f);
            s.Pitch = pitch;
        });
        using var _ = host;
        source.Play();

        var left = AudioKit.Left(AudioKit.Render(host, 0.5f, outputRate));

        Assert.Equal(expectedHz, AudioKit.Frequency(left, outputRate), 0.5);
        // A peak close to 1 shows that reading between samples costs hardly any loudness.
        Assert.InRange(AudioKit.Peak(left), 0.99f, 1f);
    }

    /// <summary>
    /// The expected value is the clip's 0.5 times volume, master volume and one-shot scale: with
    /// all three at 0.5 that is 0.0625. Mute brings it to 0 whatever the others are.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 1f, 0.5f)]
    [InlineData(0.5f, 1f, false, 1f, 0.25f)]
    [InlineData(1f, 0.5f, false, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, false, 0.5f, 0.0625f)]
    [InlineData(1f, 1f, true, 1f, 0f)]
    public void Volumes_ScaleTheMix(float volume, float master, bool mute, float oneShotScale, float expected)
    {
        var (host, source) = AudioKit.HostWith(s =>
        {
            s.Volume = volume;
            s.Mute = mute;
        });
        using var _ = host;
        AudioSystem.Of(host.Engine).MasterVolume = master;
        source.PlayOneShot(AudioKit.Constant(0.5f, 1f), oneShotScale);

        var mix = AudioKit.Render(host, 0.1f);

        Assert.All(mix, v => Assert.Equal(expected, v, 5));
    }

    [Fact]
    public void OneShots_SumWithEachOtherAndTheMainVoice_AndFallSilentAtTheirEnds()
    {
        // The main voice loops and the one-shots last 0.1 s and 0.2 s, so the sum steps down as
        // they end: 0.6 at 0.05 s, 0.4 at 0.15 s and 0.1 at 0.25 s.
        var (host, source) = AudioKit.HostWith(s =>
        {
            s.Clip = AudioKit.Constant(0.1f, 1f);
            s.Loop = true;
        });
        using var _ = host;
        source.Play();
        source.PlayOneShot(AudioKit.Constant(0.2f, 0.1f));
        source.PlayOneShot(AudioKit.Constant(0.3f, 0.2f));

        var left = AudioKit.Left(AudioKit.Render(host, 0.3f));

        Assert.Equal(0.6f, left[(int)(0.05 * AudioKit.Rate)], 5);
        Assert.Equal(0.4f, left[(int)(0.15 * AudioKit.Rate)], 5);
        Assert.Equal(0.1f, left[(int)(0.25 * AudioKit.Rate)], 5);
        // Ended one-shots must leave the mixer and not just turn silent; the looping voice is the
        // one that remains.
        Assert.Equal(1, AudioSystem.Of(host.Engine).Mixer.VoiceCount);
    }

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(-0.3f, -1f)]
    public void TheSum_IsClampedToMinusOneToOne(float each, float expected)
    {
        var (host, source) = AudioKit.HostWith(_ => { });
        using var _ = host;
        // Five voices of 0.3 add up to 1.5, beyond full scale. The limit applies to the sum, since
        // no single voice reaches it.
        for (var i = 0; i < 5; i++)
        {
            source.PlayOneShot(AudioKit.Constant(each, 1f));
        }

        Assert.All(AudioKit.Render(host, 0.05f), v => Assert.Equal(expected, v));
    }

    /// <summary>
    /// The near side keeps the clip's 0.5 and the far side is scaled by 1 - |pan|: a pan of -0.25
    /// leaves 0.5 * 0.75 = 0.375 on the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    [InlineData(-0.25f, 0.5f, 0.375f)]
    [InlineData(3f, 0f, 0.5f)]      // clamped to the right only
    public void PanStereo_FadesTheFarSpeaker_AndKeepsTheNearOneAtFull(float pan, float expectedLeft, float expectedRight)
    {
        var (host, source) = AudioKit.HostWith(s => s.PanStereo = pan);
        using var _ = host;
        source.PlayOneShot(AudioKit.Constant(0.5f, 1f));

        var mix = AudioKit.Render(host, 0.05f);

        // The first and the last frame are both compared, so the pan has to hold from the start to
        // the end of the block.
        Assert.Equal(expectedLeft, mix[0], 5);
        Assert.Equal(expectedRight, mix[1], 5);
        Assert.Equal(expectedLeft, mix[^2], 5);
        Assert.Equal(expectedRight, mix[^1], 5);
    }

    [Fact]
    public void StereoClips_KeepTheirSides()
    {
        var (host, source) = AudioKit.HostWith(_ => { });
        using var _ = host;
        // Three equal frames at 3 Hz last one second. Values read between them stay the same, so a
        // difference in the output can only come from swapped or mixed sides.
        source.PlayOneShot(AudioClip.Create("lr", [0.25f, -0.5f, 0.25f, -0.5f, 0.25f, -0.5f], 2, 3));

        var mix = AudioKit.Render(host, 1.5f, 6); // half a clip frame per output frame: six frames, then silence

        Assert.Equal([0.25f, -0.5f, 0.25f, -0.5f, 0.25f, -0.5f, 0.25f, -0.5f, 0.25f, -0.5f, 0.25f, -0.5f, 0f, 0f, 0f, 0f, 0f, 0f], mix);
    }

    [Fact]
    public void BeyondMaxVoices_ANewOneShotReplacesTheOldest()
    {
        var (host, source) = AudioKit.HostWith(_ => { });
        using var _ = host;
        var mixer = AudioSystem.Of(host.Engine).Mixer;
        // The limit is set before the voices start, so the third one-shot has to push one out. The
        // remaining sum tells which: 0.2 + 0.4 = 0.6 means the first has gone.
        mixer.MaxVoices = 2;
        source.PlayOneShot(AudioKit.Constant(0.1f, 1f));
        source.PlayOneShot(AudioKit.Constant(0.2f, 1f));
        source.PlayOneShot(AudioKit.Constant(0.4f, 1f));

        Assert.Equal(2, mixer.VoiceCount);
        Assert.Equal(0.6f, AudioKit.Render(host, 0.01f)[0], 5);
    }

    /// <summary>
    /// Each row holds a function that makes the output, and the clip time expected after 30 frames.
    /// Without a device that is 30 / 60 = 0.5 s; a device taking 2400 frames at 48000 Hz per step
    /// gives 30 * 0.05 = 1.5 s.
    /// </summary>
    public static TheoryData<string, Func<IAudioOutput?>, float> Outputs => new()
    {
        { "no output: real time", () => null, 0.5f },
        { "output without a device: real time", () => new FakeOutput(available: false, 44100, framesPerPump: 0), 0.5f },
        { "device that takes nothing: voices wait", () => new FakeOutput(available: true, 44100, framesPerPump: 0), 0f },
        { "device taking 0.05 s a frame", () => new FakeOutput(available: true, 48000, framesPerPump: 2400), 1.5f },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void Voices_MoveOnWithWhatTheDevicePulls_OrWithRealTimeWithoutOne(string what, Func<IAudioOutput?> output, float expectedTime)
    {
        // The clip lasts 2 s, so the source is still playing in the fastest row, where 1.5 s have
        // passed.
        var (host, source) = AudioKit.HostWith(s => s.Clip = AudioKit.Constant(0.5f, 2f));
        using var _ = host;
        AudioSystem.Of(host.Engine).Output = output();
        source.Play();

        host.Step(30);

        Assert.True(source.IsPlaying, what);
        Assert.Equal(expectedTime, source.Time, 3);
    }

    [Fact]
    public void RenderingAndAdvancing_EndVoicesAtTheSameMoment()
    {
        // The pitch is set on the source and the voices are one-shots, so it has to shorten these
        // too.
        var (host, source) = AudioKit.HostWith(s => s.Pitch = 1.3f);
        using var _ = host;
        var mixer = AudioSystem.Of(host.Engine).Mixer;
        var clip = AudioKit.Constant(0.5f, 0.5f);
        var buffer = new float[2 * 441];

        // The same clip, once moved on by rendering 10 ms blocks and once by advancing 10 ms at a time.
        source.PlayOneShot(clip);
        var rendered = 0;
        // The count includes the block in which the voice ends: 0.5 s at pitch 1.3 last about
        // 0.385 s, which takes 39 blocks of 10 ms.
        for (; source.IsPlaying; rendered++)
        {
            mixer.Render(buffer, 441, 44100);
        }

        source.PlayOneShot(clip);
        var advanced = 0;
        for (; source.IsPlaying; advanced++)
        {
            mixer.Advance(0.01);
        }

        Assert.Equal((int)Math.Ceiling(0.5 / 1.3 / 0.01), rendered);
        Assert.Equal(rendered, advanced);
    }

    [Fact]
    public void SteadyState_PlayingMixingAndEnding_AllocatesNothing()
    {
        var (host, source) = AudioKit.HostWith(s =>
        {
            s.Clip = AudioKit.Sine(440, 1f);
            s.Loop = true;
        });
        using var _ = host;
        var mixer = AudioSystem.Of(host.Engine).Mixer;
        var blip = AudioKit.Constant(0.1f, 0.02f);
        var buffer = new float[2 * 735];
        source.Play();
        // One round renders 735 frames, 1/60 s at 44100 Hz, and advances by as much again. That is
        // longer than the 0.02 s blip, so each round both starts and ends a voice while the pitch
        // changes from 1 to 1.6 in turn.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                source.PlayOneShot(blip);
                mixer.Render(buffer, 735, 44100);
                mixer.Advance(1 / 60.0);
                source.Pitch = 1 + (i % 7 * 0.1f);
            }
        }

        // A warm-up of the same rounds comes first, so one-time allocations fall outside the
        // measurement.
        Frames(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Stands in for a device that takes a fixed number of frames at each pump. Rendering them
    /// moves the voices on by framesPerPump / rate seconds, and by nothing when the count is 0.
    /// </summary>
    private sealed class FakeOutput(bool available, int rate, int framesPerPump) : IAudioOutput
    {
        /// <summary>
        /// Holds interleaved stereo, two values a frame, and keeps room for one frame even when
        /// nothing is pulled.
        /// </summary>
        private readonly float[] _buffer = new float[Math.Max(2, framesPerPump * 2)];

        public bool IsAvailable => available;

        public int SampleRate => rate;

        public void Pump(AudioMixer mixer) => mixer.Render(_buffer, framesPerPump, rate);
    }
}
