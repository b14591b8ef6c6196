/*
 * Feeds whole command lines to CommandLine.Parse and checks the outcome it returns, without
 * starting the game. Each test row is one line of text, which Split cuts into the argument array a
 * process would receive; the second argument to Parse is the list of demo names that --demo may
 * choose from. An outcome either runs, carrying options to compare, or does not run, carrying an
 * exit code and a text for the user. Good lines, bad lines, help and demos each have their own
 * theory, so a new option usually needs rows in more than one of them.
 */
using Curbside.Hosting;

namespace Curbside.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// With no demos known, every --demo value is refused, and the message ends in "none yet"
    /// instead of a list of names.
    /// </summary>
    private static readonly string[] NoDemos = [];

    /// <summary>
    /// Each row lists only the options that differ from a default GameOptions. Of two options that
    /// set the same thing, the later wins: "--size 800x600 --size 1x1" gives 1x1. A level is typed
    /// counting from 1 but stored as a position counting from 0, so 999 becomes 998, while a scene
    /// number is stored as typed. The word after --bench is optional, and "startup" there sets
    /// StartupBench and leaves Bench unset.
    /// </summary>
    public static TheoryData<string, GameOptions> GoodLines => new()
    {
        { "", new GameOptions() },
        { "--windowed", new GameOptions { Fullscreen = false } },
        { "--fullscreen", new GameOptions { Fullscreen = true } },
        { "--fullscreen --windowed", new GameOptions { Fullscreen = false } },
        { "--size 1920x1080", new GameOptions { Size = new WindowSize(1920, 1080) } },
        { "--size=800X600", new GameOptions { Size = new WindowSize(800, 600) } },
        { "--size 7680x4320", new GameOptions { Size = new WindowSize(7680, 4320) } },
        { "--size 800x600 --size 1x1", new GameOptions { Size = new WindowSize(1, 1) } },
        { "--data-dir /tmp/some", new GameOptions { DataDir = "/tmp/some" } },
        { "--data-dir=rel/dir", new GameOptions { DataDir = "rel/dir" } },
        { "--scene 0", new GameOptions { Scene = 0 } },
        { "--scene 4", new GameOptions { Scene = 4 } },
        { "--level 1", new GameOptions { LevelPosition = 0 } },
        { "--level 999", new GameOptions { LevelPosition = 998 } },
        { "--headless --frames 30", new GameOptions { Headless = true, Frames = 30 } },
        { "--frames 120 --screenshot out/Shot.PNG", new GameOptions { Frames = 120, ScreenshotPath = "out/Shot.PNG" } },
        { "--autoplay --bench --no-ads", new GameOptions { Autoplay = true, Bench = true, NoAds = true } },
        { "--headless --autoplay", new GameOptions { Headless = true, Autoplay = true } },
        { "--headless --bench", new GameOptions { Headless = true, Bench = true } },
        { "--bench startup", new GameOptions { StartupBench = true } },
        { "--no-ads --bench startup --consent no", new GameOptions { StartupBench = true, NoAds = true, Consent = false } },
        { "--bench --no-ads", new GameOptions { Bench = true, NoAds = true } },
        { "--headless --level 2 --autoplay --frames 100", new GameOptions { Headless = true, LevelPosition = 1, Autoplay = true, Frames = 100 } },
        { "--level 3 --autoplay --shots out/shots", new GameOptions { LevelPosition = 2, Autoplay = true, ShotsFolder = "out/shots" } },
        { "--consent yes", new GameOptions { Consent = true } },
        { "--consent=no --autoplay", new GameOptions { Consent = false, Autoplay = true } },
        { "--bench --aids off", new GameOptions { Bench = true, BenchAids = "off" } },
        { "--bench startup --levels 1", new GameOptions { StartupBench = true, ShippedLevels = 1 } },
        { "--bench --level 10 --aids=reversing", new GameOptions { Bench = true, LevelPosition = 9, BenchAids = "reversing" } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Parse_GoodLine_RunsWithTheseOptions(string line, GameOptions expected)
    {
        var outcome = CommandLine.Parse(Split(line), NoDemos);

        // The parser's own text is the failure message, so a refused line shows why it was
        // refused.
        Assert.True(outcome.ShouldRun, outcome.Text);
        // The two sides are separate instances, so this relies on GameOptions comparing by value.
        // It also catches an option that the line did not mention but the parser changed.
        Assert.Equal(expected, outcome.Options);
    }

    /// <summary>
    /// Many rows sit just past a limit that GoodLines accepts: 7681 against 7680 wide, 4321 against
    /// 4320 high, level 1000 against 999, scene 5 against 4. Others depend on a combination:
    /// --headless alone asks for --frames, yet GoodLines accepts it with --autoplay or --bench in
    /// its place. In "--data-dir --windowed" the second word is not taken as the folder, because it
    /// looks like an option.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--data-dir a b", "unexpected argument 'b'")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--size=", "--size needs a value")]
    [InlineData("--size 0x720", "--size")]
    [InlineData("--size 7681x720", "--size")]
    [InlineData("--size 1280x4321", "--size")]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size x720", "--size")]
    [InlineData("--size 1280x720x2", "--size")]
    [InlineData("--size -1280x720", "--size")]
    [InlineData("--consent maybe", "--consent: expected yes or no, got 'maybe'")]
    [InlineData("--consent YES", "--consent: expected yes or no")]
    [InlineData("--consent", "--consent needs a value (yes|no)")]
    [InlineData("--scene 5", "--scene")]
    [InlineData("--scene -1", "--scene")]
    [InlineData("--scene one", "--scene")]
    [InlineData("--level 0", "--level")]
    [InlineData("--level 1000", "--level")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--data-dir --windowed", "--data-dir needs a value")]
    [InlineData("--windowed=yes", "--windowed takes no value")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--frames 5 --screenshot a.jpg", "--screenshot")]
    [InlineData("--frames 5 --screenshot .png", "--screenshot")]
    [InlineData("--demo gallery", "unknown demo 'gallery'; known demos: none yet")]
    [InlineData("--level abc", "--level: expected a level number")]
    [InlineData("--level 1.5", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--shots out", "--shots needs --autoplay and a window")]
    [InlineData("--aids off", "--aids needs --bench")]
    [InlineData("--bench --levels 1", "--levels needs --bench startup")]
    [InlineData("--bench startup --levels 0", "--levels: expected a level count, a whole number from 1 to 999, got '0'")]
    [InlineData("--bench --aids half", "--aids: expected on, off or reversing, got 'half'")]
    [InlineData("--headless --autoplay --shots out", "--shots needs --autoplay and a window")]
    [InlineData("--headless --frames 10 --shots out", "--shots needs --autoplay and a window")]
    [InlineData("--autoplay --shots=", "--shots needs a value")]
    [InlineData("startup", "unexpected argument 'startup'")]
    [InlineData("--bench=startup", "--bench takes no value")]
    [InlineData("--bench startup --headless", "--bench startup starts the game as a player does")]
    [InlineData("--bench startup --level 2", "--bench startup starts the game as a player does")]
    [InlineData("--bench startup --scene 1", "--bench startup starts the game as a player does")]
    public void Parse_BadLine_ExitsWithCode2AndOneLineNamingTheProblem(string line, string problem)
    {
        var outcome = CommandLine.Parse(Split(line), NoDemos);

        Assert.False(outcome.ShouldRun);
        Assert.Equal(CommandLine.UsageErrorExitCode, outcome.ExitCode);
        // Matched as a part of the text, so a row may give the full wording or just the option
        // that must be named.
        Assert.Contains(problem, outcome.Text, StringComparison.Ordinal);
        Assert.Contains("--help", outcome.Text, StringComparison.Ordinal);
        // The answer must stay a single line, without even a trailing line break.
        Assert.DoesNotContain('\n', outcome.Text);
    }

    /// <summary>
    /// The last row shows that --help wins over the rest of the line: --bogus alone would exit with
    /// the usage error code, but here the help still comes with code 0.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 5 --help --bogus")]
    public void Parse_Help_ExitsWithCode0AndListsEveryOption(string line)
    {
        var outcome = CommandLine.Parse(Split(line), NoDemos);

        Assert.False(outcome.ShouldRun);
        Assert.Equal(0, outcome.ExitCode);
        // The count is pinned because the check below walks OptionNames itself and would not
        // notice a name dropped from that list. Adding or removing an option means changing this
        // number.
        Assert.Equal(18, CommandLine.OptionNames.Count());
        Assert.All(CommandLine.OptionNames, name => Assert.Contains(name, outcome.Text, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--demo roads", true, "")]
    [InlineData("--demo nope", false, "known demos: roads, ui")]
    [InlineData("--demo roads --scene 1", false, "--demo and --scene cannot be combined")]
    public void Parse_Demo_IsCheckedAgainstTheKnownDemos(string line, bool runs, string problem)
    {
        // The names are given out of order on purpose: the second row expects "roads, ui", so the
        // message must sort them. The third row uses a known demo, so only its combination with
        // --scene can be refused.
        var outcome = CommandLine.Parse(Split(line), ["ui", "roads"]);

        Assert.Equal(runs, outcome.ShouldRun);
        if (runs)
        {
            Assert.Equal("roads", outcome.Options!.Demo);
        }
        else
        {
            Assert.Contains(problem, outcome.Text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no arguments at all, not one empty
    /// argument. There is no quoting, so a value in a row cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
