namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// A small step sequencer for music: a tempo, a number of bars cut into steps (16ths by default) and tracks of
/// notes, rendered into one clip that loops without a seam (a note still sounding at the end goes on at the
/// start). For example:
/// <code>
/// var song = new Sequencer(tempo: 112, bars: 2);
/// song.AddTrack(lead, "E4 . G4 . A4 - . . | G4 . E4 . D4 - - .");
/// song.AddTrack(bass, "C2 - . C2 . . G1 . | A1 - . A1 . . G1 .");
/// song.AddTrack(hat, "C4 . C4 . ", gain: 0.3f, pan: 0.4f); // a one-beat pattern repeats
/// var clip = song.Render("menu music");
/// </code>
/// The clip is mono unless a track is panned. Everything is deterministic.
/// </summary>
public sealed class Sequencer
{
    private readonly List<SequencerTrack> _tracks = new();
    private float _gain = 1f;

    public Sequencer(float tempo, int bars, int beatsPerBar = 4, int stepsPerBeat = 4, int sampleRate = 44100)
    {
        Tempo = float.IsFinite(tempo) && tempo is >= 20 and <= 400 ? tempo : throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "The tempo is 20..400 beats a minute.");
        Bars = bars is >= 1 and <= 256 ? bars : throw new ArgumentOutOfRangeException(nameof(bars), bars, "A song has 1..256 bars.");
        BeatsPerBar = beatsPerBar is >= 1 and <= 16 ? beatsPerBar : throw new ArgumentOutOfRangeException(nameof(beatsPerBar), beatsPerBar, "A bar has 1..16 beats.");
        StepsPerBeat = stepsPerBeat is >= 1 and <= 16 ? stepsPerBeat : throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), stepsPerBeat, "A beat has 1..16 steps.");
        SampleRate = sampleRate is >= 8000 and <= AudioClip.MaxFrequency ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The sample rate is 8000..{AudioClip.MaxFrequency} Hz.");
    }

    /// <summary>Beats a minute.</summary>
    public float Tempo { get; }

    public int Bars { get; }

    public int BeatsPerBar { get; }

    public int StepsPerBeat { get; }

    public int SampleRate { get; }

    public int TotalSteps => Bars * BeatsPerBar * StepsPerBeat;

    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;

    public double LengthSeconds => TotalSteps * StepSeconds;

    public IReadOnlyList<SequencerTrack> Tracks => _tracks;

    /// <summary>Scales the whole mix before it is clamped to -1..1.</summary>
    public float Gain
    {
        get => _gain;
        set => _gain = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A gain is 0 or more.");
    }

    /// <summary>The clip frame at which step <paramref name="step"/> begins.</summary>
    public int FrameOfStep(int step) => (int)Math.Round(step * StepSeconds * SampleRate);

    /// <summary>A track written as text (<see cref="NotePattern"/>); a pattern shorter than the song repeats.</summary>
    public SequencerTrack AddTrack(Instrument instrument, string pattern, float gain = 1f, float pan = 0f)
    {
        var (notes, steps) = NotePattern.Parse(pattern);
        if (steps == 0)
        {
            throw new ArgumentException("A pattern needs at least one step.", nameof(pattern));
        }

        return AddTrack(instrument, notes, steps < TotalSteps ? steps : 0, gain, pan);
    }

    /// <summary>A track of notes; with <paramref name="repeatEvery"/> above 0 they play again every that many steps.</summary>
    public SequencerTrack AddTrack(Instrument instrument, IEnumerable<Note> notes, int repeatEvery = 0, float gain = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(notes);
        if (repeatEvery < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(repeatEvery), repeatEvery, "Repeat every 0 (never) or more steps.");
        }

        if (!float.IsFinite(gain) || gain < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(gain), gain, "A gain is 0 or more.");
        }

        if (!float.IsFinite(pan) || pan is < -1 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(pan), pan, "Pan is -1..1.");
        }

        var list = notes.ToList();
        foreach (var n in list)
        {
            if (n.Step < 0 || n.Step >= TotalSteps || n.Length < 1 || n.Midi is < 0 or > 127 || !float.IsFinite(n.Velocity) || n.Velocity is < 0 or > 1)
            {
                throw new ArgumentException($"{n}: a note starts at a step 0..{TotalSteps - 1} of this song, lasts 1 step or more, has a MIDI number 0..127 and a velocity 0..1.", nameof(notes));
            }
        }

        var track = new SequencerTrack(instrument, list, repeatEvery, gain, pan);
        _tracks.Add(track);
        return track;
    }

    public AudioClip Render(string name) => AudioClip.Adopt(name, Mix(), _tracks.Exists(t => t.Pan != 0) ? 2 : 1, SampleRate);

    /// <summary>
    /// The same clip as <see cref="Render"/>, its samples mixed on a worker thread while the caller goes on;
    /// the first read of them waits. Add no track afterwards.
    /// </summary>
    public AudioClip RenderInBackground(string name)
    {
        var channels = _tracks.Exists(t => t.Pan != 0) ? 2 : 1;
        return AudioClip.Deferred(name, Math.Max(1, FrameOfStep(TotalSteps)), channels, SampleRate, Mix);
    }

    private float[] Mix()
    {
        var frames = Math.Max(1, FrameOfStep(TotalSteps));
        var stereo = _tracks.Exists(t => t.Pan != 0);
        var mix = new float[stereo ? frames * 2 : frames];
        var line = new float[frames];
        foreach (var track in _tracks)
        {
            Array.Clear(line);
            RenderTrack(track, line);
            var left = track.Gain * Math.Min(1f, 1f - track.Pan);
            var right = track.Gain * Math.Min(1f, 1f + track.Pan);
            for (var i = 0; i < frames; i++)
            {
                if (stereo)
                {
                    mix[i * 2] += line[i] * left;
                    mix[(i * 2) + 1] += line[i] * right;
                }
                else
                {
                    mix[i] += line[i] * track.Gain;
                }
            }
        }

        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] = Math.Clamp(mix[i] * _gain, -1f, 1f);
        }

        return mix;
    }

    private void RenderTrack(SequencerTrack track, float[] line)
    {
        var period = track.RepeatEvery > 0 ? track.RepeatEvery : TotalSteps;
        var seed = 0;
        for (var offset = 0; offset < TotalSteps; offset += period)
        {
            foreach (var note in track.Notes)
            {
                seed++;
                var step = note.Step + offset;
                if (step >= TotalSteps)
                {
                    continue;
                }

                var first = FrameOfStep(step);
                var held = (FrameOfStep(step + note.Length) - first) / (double)SampleRate;
                track.Instrument.RenderNote(line, first, held, note.Frequency, note.Velocity, SampleRate, seed);
            }
        }
    }
}
