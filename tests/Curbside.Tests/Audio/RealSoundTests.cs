using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Curbside.Platform.Audio;
using Curbside.Platform.Audio.Synth;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib.Audio;
using Curbside.Platform.Services;

namespace Curbside.Tests.Audio;

/// <summary>
/// The desktop's sound device, for real: raylib's stream on the machine's sound server. Both tests open the
/// device, so they run one after the other (one class); the capture records only this process's stream, so
/// other programs on the same server do not disturb it.
/// </summary>
public class RealSoundTests
{
    private const int CaptureRate = 48000;

    /// <summary>Either way the library's lines of the device's opening are in the log, below the console's level.</summary>
    [Fact]
    public void Output_OpensTheDevice_OrSaysOnceThatTheGameRunsSilent()
    {
        var log = Log.Capturing();
        var mixer = new AudioMixer();
        using (var output = new RaylibAudioOutput(log))
        {
            output.Pump(mixer);
            output.Pump(mixer);
            if (PulseAudioFactAttribute.NoServerReason is null)
            {
                Assert.True(output.IsAvailable, "A PulseAudio server answers, but raylib opened no device: " + string.Join(" / ", log.Lines));
            }

            Assert.Contains(log.Lines, l => l.Level == LogLevel.Debug && l.Text.StartsWith("AUDIO: ", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Debug && l.Text.Contains("AUDIO: ", StringComparison.Ordinal));
            if (output.IsAvailable)
            {
                Assert.Equal(32, output.SampleBits);
                Assert.Equal(44100, output.SampleRate);
                Assert.True(mixer.FramesRendered >= output.BufferFrames, $"rendered {mixer.FramesRendered}");
                Assert.DoesNotContain(log.Lines, l => l.Text == RaylibAudioOutput.NoDeviceMessage);
            }
            else
            {
                Assert.Equal(0, mixer.FramesRendered);
                Assert.Single(log.Lines, l => l == new LogLine(LogLevel.Info, RaylibAudioOutput.NoDeviceMessage));
            }
        }

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A 440 Hz sine of amplitude 0.4 on a source at volume 0.8, played for 1.5 s of real frames through the
    /// engine and recorded by parec: the recording peaks at 440 Hz with an RMS of 0.4 x 0.8 / sqrt 2.
    /// </summary>
    [PulseAudioFact]
    public void ToneThroughASource_IsHeardAt440Hz_AtItsVolume()
    {
        using var temp = new TempFolder();
        var wav = temp.File("capture.wav");
        using var host = new HeadlessHost();
        using var output = new RaylibAudioOutput(host.Engine.Log);
        Assert.True(output.IsAvailable, "A PulseAudio server answers, but raylib opened no device: " + string.Join(" / ", host.Engine.Log.Lines));
        AudioSystem.Of(host.Engine).Output = output;

        var tone = ToneBuilder.Tone("a440", Waveform.Sine, 440, 1f, 0.4f); // 440 whole cycles: loops without a seam
        AudioSource? source = null;
        host.Engine.Scenes.Register(0, "speaker", scene => source = scene.Create("speaker").AddComponent(new AudioSource { Clip = tone, Volume = 0.8f, Loop = true }));
        host.LoadScene(0);

        var stream = FindOwnStream(host, TimeSpan.FromSeconds(3));
        using var recorder = StartRecorder(stream, wav);

        // parec takes a moment to connect; play on until the recording has begun, then 1.5 s more.
        var began = RunRealTime(host, TimeSpan.FromSeconds(5), () => File.Exists(wav) && new FileInfo(wav).Length > 44 + (CaptureRate * 4 / 10));
        Assert.True(began, "parec recorded nothing within 5 s.");
        RunRealTime(host, TimeSpan.FromSeconds(1.5), () => false);

        Assert.True(source!.IsPlaying);
        StopRecorder(recorder);

        var (left, rate) = ReadWavLeft(wav);
        var onset = Array.FindIndex(left, v => Math.Abs(v) > 0.05f);
        Assert.True(onset >= 0, $"The recording ({left.Length} frames at {rate} Hz) is silent (stream {stream?.ToString(CultureInfo.InvariantCulture) ?? "via the default monitor"}).");
        var start = onset + (rate / 4);
        var length = rate / 2;
        Assert.True(start + length <= left.Length, $"The recording holds {(left.Length - onset) / (double)rate:0.00} s of sound; 0.75 s were needed.");
        var window = left.AsSpan(start, length);

        var (peakHz, _) = DominantFrequency(window, rate, 200, 2000);
        var rms = Rms(window);
        var expectedRms = 0.4 * 0.8 / Math.Sqrt(2);
        Assert.InRange(peakHz, 435, 445);
        Assert.InRange(rms, expectedRms * 0.7, expectedRms * 1.3);
    }

    /// <summary>Frames of real length, sleeping a 60th of a second between them, until <paramref name="done"/> or the time is up.</summary>
    private static bool RunRealTime(HeadlessHost host, TimeSpan limit, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (clock.Elapsed < limit)
        {
            if (done())
            {
                return true;
            }

            Thread.Sleep(TimeSpan.FromSeconds(1 / 60.0));
            var now = clock.Elapsed;
            host.FrameSeconds = (now - last).TotalSeconds;
            last = now;
            host.Step();
        }

        return done();
    }

    /// <summary>This process's playback stream on the server, so the recording holds nothing else; null to fall back to the default sink's monitor.</summary>
    private static int? FindOwnStream(HeadlessHost host, TimeSpan wait)
    {
        var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var clock = Stopwatch.StartNew();
        do
        {
            var (code, listing) = PulseAudioFactAttribute.RunTool("pactl", "list", "sink-inputs");
            if (code == 0)
            {
                int? current = null;
                foreach (var raw in listing.Split('\n'))
                {
                    var line = raw.Trim();
                    if (line.StartsWith("Sink Input #", StringComparison.Ordinal) && int.TryParse(line.AsSpan(12), CultureInfo.InvariantCulture, out var index))
                    {
                        current = index;
                    }
                    else if (current is not null && line == $"application.process.id = \"{pid}\"")
                    {
                        return current;
                    }
                }
            }

            RunRealTime(host, TimeSpan.FromSeconds(0.1), () => false);
        }
        while (clock.Elapsed < wait);

        return null;
    }

    private static Process StartRecorder(int? stream, string wav)
    {
        var info = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add(stream is { } s ? $"--monitor-stream={s}" : "--device=@DEFAULT_MONITOR@");
        foreach (var a in new[] { $"--rate={CaptureRate}", "--channels=2", "--format=s16le", "--file-format=wav", wav })
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info)!;
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>Asks parec to finish (SIGINT, so it writes the WAV header's sizes) and waits for it.</summary>
    private static void StopRecorder(Process recorder)
    {
        if (!recorder.HasExited)
        {
            PulseAudioFactAttribute.RunTool("kill", "-INT", recorder.Id.ToString(CultureInfo.InvariantCulture));
            if (!recorder.WaitForExit(5_000))
            {
                recorder.Kill();
                recorder.WaitForExit();
            }
        }
    }

    /// <summary>The left channel of a 16-bit PCM WAV file; a data size left unwritten (0 or too big) means "to the end of the file".</summary>
    private static (float[] Left, int Rate) ReadWavLeft(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{path} ({bytes.Length} bytes) is not a WAV file.");
        int channels = 0, rate = 0, bits = 0, offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset + 4, 4));
            var body = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                Assert.True(bits == 16 && channels >= 1, $"Expected 16-bit PCM, got {bits} bits, {channels} channels.");
                var length = size == 0 || body + size > bytes.Length ? bytes.Length - body : (int)size;
                var frameBytes = 2 * channels;
                var left = new float[length / frameBytes];
                for (var i = 0; i < left.Length; i++)
                {
                    left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + (i * frameBytes), 2)) / 32768f;
                }

                return (left, rate);
            }

            offset = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException($"{path} has no data chunk.");
    }

    /// <summary>The strongest frequency in 1 Hz steps between <paramref name="from"/> and <paramref name="to"/> (Goertzel).</summary>
    private static (int Hz, double Power) DominantFrequency(ReadOnlySpan<float> samples, int rate, int from, int to)
    {
        var best = (Hz: 0, Power: -1.0);
        for (var hz = from; hz <= to; hz++)
        {
            var coefficient = 2 * Math.Cos(2 * Math.PI * hz / rate);
            double s1 = 0, s2 = 0;
            foreach (var x in samples)
            {
                var s0 = x + (coefficient * s1) - s2;
                s2 = s1;
                s1 = s0;
            }

            var power = (s1 * s1) + (s2 * s2) - (coefficient * s1 * s2);
            if (power > best.Power)
            {
                best = (hz, power);
            }
        }

        return best;
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }

        return Math.Sqrt(sum / samples.Length);
    }
}
