namespace Curbside.Platform.Audio.Synth;

/// <summary>One line of a <see cref="Sequencer"/>: an instrument, its notes, and where it sits in the mix.</summary>
public sealed class SequencerTrack
{
    internal SequencerTrack(Instrument instrument, IReadOnlyList<Note> notes, int repeatEvery, float gain, float pan)
    {
        Instrument = instrument;
        Notes = notes;
        RepeatEvery = repeatEvery;
        Gain = gain;
        Pan = pan;
    }

    public Instrument Instrument { get; }

    public IReadOnlyList<Note> Notes { get; }

    /// <summary>The notes play again every this many steps until the song ends; 0: once.</summary>
    public int RepeatEvery { get; }

    public float Gain { get; }

    /// <summary>-1 left only .. 0 both sides at full level .. +1 right only.</summary>
    public float Pan { get; }
}
