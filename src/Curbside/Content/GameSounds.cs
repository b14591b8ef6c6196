/*
 * Builds the game's audio in code: note patterns go through a sequencer for music, and tone layers
 * through a tone builder for effects. The public methods ask the cache for each clip under a fixed
 * key and pass a recipe that runs only when the key is missing. Callers pick clips by array
 * position, so the number constants and the order of the array entries must change together.
 */
using Curbside.Platform.Audio;
using Curbside.Platform.Audio.Synth;
using Curbside.Platform.Content;

namespace Curbside.Content;

/// <summary>
/// The game's music and sound effects, synthesised once at start-up and cached (the tunes on worker threads). Music track numbers:
/// 0 the menus, 1 the showroom, 2 a level. Effect numbers: 0 button click, 1 popup opens, 2 level won,
/// 3 level failed, 4 coins, 5 countdown tick.
/// </summary>
public static class GameSounds
{
    public const int MenuMusic = 0;
    public const int ShowroomMusic = 1;
    public const int LevelMusic = 2;

    public const int ClickEffect = 0;
    public const int PopupEffect = 1;
    public const int WinEffect = 2;
    public const int FailEffect = 3;
    public const int CoinsEffect = 4;
    public const int TickEffect = 5;

    /// <summary>
    /// Each call returns a new array, but the clips in it come from the cache. Keys must stay
    /// distinct, or two entries would share one clip.
    /// </summary>
    public static AudioClip[] Music(ContentCache cache) => new[]
    {
        cache.GetOrCreate("sound:music menu", () => Tune("Menu", 104, "C2 . G2 . A1 . F1 . | C2 . G2 . F1 . G1 .", "C4+E4+G4 - - . G3+B3+D4 - - . | A3+C4+E4 - - . F3+A3+C4 - - .", "E5 . G5 . A5 - G5 . | E5 . D5 . C5 - - .")),
        cache.GetOrCreate("sound:music showroom", () => Tune("Showroom", 92, "F1 . F2 . C2 . F2 . | D2 . A2 . Bb1 . C2 .", "F3+A3+C4 - - - C4+E4+G4 - - - | D4+F4+A4 - - - Bb3+D4+F4 - - -", "A5 - - . G5 . F5 . | D5 - - . C5 - - .")),
        cache.GetOrCreate("sound:music level", () => Tune("Level", 128, "E2 E2 E3 E2 D2 D2 D3 D2 | C2 C2 C3 C2 D2 D2 D3 B1", "E4+G4+B4 . . . D4+F#4+A4 . . . | C4+E4+G4 . . . D4+F#4+A4 . . .", "B4 . E5 . G5 . F#5 E5 | D5 . E5 . B4 - - .")),
    };

    public static AudioClip[] Effects(ContentCache cache) => new[]
    {
        cache.GetOrCreate("sound:click", () => Blip("Click", 1400, 900, 0.05f, 0.5f)),
        cache.GetOrCreate("sound:popup", () => Blip("Popup", 520, 880, 0.14f, 0.45f)),
        cache.GetOrCreate("sound:win", () => Arpeggio("Win", new[] { 523f, 659f, 784f, 1047f }, 0.11f)),
        cache.GetOrCreate("sound:fail", () => Arpeggio("Fail", new[] { 392f, 330f, 262f }, 0.16f)),
        cache.GetOrCreate("sound:coins", () => Arpeggio("Coins", new[] { 1319f, 1568f }, 0.07f)),
        cache.GetOrCreate("sound:tick", () => Blip("Tick", 1800, 1800, 0.03f, 0.35f)),
    };

    /// <summary>
    /// Goes through the whole effects array, so a first call on an empty cache makes all six
    /// effects, not just this one.
    /// </summary>
    public static AudioClip Click(ContentCache cache) => Effects(cache)[0];

    /// <summary>The parking sensors' beep: short and high, so it cuts through the engine.</summary>
    public static AudioClip SensorBeep(ContentCache cache) => cache.GetOrCreate("sound:sensor beep", () => Blip("Sensor beep", 2350, 2350, 0.07f, 0.4f));

    /// <summary>
    /// Each pattern holds two bars of eight steps, where a note starts a sound, and must fill them
    /// exactly to stay aligned with the other tracks.
    /// </summary>
    private static AudioClip Tune(string name, float tempo, string bass, string chords, string lead)
    {
        // 4 bars x 4 beats x 2 steps gives 32 steps; each 16-step pattern is therefore joined to
        // itself below to fill them.
        var sequencer = new Sequencer(tempo, bars: 4, beatsPerBar: 4, stepsPerBeat: 2);
        sequencer.AddTrack(new Instrument { Wave = Waveform.Triangle, Envelope = new Envelope(0.005f, 0.12f, 0.6f, 0.08f), Gain = 0.5f }, bass + " | " + bass);
        sequencer.AddTrack(new Instrument { Wave = Waveform.Square, PulseWidth = 0.3f, Envelope = new Envelope(0.01f, 0.2f, 0.35f, 0.2f), Filter = new FilterSettings(FilterKind.LowPass, 1800), Gain = 0.16f }, chords + " | " + chords);
        sequencer.AddTrack(new Instrument { Wave = Waveform.Saw, Envelope = new Envelope(0.01f, 0.1f, 0.5f, 0.12f), Filter = new FilterSettings(FilterKind.LowPass, 2600), Gain = 0.14f }, lead + " | " + lead);
        // Half a second of synthesis for the three tunes: mixed on worker threads while the game starts.
        return sequencer.RenderInBackground(name);
    }

    /// <summary>
    /// Glides from one frequency to the other; equal values hold a steady pitch. The envelope times
    /// scale with the length, and 0.02 s is added at the end.
    /// </summary>
    private static AudioClip Blip(string name, float from, float to, float seconds, float amplitude) =>
        new ToneBuilder(seconds + 0.02f)
            .Add(new ToneLayer { Wave = Waveform.Sine, Frequency = from, EndFrequency = to, Amplitude = amplitude, Envelope = new Envelope(0.002f, seconds * 0.5f, 0.3f, seconds * 0.4f) })
            .Build(name);

    private static AudioClip Arpeggio(string name, float[] notes, float step)
    {
        // The last note ends at notes x step + 0.25 s, so 0.3 leaves 0.05 s spare: four notes at
        // 0.11 end at 0.69 s in a 0.74 s clip.
        var builder = new ToneBuilder((notes.Length * step) + 0.3f);
        for (var i = 0; i < notes.Length; i++)
        {
            // Each note outlasts its step by 0.25 s, so neighbours overlap and ring together.
            builder.Add(new ToneLayer { Wave = Waveform.Triangle, Frequency = notes[i], Amplitude = 0.45f, Start = i * step, Duration = step + 0.25f, Envelope = new Envelope(0.004f, 0.08f, 0.4f, 0.15f) });
        }

        return builder.Build(name);
    }
}
