/*
 * Renders short songs with the sequencer and measures the resulting clip by peak level and
 * frequency, mostly inside windows of steps. FrameOfStep turns a step number into a frame offset,
 * which serves directly as an index once the data holds a single channel. The tests for repeatable
 * and background rendering build a new song for each render and compare the samples exactly.
 * Invalid notes are expected to fail when the track is added, before any rendering.
 */
using Curbside.Platform.Audio.Synth;

namespace Curbside.Platform.Tests.Audio;

public class SequencerTests
{
    private const int Rate = AudioKit.Rate;

    // A plain sine that starts and stops with its steps, so each step's window shows exactly what plays.
    private static readonly Instrument Sine = new() { Wave = Waveform.Sine, Envelope = Envelope.Gate, Gain = 0.5f };

    [Fact]
    public void Render_PlaysEachNoteInItsSteps_AndAShortPatternRepeats()
    {
        // 120 beats a minute, 4 steps a beat: a step is 0.125 s; one bar of 16 steps is 2 s.
        var song = new Sequencer(tempo: 120, bars: 1);
        // A4 fills step 0, E5 is held through steps 2 and 3, and steps 4 to 7 rest. That makes 8
        // steps, so the pattern starts again at step 8 of the 16-step bar.
        song.AddTrack(Sine, "A4 . E5 - | . . . .");

        var clip = song.Render("song");
        var s = clip.Data.ToArray();
        // The end comes from FrameOfStep(first + count), not from a multiplied step length, so
        // neighbouring windows meet without a gap or overlap however steps round to frames.
        ReadOnlySpan<float> Step(int first, int count = 1) => s.AsSpan(song.FrameOfStep(first), song.FrameOfStep(first + count) - song.FrameOfStep(first));

        Assert.Equal(2f, clip.Length, 5);
        Assert.Equal(0.125, song.StepSeconds, 9);
        // One step of 0.125 s holds only 55 cycles of 440 Hz, so it gets a wider tolerance than
        // the two-step E5 window with about 165 cycles.
        Assert.Equal(440, AudioKit.Frequency(Step(0), Rate), 5.0);
        Assert.Equal(0f, AudioKit.Peak(Step(1)));
        Assert.Equal(659.26, AudioKit.Frequency(Step(2, 2), Rate), 3.0);
        Assert.Equal(0.5f, AudioKit.Peak(Step(2, 2)), 2);
        Assert.Equal(0f, AudioKit.Peak(Step(4, 4)));
        Assert.Equal(440, AudioKit.Frequency(Step(8), Rate), 5.0); // the 8-step pattern again
        Assert.Equal(0f, AudioKit.Peak(Step(12, 4)));
    }

    [Fact]
    public void Render_NoteArrays_AndPanMakesAStereoClip()
    {
        var song = new Sequencer(tempo: 120, bars: 1);
        // MIDI 69 is A4. Starting at step 4 with length 4, it sounds up to step 8, and pan -1 puts
        // it wholly on the left.
        song.AddTrack(Sine, [new Note(Step: 4, Midi: 69, Length: 4, Velocity: 0.5f)], pan: -1);

        var clip = song.Render("left");
        // Stereo samples alternate left and right, so even indexes are left. After the split one
        // element is one frame again.
        var left = clip.Data.ToArray().Where((_, i) => i % 2 == 0).ToArray();
        var right = clip.Data.ToArray().Where((_, i) => i % 2 == 1).ToArray();

        Assert.Equal(2, clip.Channels);
        Assert.Equal(0f, AudioKit.Peak(right));
        Assert.Equal(0f, AudioKit.Peak(left.AsSpan(0, song.FrameOfStep(4))));
        // Gain 0.5 times velocity 0.5 gives 0.25. The second argument is a length: four steps'
        // worth of frames, so the window ends at step 8.
        Assert.Equal(0.25f, AudioKit.Peak(left.AsSpan(song.FrameOfStep(4), song.FrameOfStep(4))), 2);
        Assert.Equal(0f, AudioKit.Peak(left.AsSpan(song.FrameOfStep(8))));
    }

    [Fact]
    public void Render_ATailPastTheEnd_GoesOnAtTheStart_SoTheLoopHasNoSeam()
    {
        var song = new Sequencer(tempo: 120, bars: 1);
        // The 0.25 s release lasts two steps. The note in step 15 ends exactly at the loop end, so
        // its release falls on steps 0 and 1.
        var pad = new Instrument { Wave = Waveform.Sine, Envelope = new Envelope(0, 0, 1, 0.25f) };
        song.AddTrack(pad, [new Note(15, 57)]);

        var s = song.Render("tail").Data;

        Assert.InRange(AudioKit.Peak(s[..song.FrameOfStep(1)]), 0.1f, 0.5f); // the release, wrapped round
        // Covers steps 3 to 14: after the wrapped release and before the note itself.
        Assert.Equal(0f, AudioKit.Peak(s.Slice(song.FrameOfStep(3), song.FrameOfStep(12))));
    }

    [Fact]
    public void Render_IsTheSameEveryTime_NoiseDrumsIncluded()
    {
        Sequencer Song()
        {
            var song = new Sequencer(tempo: 140, bars: 2);
            song.AddTrack(new Instrument { Noise = NoiseColor.White, Envelope = new Envelope(0, 0.05f, 0, 0), Filter = FilterSettings.HighPass(4000) }, "C4 . C4 C4");
            song.AddTrack(new Instrument { Wave = Waveform.Sine, SweepSemitones = 24, Envelope = new Envelope(0, 0.2f, 0, 0) }, "C2 . . . ");
            return song;
        }

        // Both the sequencer and the clip name differ between the two renders, so neither leftover
        // state nor the name may influence the noise.
        Assert.Equal(Song().Render("a").Data.ToArray(), Song().Render("b").Data.ToArray());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void RenderInBackground_GivesTheSameClipAsRender_MonoOrStereo(float pan)
    {
        Sequencer Song()
        {
            var song = new Sequencer(tempo: 128, bars: 2);
            song.AddTrack(new Instrument { Wave = Waveform.Saw, Envelope = new Envelope(0.01f, 0.1f, 0.5f, 0.12f), Filter = new FilterSettings(FilterKind.LowPass, 2600) }, "B4 . E5 . G5 . F#5 E5", pan: pan);
            song.AddTrack(Sine, "E2 E2 E3 E2");
            return song;
        }

        var now = Song().Render("now");
        var later = Song().RenderInBackground("later");

        Assert.Equal((now.Samples, now.Channels, now.Frequency), (later.Samples, later.Channels, later.Frequency));
        // Reading Data has to give the finished samples even if the worker is still busy, which is
        // why IsReady is checked only afterwards.
        Assert.Equal(now.Data.ToArray(), later.Data.ToArray());
        Assert.True(later.IsReady);
    }

    /// <summary>
    /// A row breaks one rule and keeps the others: in one bar steps run from 0 to 15, MIDI numbers
    /// stop at 127 and a length is at least 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 60, 1)]
    [InlineData(16, 60, 1)]  // past the one-bar song
    [InlineData(0, 128, 1)]
    [InlineData(0, 60, 0)]
    public void AddTrack_RefusesNotesOutsideTheSong(int step, int midi, int length)
    {
        var song = new Sequencer(tempo: 120, bars: 1);

        // Assert.Throws wants this exact type; a derived ArgumentOutOfRangeException would fail
        // the test.
        Assert.Throws<ArgumentException>(() => song.AddTrack(Sine, [new Note(step, midi, length)]));
    }
}
