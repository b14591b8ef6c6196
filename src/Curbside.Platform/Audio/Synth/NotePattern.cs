namespace Curbside.Platform.Audio.Synth;

/// <summary>
/// Reads a track's notes from text, one token per step, separated by spaces:
/// <list type="bullet">
/// <item>a note name (<c>C4</c>, <c>F#3</c>, <c>Bb2</c>) starts a note one step long;</item>
/// <item>notes joined by <c>+</c> (<c>C4+E4+G4</c>) start together, a chord;</item>
/// <item><c>-</c> holds the note or chord before it one step longer;</item>
/// <item><c>.</c> is a step of silence;</item>
/// <item><c>|</c> marks a bar for the reader and takes no time.</item>
/// </list>
/// For example <c>"C4 . E4 G4 | C5 - - . | ..."</c>.
/// </summary>
public static class NotePattern
{
    /// <summary>The notes of <paramref name="text"/> and the number of steps it covers.</summary>
    public static (List<Note> Notes, int Steps) Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<Note>();
        var step = 0;
        var lastStart = -1; // index in notes of the chord that '-' extends
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var part in token.Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                Read(part, ref step, ref lastStart, notes, text);
            }
        }

        return (notes, step);
    }

    private static void Read(string token, ref int step, ref int lastStart, List<Note> notes, string text)
    {
        switch (token)
        {
            case ".":
                lastStart = -1;
                break;
            case "-":
                if (lastStart < 0)
                {
                    throw new FormatException($"Step {step} of the pattern \"{text}\": '-' holds a note, but no note sounds before it.");
                }

                for (var i = lastStart; i < notes.Count; i++)
                {
                    notes[i] = notes[i] with { Length = notes[i].Length + 1 };
                }

                break;
            default:
                lastStart = notes.Count;
                foreach (var name in token.Split('+'))
                {
                    if (!MidiNote.TryParse(name, out var midi))
                    {
                        throw new FormatException($"Step {step} of the pattern \"{text}\": '{token}' is not a note (C4, F#3, Bb2, chords as C4+E4), a hold '-', a rest '.' or a bar '|'.");
                    }

                    notes.Add(new Note(step, midi));
                }

                break;
        }

        step++;
    }
}
