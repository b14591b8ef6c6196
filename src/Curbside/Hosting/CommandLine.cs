/*
 * Turns the raw argument list into either options to start the game with, or a text and exit code
 * to stop with. Parse walks the arguments once from left to right, looks each one up in the
 * Entries table, and lets that entry's Apply delegate return an updated copy of the options. Rules
 * that involve several options wait for Check, after the loop, so the order of the arguments does
 * not matter to them. The value parsers and Check report bad input by throwing UsageException,
 * which Parse alone catches and turns into an outcome. The only static state is the table and the
 * usage text built from it, both made once at type initialisation.
 */
using System.Globalization;
using System.Text;

namespace Curbside.Hosting;

/// <summary>What to do after reading the command line: run with <see cref="Options"/>, or print <see cref="Text"/> and exit.</summary>
internal sealed record CommandLineOutcome(GameOptions? Options, int ExitCode, string Text)
{
    /// <summary>True when the game should start; false when it should print <see cref="Text"/> and exit with <see cref="ExitCode"/>.</summary>
    public bool ShouldRun => Options is not null;
}

/// <summary>
/// Reads the game's options. Each option is one entry in a table that drives both the parsing and the
/// usage text, so the help always lists every option. Values follow the option (<c>--size 1280x720</c>)
/// or are joined to it (<c>--size=1280x720</c>); when an option is given twice the last one counts.
/// </summary>
internal static class CommandLine
{
    public const int HelpExitCode = 0;
    public const int UsageErrorExitCode = 2;
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;
    public const int MaxScene = 4;
    /// <summary>
    /// The limit as the player counts, from 1. The table stores the position counted from 0, so
    /// --level 999 becomes 998.
    /// </summary>
    public const int MaxLevel = 999;

    private const string Hint = "Run with --help to see the options.";

    /// <summary>
    /// Returns the options with this entry's change made. It may throw UsageException for a bad
    /// value, so it must be called inside Parse's try block.
    /// </summary>
    private delegate GameOptions Apply(GameOptions options, string value);

    /// <summary>
    /// A null ValueName marks a plain switch. It decides whether Parse takes a value for the
    /// option, and the usage text shows it after the name.
    /// </summary>
    private sealed record OptionEntry(string Name, string? Alias, string? ValueName, string Help, Apply Apply);

    /// <summary>
    /// Table order is the order of the help lines. The --help entry's delegate changes nothing
    /// because Parse returns before applying it; the entry is here so the option is found and
    /// listed.
    /// </summary>
    private static readonly OptionEntry[] Entries =
    [
        new("--help", "-h", null, "Show this help and exit.", (o, _) => o),
        new("--windowed", null, null, "Play in a window (the default).", (o, _) => o with { Fullscreen = false }),
        new("--fullscreen", null, null, "Play fullscreen (F11 toggles while playing).", (o, _) => o with { Fullscreen = true }),
        new("--size", null, "WxH", $"Window size in pixels, e.g. 1280x720 (the default); at most {MaxWidth}x{MaxHeight}.", (o, v) => o with { Size = ParseSize(v) }),
        new("--data-dir", null, "DIR", "Keep settings, log and screenshots in DIR instead of the per-user data folder.", (o, v) => o with { DataDir = v }),
        new("--scene", null, "N", "Start in scene N: 0 boot (the default), 1 main menu, 2 showroom, 3 level selection, 4 game.", (o, v) => o with { Scene = ParseNumber("--scene", v, 0, MaxScene, "a scene number") }),
        new("--level", null, "N", $"Play level N, counted from 1 (1 to {MaxLevel}); a level not unlocked yet is refused and the highest unlocked one is played.", (o, v) => o with { LevelPosition = ParseNumber("--level", v, 1, MaxLevel, "a level number") - 1 }),
        new("--headless", null, null, "Run without a window at a fixed 1/60 s frame (needs --frames, --autoplay or --bench).", (o, _) => o with { Headless = true }),
        new("--frames", null, "N", "Stop after N frames.", (o, v) => o with { Frames = ParseNumber("--frames", v, 1, int.MaxValue, "a frame count") }),
        new("--autoplay", null, null, "Let a driver play the level to the end by itself.", (o, _) => o with { Autoplay = true }),
        new("--screenshot", null, "FILE", "Save the last frame as a PNG to FILE (needs --frames and a window).", (o, v) => o with { ScreenshotPath = ParseScreenshot(v) }),
        new("--shots", null, "DIR", "With --autoplay and a window, save screenshots of the fly-through, the drive, the bay and the result in DIR; the run ends after the last one.", (o, v) => o with { ShotsFolder = v.Length > 0 ? v : throw new UsageException("--shots: expected a folder") }),
        new("--bench", null, null, "Drive a level with the autopilot and print frame-time figures as JSON (level 1 unless --level), on throw-away settings; with --scene 1, 2 or 3, measure that menu screen instead; --bench startup prints the times to the main menu and, after Play, to the game scene, from a fresh data folder.", (o, _) => o with { Bench = true }),
        new("--aids", null, "on|off|reversing", "With --bench: the driving aids on (the default), all off, or the reversing camera and guide lines shown throughout the drive (to measure what they cost).", (o, v) => o with { BenchAids = ParseAids(v) }),
        new("--levels", null, "N", "With --bench startup: ship only the first N levels, as a game of N levels would (to see how memory and load times grow with the levels).", (o, v) => o with { ShippedLevels = ParseNumber("--levels", v, 1, MaxLevel, "a level count") }),
        new("--no-ads", null, null, "Switch the built-in test adverts off.", (o, _) => o with { NoAds = true }),
        new("--consent", null, "yes|no", "Answer the consent screens for a run nobody watches (stored, as the buttons would); --autoplay and --bench without it answer No for that run only.", (o, v) => o with { Consent = ParseConsent(v) }),
        new("--demo", null, "NAME", "Open a developer scene (render and UI galleries) instead of the game.", (o, v) => o with { Demo = v }),
    ];

