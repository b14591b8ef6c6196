/*
 * Checks what AudioClip.Create works out from its arguments, that it keeps its own samples, and
 * which input it refuses.
 */
using Curbside.Platform.Audio;

namespace Curbside.Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Samples counts frames, not array entries: 96000 values in 2 channels are 48000 frames, which
    /// last 1 s at 48000 Hz.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 22050, 22050, 0.5f)]
    [InlineData(2, 48000, 96000, 48000, 1f)] // stereo: two samples a frame
    [InlineData(1, 8000, 1, 1, 0.000125f)]
    public void Create_CountsFramesAndSeconds(int channels, int rate, int sampleCount, int frames, float seconds)
    {
        var samples = new float[sampleCount];
        var clip = AudioClip.Create("c", samples, channels, rate);

        Assert.Equal(frames, clip.Samples);
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
    }

    [Fact]
    public void Create_CopiesTheSamples()
    {
        var samples = new[] { 0.5f, -0.5f };
        var clip = AudioClip.Create("c", samples, 1, 44100);
        // Changing the caller's array after creation must not reach the clip, which still reads
        // 0.5.
        samples[0] = 0;

        Assert.Equal(0.5f, clip.Data[0]);
    }

    /// <summary>
    /// Each row breaks one rule and ends with a fragment the message must contain. Three values in
    /// two channels, for example, leave half a frame over.
    /// </summary>
    public static TheoryData<string, float[], int, int, string> Invalid => new()
    {
        { "", new float[4], 1, 44100, "name" },
        { "c", new float[4], 3, 44100, "1 or 2 channels" },
        { "c", new float[4], 0, 44100, "1 or 2 channels" },
        { "c", new float[4], 1, 0, "sample rate" },
        { "c", new float[4], 1, 400_000, "sample rate" },
        { "c", Array.Empty<float>(), 1, 44100, "at least one sample frame" },
        { "c", new float[3], 2, 44100, "whole frames" },
        { "c", new[] { 0f, float.NaN }, 1, 44100, "sample 1 is NaN" },
        { "c", new[] { float.PositiveInfinity }, 1, 44100, "sample 0" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Create_RefusesBadInput_WithAClearMessage(string name, float[] samples, int channels, int rate, string expected)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so the message
        // carries the exact check.
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create(name, samples, channels, rate));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
