/*
 * Tests the parts of the synthesizer from the bottom up: oscillators, envelopes, filters and
 * noise, then the tone builder that layers them, then note names and patterns. Sound is mostly
 * judged by measured peak, RMS or frequency, not by stored samples. Rate is the number of samples
 * in a second, so an offset such as Rate / 2 means half a second into the signal. Take supplies
 * the noise tests with samples from a new generator on each call.
 */
using Curbside.Platform.Audio.Synth;

namespace Curbside.Platform.Tests.Audio;

public class SynthTests
{
    private const int Rate = AudioKit.Rate;

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 1000f)]
    [InlineData(Waveform.Triangle, 330f)]
    [InlineData(Waveform.Square, 3520f)] // high: band-limiting must not add crossings
    public void Oscillators_GiveTheirFrequency(Waveform wave, float hz)
    {
        var clip = ToneBuilder.Tone("t", wave, hz, 1f, 0.5f);

        Assert.Equal(hz, AudioKit.Frequency(clip.Data, Rate), 0.5);
        // The amplitude is 0.5; the band allows sampled peaks a little below it and a small
        // overshoot above it.
        Assert.InRange(AudioKit.Peak(clip.Data), 0.45f, 0.56f);
    }

    /// <summary>
    /// Phase is the fraction of a cycle. The saw climbs from -1, so 0.75 gives 2 * 0.75 - 1 = 0.5.
    /// The triangle starts at 0, tops out at 0.25 and bottoms at 0.75, so 0.875 is half-way back up
    /// at -0.5. Pulse width matters to the square rows: with 0.25, phase 0.2 is high and 0.3 is
    /// low.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.25, 0.5f, 1f)]
    [InlineData(Waveform.Sine, 0.75, 0.5f, -1f)]
    [InlineData(Waveform.Square, 0.2, 0.25f, 1f)]
    [InlineData(Waveform.Square, 0.3, 0.25f, -1f)]
    [InlineData(Waveform.Saw, 0.0, 0.5f, -1f)]
    [InlineData(Waveform.Saw, 0.75, 0.5f, 0.5f)]
    [InlineData(Waveform.Triangle, 0.25, 0.5f, 1f)]
    [InlineData(Waveform.Triangle, 0.5, 0.5f, 0f)]
    [InlineData(Waveform.Triangle, 0.875, 0.5f, -0.5f)]
    public void Waveforms_HaveTheirShape(Waveform wave, double phase, float pulseWidth, float expected)
    {
        Assert.Equal(expected, Oscillator.Sample(wave, phase, pulseWidth), 5);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Square_PulseWidth_IsTheHighShareOfEachCycle(float width)
    {
        // At 100 Hz, one second holds 100 whole cycles, so no partial cycle skews the share of
        // high samples.
        var osc = new Oscillator(Waveform.Square, 100, width);
        var high = 0;
        for (var i = 0; i < Rate; i++)
        {
            // Next also advances the phase, so it must be called exactly once per sample.
            high += osc.Next(Rate) > 0 ? 1 : 0;
        }

        Assert.Equal(width, high / (float)Rate, 2);
    }

    [Theory]
    [InlineData(0.0, 1.0, 0f)]
    [InlineData(0.05, 1.0, 0.5f)]   // half-way up the attack
    [InlineData(0.1, 1.0, 1f)]      // top
    [InlineData(0.2, 1.0, 0.75f)]   // half-way down the decay
    [InlineData(0.3, 1.0, 0.5f)]    // sustain
    [InlineData(0.9, 1.0, 0.5f)]
    [InlineData(1.15, 1.0, 0.25f)]  // half-way through the release
    [InlineData(1.3, 1.0, 0f)]
    [InlineData(2.0, 1.0, 0f)]
    [InlineData(0.2, 0.05, 0.25f)]  // released during the attack: falls from 0.5
    public void Envelope_RisesDecaysSustainsAndReleases(double time, double held, float expected)
    {
        var envelope = new Envelope(attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.3f);

        // Release falls from the level reached when the note was let go, not from the sustain
        // level. Held for 0.05 s, the attack got to 0.5; at 0.2 s half of the 0.3 s release has
        // passed, which leaves 0.25.
        Assert.Equal(expected, envelope.Level(time, held), 4);
    }

    /// <summary>
    /// NaN has its own row because it compares false with everything, so a plain "less than zero"
    /// test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f, 0.5f, 0f)]
    [InlineData(0f, float.NaN, 0.5f, 0f)]
    [InlineData(0f, 0f, 1.5f, 0f)]
    public void Envelope_RefusesNegativeTimesAndSustainOutsideZeroToOne(float attack, float decay, float sustain, float release)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Envelope(attack, decay, sustain, release));
    }

    /// <summary>
    /// The bands follow from theory. A first-order 500 Hz low-pass has a gain of about 0.98 at 100
    /// Hz and 0.1 at 5000 Hz, and the matching high-pass about 0.2 and 0.995. A second-order
    /// low-pass has a gain equal to Q at its cutoff, and about 1/64 three octaves above it.
    /// </summary>
    [Theory]
    [InlineData(FilterKind.LowPass, 500f, 100f, 0.93, 1.0)]
    [InlineData(FilterKind.LowPass, 500f, 5000f, 0.05, 0.15)]
    [InlineData(FilterKind.HighPass, 500f, 100f, 0.1, 0.3)]
    [InlineData(FilterKind.HighPass, 500f, 5000f, 0.95, 1.01)]
    [InlineData(FilterKind.ResonantLowPass, 1000f, 1000f, 3.5, 4.5)] // Q 4 peaks at the cutoff
    [InlineData(FilterKind.ResonantLowPass, 1000f, 8000f, 0.0, 0.03)]
    public void Filters_PassAndCutByFrequency(FilterKind kind, float cutoff, float hz, double minGain, double maxGain)
    {
        var filter = new FilterSettings(kind, cutoff, Resonance: 4f).Create(Rate)!;
        var input = ToneBuilder.Tone("in", Waveform.Sine, hz, 1f).Data.ToArray();
        // A filter carries state from sample to sample, so the input goes through in order and
        // just once; ToArray fixes the result before it is measured.
        var output = input.Select(filter.Process).ToArray();

        // Only the second half is measured, so the filter's start-up transient does not count
        // towards the gain.
        var gain = AudioKit.Rms(output.AsSpan(Rate / 2)) / AudioKit.Rms(input.AsSpan(Rate / 2));

        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void Filters_RefuseCutoffsOutsideTheBand()
    {
        // Both ends are excluded: 0 Hz here, and half the sample rate on the next line.
        Assert.Throws<ArgumentOutOfRangeException>(() => new OnePoleLowPass(0, Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BiquadLowPass(Rate / 2f, Rate));
    }

    [Fact]
    public void Noise_IsTheSameForASeed_AndDiffersBetweenSeeds()
    {
        foreach (var color in Enum.GetValues<NoiseColor>())
        {
            // Each Take starts a new generator, so equality shows that the seed alone fixes the
            // sequence for a colour.
            Assert.Equal(Take(color, 7), Take(color, 7));
            Assert.NotEqual(Take(color, 7), Take(color, 8));
            Assert.All(Take(color, 7), v => Assert.InRange(v, -1f, 1f));
        }
    }

    [Fact]
    public void Noise_ColoursGetSmootherFromWhiteToPinkToBrown()
    {
        // Successive samples of darker noise are closer together, relative to its level.
        double Roughness(NoiseColor c)
        {
            var s = Take(c, 3);
            var steps = s.Zip(s.Skip(1), (a, b) => b - a).ToArray();
            return AudioKit.Rms(steps) / AudioKit.Rms(s);
        }

        var white = Roughness(NoiseColor.White);
        var pink = Roughness(NoiseColor.Pink);
        var brown = Roughness(NoiseColor.Brown);

        // The difference of two independent zero-mean values has twice their variance, so its RMS
        // is the square root of 2, about 1.414, times theirs. The darker colours are then held to
        // limits relative to one another.
        Assert.Equal(Math.Sqrt(2), white, 0.05); // independent samples
        Assert.True(pink < white * 0.8, $"pink {pink} vs white {white}");
        Assert.True(brown < pink * 0.5, $"brown {brown} vs pink {pink}");
    }

    [Fact]
    public void ToneBuilder_SumsLayersInTheirWindows_AppliesGainAndClamps()
    {
        // With the final gain of 0.5, one tone peaks at 0.4 * 0.5 = 0.2 and two together at 0.8 *
        // 0.5 = 0.4. The tones add up fully because 0.5 s is 100 whole cycles of 200 Hz, which
        // keeps them in phase. The noise could reach 3 * 0.5 = 1.5 and must be cut to 1.
        var samples = new ToneBuilder(1f)
            .Add(new ToneLayer { Frequency = 200, Amplitude = 0.4f })
            .Add(new ToneLayer { Frequency = 200, Amplitude = 0.4f, Start = 0.5f, Duration = 0.25f })
            .Add(new NoiseLayer { Amplitude = 3f, Start = 0.9f })
            .Gain(0.5f)
            .Render();

        Assert.Equal(Rate, samples.Length);
        Assert.Equal(0.2f, AudioKit.Peak(samples.AsSpan(0, Rate / 2)), 3);
        Assert.Equal(0.4f, AudioKit.Peak(samples.AsSpan(Rate / 2, Rate / 4)), 3);
        // Stops at 0.875 s, before the noise enters at 0.9 s, to show that the second tone ended
        // at 0.75 s.
        Assert.Equal(0.2f, AudioKit.Peak(samples.AsSpan(3 * Rate / 4, Rate / 8)), 3);
        Assert.Equal(1f, AudioKit.Peak(samples.AsSpan(9 * Rate / 10)));
    }

    [Fact]
    public void ToneBuilder_EnvelopeShapesALayerAndAGlideEndsAtItsFrequency()
    {
        // The release fits inside the one-second layer: it starts at 0.5 s and is half-way down at
        // 0.75 s.
        var samples = new ToneBuilder(1f)
            .Add(new ToneLayer { Frequency = 400, EndFrequency = 800, Envelope = new Envelope(0, 0, 1, 0.5f) })
            .Render();

        Assert.Equal(1f, AudioKit.Peak(samples.AsSpan(0, Rate / 10)), 2);
        Assert.Equal(0.5f, AudioKit.Peak(samples.AsSpan(3 * Rate / 4 - 200, 400)), 1);
        // The glide is even in octaves, not in hertz, so this point is near 746 Hz, where a linear
        // glide would give 760. The window is centred on it so that the rise before and after
        // balances out.
        Assert.Equal(400 * Math.Pow(2, 0.9), AudioKit.Frequency(samples.AsSpan((Rate * 9 / 10) - 2000, 4000), Rate), 3.0); // 0.9 of the way: 0.9 octaves up
    }

    [Fact]
    public void LoopCrossfade_ShortensTheClip_AndLeavesNoJumpAtTheSeam()
    {
        var clip = new ToneBuilder(1f)
            .Add(new NoiseLayer { Color = NoiseColor.Brown, Seed = 5 })
            .LoopCrossfade(0.1f)
            .Build("wind");
        var s = clip.Data;
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            // The largest step inside the clip becomes the yardstick for the seam, since brown
            // noise moves a little at each sample anyway.
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }

        // The faded 0.1 s is taken out of the one second, leaving 0.9 s.
        Assert.Equal(0.9f, clip.Length, 4);
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep);
    }

    /// <summary>
    /// An expected -1 means the name must be refused. Octave -1 starts at 0, so C4 is 60 and G9 is
    /// 127. G#9 would be 128 and Cb-1 would be -1, each just outside the MIDI range.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("c-1", 0)]
    [InlineData("G9", 127)]
    [InlineData("H4", -1)]
    [InlineData("C10", -1)]
    [InlineData("G#9", -1)]
    [InlineData("C", -1)]
    [InlineData("Cb-1", -1)]
    public void MidiNote_ReadsNoteNames(string name, int expected)
    {
        Assert.Equal(expected >= 0, MidiNote.TryParse(name, out var midi));
        // For a refused name only the return value counts; the out value is left unchecked.
        if (expected >= 0)
        {
            Assert.Equal(expected, midi);
        }
    }

    [Fact]
    public void MidiNote_FrequencyIsEqualTemperedFromA440()
    {
        Assert.Equal(440f, MidiNote.Frequency(69), 3);
        Assert.Equal(880f, MidiNote.Frequency(81), 3);
        // Nine semitones below A4: 440 * 2^(-9/12) is about 261.626.
        Assert.Equal(261.626f, MidiNote.Frequency(60), 2);
    }

    [Fact]
    public void NotePattern_ReadsNotesHoldsRestsChordsAndBars()
    {
        var (notes, steps) = NotePattern.Parse("C4 . E4 - | G4+B4 - - .");

        Assert.Equal(8, steps);
        // A hold lengthens the note before it and, after a chord, all the chord's notes: G4 and B4
        // share step 4 and both get length 3. The bar line takes no step, so eight symbols make
        // eight steps.
        Assert.Equal([new Note(0, 60), new Note(2, 64, 2), new Note(4, 67, 3), new Note(4, 71, 3)], notes);
    }

    /// <summary>
    /// A hold needs a sounding note directly before it, so one after a rest is refused just like
    /// one at the very start.
    /// </summary>
    [Theory]
    [InlineData("- C4", "no note sounds before it")]
    [InlineData("C4 . -", "no note sounds before it")]
    [InlineData("C4 X4", "'X4' is not a note")]
    public void NotePattern_RefusesWhatItCannotRead(string pattern, string expected)
    {
        var e = Assert.Throws<FormatException>(() => NotePattern.Parse(pattern));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    private static float[] Take(NoiseColor color, int seed, int count = 20000)
    {
        var noise = new Noise(color, seed);
        var s = new float[count];
        for (var i = 0; i < count; i++)
        {
            s[i] = noise.Next();
        }

        return s;
    }
}
