namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// A note of a <see cref="Sequencer"/> track: it begins at <paramref name="Step"/>, plays MIDI note
/// <paramref name="Midi"/> (60 = C4, 69 = A4 = 440 Hz) and is held for <paramref name="Length"/> steps, at
/// <paramref name="Velocity"/> 0..1. Its envelope's release sounds after that.
/// </summary>
public readonly record struct Note(int Step, int Midi, int Length = 1, float Velocity = 1f)
{
    /// <summary>The note's pitch in Hz, equal temperament from A4 = 440 Hz.</summary>
    public float Frequency => MidiNote.Frequency(Midi);
}
