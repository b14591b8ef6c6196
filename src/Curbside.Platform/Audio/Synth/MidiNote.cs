using System.Globalization;

namespace Curbside.Platform.Audio.Synth;

/// <summary>Note names and MIDI numbers: "C4" is 60, "A4" 69 (440 Hz), "C#4" and "Db4" 61, "C-1" 0.</summary>
public static class MidiNote
{
    private static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static float Frequency(int midi) => (float)(440.0 * Math.Pow(2, (midi - 69) / 12.0));

    /// <summary>The MIDI number of a name such as "C4", "F#3", "Bb2"; a clear error for anything else.</summary>
    public static int Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!TryParse(name, out var midi))
        {
            throw new FormatException($"'{name}' is not a note name (a letter A-G, then # or b if sharp or flat, then an octave -1..9, as in C4 or F#3).");
        }

        return midi;
    }

    public static bool TryParse(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        var letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G')
        {
            return false;
        }

        var semitone = Semitones[letter - 'A'];
        var rest = name.AsSpan(1);
        if (rest.Length > 0 && (rest[0] == '#' || rest[0] == 'b'))
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }

        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
        {
            return false;
        }

        midi = ((octave + 1) * 12) + semitone;
        return midi is >= 0 and <= 127;
    }
}