    /// <summary>The names of all options, for tests and the README.</summary>
    public static IEnumerable<string> OptionNames => Entries.Select(e => e.Name);

    /// <summary>
    /// Must stay below Entries: static initialisers run in textual order, and BuildUsage reads the
    /// table, which would still be null if this came first.
    /// </summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Reads <paramref name="args"/>; <paramref name="knownDemos"/> are the names <c>--demo</c> accepts.</summary>
    public static CommandLineOutcome Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> knownDemos)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(knownDemos);
        var options = new GameOptions();
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string? joined = null;
                var name = arg;
                var equals = arg.IndexOf('=', StringComparison.Ordinal);
                // Splits at the first equals sign only, so --data-dir=a=b gives the value a=b.
                // Arguments without the double dash are left whole, so a plain value containing an
                // equals sign is never cut.
                if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
                {
                    name = arg[..equals];
                    joined = arg[(equals + 1)..];
                }

                var entry = Find(name) ?? throw new UsageException(arg.StartsWith('-')
                    ? $"unknown option '{name}'"
                    : $"unexpected argument '{arg}' (options start with --)");
                // Help wins over everything after it, and Check is not run. An error in an earlier
                // argument has already ended the loop, so "--bogus --help" reports the unknown
                // option instead.
                if (entry.Name == "--help")
                {
                    return new CommandLineOutcome(null, HelpExitCode, Usage);
                }

                string value;
                if (entry.ValueName is null)
                {
                    // Tests for null rather than for an empty value, so "--headless=" is refused
                    // as well.
                    if (joined is not null)
                    {
                        throw new UsageException($"{entry.Name} takes no value");
                    }

                    value = string.Empty;
                    if (entry.Name == "--bench" && i + 1 < args.Count && args[i + 1] == StartupBench.Argument)
                    {
                        // The one word --bench may take: what it measures.
                        i++;
                        // The continue skips Apply, so this form sets StartupBench and leaves
                        // Bench as it was. Check relies on telling the two apart.
                        options = options with { StartupBench = true };
                        continue;
                    }
                }
                else if (joined is not null)
                {
                    value = joined;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Takes the next argument and moves the index past it, so it is not read again
                    // as an option. A following argument that begins with two dashes is not taken:
                    // "--size --headless" is reported as a missing value. A value that really
                    // begins that way has to be joined with an equals sign.
                    value = args[++i];
                }
                else
                {
                    throw new UsageException($"{entry.Name} needs a value ({entry.ValueName})");
                }

                // Catches "--size=" and an empty argument after the option, so the delegates of
                // options with values never receive an empty one.
                if (entry.ValueName is not null && value.Length == 0)
                {
                    throw new UsageException($"{entry.Name} needs a value ({entry.ValueName}), got an empty one");
                }

                // Each delegate overwrites its own setting in a copy, which is why the last of two
                // wins. The earlier one is still validated: "--size bad --size 1280x720" fails.
                options = entry.Apply(options, value);
            }

            Check(options, knownDemos);
        }
        catch (UsageException e)
        {
            // The full stop is added here, so exception messages are written without one. Other
            // exception types pass through to the caller.
            return new CommandLineOutcome(null, UsageErrorExitCode, $"Curbside: {e.Message}. {Hint}");
        }

        return new CommandLineOutcome(options, 0, string.Empty);
    }

    /// <summary>
    /// Case-sensitive on both names. Entries without an alias have null there, which equals no
    /// argument, and null comes back when nothing matches.
    /// </summary>
    private static OptionEntry? Find(string name) =>
        Array.Find(Entries, e => string.Equals(e.Name, name, StringComparison.Ordinal) || string.Equals(e.Alias, name, StringComparison.Ordinal));

    /// <summary>Rules that span options.</summary>
    private static void Check(GameOptions o, IReadOnlyCollection<string> knownDemos)
    {
        if (o.Demo is { } demo && !knownDemos.Contains(demo, StringComparer.Ordinal))
        {
            // Sorted so that the message does not depend on the order in which the caller's
            // collection lists the names.
            var known = knownDemos.Count == 0 ? "none yet" : string.Join(", ", knownDemos.Order(StringComparer.Ordinal));
            throw new UsageException($"--demo: unknown demo '{demo}'; known demos: {known}");
        }

        if (o.Demo is not null && o.Scene is not null)
        {
            throw new UsageException("--demo and --scene cannot be combined");
        }

        if (o.StartupBench && (o.Headless || o.Autoplay || o.Scene is not null || o.LevelPosition is not null || o.Frames is not null || o.Demo is not null))
        {
            throw new UsageException("--bench startup starts the game as a player does, in a window: it takes no --headless, --autoplay, --scene, --level, --frames or --demo");
        }

        // Any one of the three is enough, because each gives the run a way to finish.
        if (o.Headless && o.Frames is null && !o.Autoplay && !o.Bench)
        {
            throw new UsageException("--headless needs --frames N, --autoplay or --bench (a run without a window must have an end)");
        }

        if (o.ShippedLevels is not null && !o.StartupBench)
        {
            throw new UsageException("--levels needs --bench startup (the game ships all its levels)");
        }

        if (o.BenchAids is not null && !o.Bench)
        {
            throw new UsageException("--aids needs --bench (a player's aids are switched in the settings)");
        }

        if (o.ShotsFolder is not null && (o.Headless || !o.Autoplay))
        {
            throw new UsageException("--shots needs --autoplay and a window");
        }

        if (o.ScreenshotPath is not null && o.Headless)
        {
            throw new UsageException("--screenshot needs a window and cannot be combined with --headless");
        }

        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            throw new UsageException("--screenshot needs --frames N (the screenshot is taken at the last frame)");
        }
    }

    private static int ParseNumber(string option, string value, int min, int max, string what)
    {
        // NumberStyles.None admits digits only, so signs, spaces and separators are refused. A
        // number too large for an int also fails to parse and gets the same message as one out of
        // range.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            // With no real upper limit, as for --frames, the message names only the minimum
            // instead of printing int.MaxValue.
            var range = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
            throw new UsageException($"{option}: expected {what}, {range}, got '{value}'");
        }

        return n;
    }

    private static string ParseAids(string value) => value is "on" or "off" or "reversing"
        ? value
        : throw new UsageException($"--aids: expected on, off or reversing, got '{value}'");

    private static bool ParseConsent(string value) => value switch
    {
        "yes" => true,
        "no" => false,
        _ => throw new UsageException($"--consent: expected yes or no, got '{value}'"),
    };

    private static WindowSize ParseSize(string value)
    {
        var x = value.IndexOfAny(['x', 'X']);
        // The position test must come first: without an x the index is -1 and the slice below
        // would throw. For 1280x720 the index is 4, giving 1280 and 720. "1280x" leaves an empty
        // height and "1280x720x2" leaves "720x2"; neither parses, so both are refused.
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 1 and <= MaxWidth
            && h is >= 1 and <= MaxHeight)
        {
            return new WindowSize(w, h);
        }

        throw new UsageException($"--size: expected WIDTHxHEIGHT such as 1280x720, each positive and at most {MaxWidth}x{MaxHeight}, got '{value}'");
    }

    private static string ParseScreenshot(string value)
    {
        // The extension alone is four characters, so a file name of that length or less has
        // nothing before it: "shots/.png" is refused and "a.png" passes.
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(value).Length <= 4)
        {
            throw new UsageException($"--screenshot: expected a file name ending in .png, got '{value}'");
        }

        return value;
    }

    private static string BuildUsage()
    {
        var text = new StringBuilder();
        text.AppendLine("Curbside, a driving and parking game.");
        text.AppendLine();
        text.AppendLine("Usage: Curbside [options]    (from the sources: dotnet run --project src/Curbside -- [options])");
        text.AppendLine();
        text.AppendLine("Options:");
        var columns = Entries.Select(e => Left(e)).ToArray();
        // Two spaces separate the longest left column from the help. That column is "--aids
        // on|off|reversing" at 23 characters, so each is padded to 25.
        var width = columns.Max(c => c.Length) + 2;
        for (var i = 0; i < Entries.Length; i++)
        {
            text.Append("  ").Append(columns[i].PadRight(width)).AppendLine(Entries[i].Help);
        }

        text.AppendLine();
        // Written out by hand, so it has to be kept in step with HelpExitCode and
        // UsageErrorExitCode.
        text.Append("Exit codes: 0 done, 1 failed (e.g. no display), 2 bad command line.");
        return text.ToString();

        static string Left(OptionEntry e) =>
            (e.Alias is null ? string.Empty : e.Alias + ", ") + e.Name + (e.ValueName is null ? string.Empty : " " + e.ValueName);
    }

    /// <summary>
    /// Private to this class, so callers see a bad command line only as an outcome with
    /// UsageErrorExitCode.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
