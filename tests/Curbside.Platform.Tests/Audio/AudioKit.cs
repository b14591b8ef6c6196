using Curbside.Platform.Audio;
using Curbside.Platform.Hosting;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Audio;

/// <summary>Clips, a host with one source, and measurements of rendered sound.</summary>
internal static class AudioKit
{
    public const int Rate = 44100;

    /// <summary>A clip holding one value throughout, so the mix shows gains directly.</summary>
    public static AudioClip Constant(float value, float seconds, int rate = Rate, string name = "dc") =>
        AudioClip.Create(name, Enumerable.Repeat(value, (int)Math.Round(seconds * rate)).ToArray(), 1, rate);

    public static AudioClip Sine(float hz, float seconds, float amplitude = 1f, int rate = Rate)
    {
        var samples = new float[(int)Math.Round(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        }

        return AudioClip.Create($"sine {hz}", samples, 1, rate);
    }

    /// <summary>A host whose scene holds one source "s", built with <paramref name="setup"/> (which runs before it wakes).</summary>
    public static (HeadlessHost Host, AudioSource Source) HostWith(Action<AudioSource> setup)
    {
        var host = new HeadlessHost();
        AudioSource? source = null;
        host.Open(scene =>
        {
            source = new AudioSource { PlayOnAwake = false };
            setup(source);
            scene.Create("s").AddComponent(source);
        });
        return (host, source!);
    }

    /// <summary>Renders <paramref name="seconds"/> of the engine's mix at <paramref name="rate"/>.</summary>
    public static float[] Render(HeadlessHost host, float seconds, int rate = Rate)
    {
        var frames = (int)Math.Round(seconds * rate);
        var buffer = new float[frames * 2];
        AudioSystem.Of(host.Engine).Mixer.Render(buffer, frames, rate);
        return buffer;
    }

    public static float[] Left(float[] stereo) => stereo.Where((_, i) => i % 2 == 0).ToArray();

    /// <summary>Cycles per second: whole cycles between the first and the last upward zero crossing, over the time between them.</summary>
    public static double Frequency(ReadOnlySpan<float> mono, int rate)
    {
        double first = -1, last = -1;
        var crossings = 0;
        for (var i = 1; i < mono.Length; i++)
        {
            if (mono[i - 1] < 0 && mono[i] >= 0)
            {
                var at = i - 1 + (mono[i - 1] / (double)(mono[i - 1] - mono[i]));
                first = crossings == 0 ? at : first;
                last = at;
                crossings++;
            }
        }

        return crossings < 2 ? 0 : (crossings - 1) * (double)rate / (last - first);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }

        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }
}
