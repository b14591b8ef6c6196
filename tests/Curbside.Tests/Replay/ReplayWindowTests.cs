using System.Globalization;
using System.Text.RegularExpressions;
using Curbside.Replay;
using Curbside.Tests.Support;

namespace Curbside.Tests.Replay;

/// <summary>
/// In a real window: the autopilot wins the first level and photographs the win card with the parking's
/// figures and stars, then the replay with its timeline; a second attempt photographs the ghost of the
/// first run (made faster first, so it drives clear of the car instead of inside it).
/// </summary>
public partial class ReplayWindowTests
{
    [DisplayFact]
    public void TheWinCardsFigures_TheReplayTimeline_AndTheGhost_AreDrawn()
    {
        using var temp = new TempFolder();
        var first = Path.Combine(temp.Path, "first");
        var run = GameProcess.Run(["--level", "1", "--autoplay", "--no-ads", "--shots", first, "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);

        var parked = Parked().Match(run.StandardOutput);
        Assert.True(parked.Success, run.StandardOutput);
        var stars = int.Parse(parked.Groups["stars"].Value, CultureInfo.InvariantCulture);

        var card = PngImage.Load(Path.Combine(first, "4-result.png"));
        // The gold line of figures under the times ("53 cm off centre, 0° skew, no life lost").
        Assert.True(card.Count(460, 380, 820, 404, Gold) > 300, $"the figures line has {card.Count(460, 380, 820, 404, Gold)} gold pixels");
        Assert.True(Gold(card.Mean(640, 222, 3)), $"the middle star is {card.Mean(640, 222, 3)}");
        Assert.Equal(stars >= 2, Gold(card.Mean(557, 220, 3)));
        Assert.Equal(stars >= 3, Gold(card.Mean(722, 220, 3)));
        var replayButton = card.Mean(872, 176, 3);
        Assert.True(replayButton.B > 0.8f && replayButton.R < 0.4f, $"the Replay button is {replayButton}");

        var replay = PngImage.Load(Path.Combine(first, "5-replay.png"));
        Assert.True(replay.Count(45, 38, 165, 64, Gold) > 60, "the REPLAY title");
        // The timeline: the gold fill from its start up to the white knob, the Pause button left of it.
        Assert.True(replay.Count(384, 610, 420, 622, Gold) > 40, $"the timeline's fill has {replay.Count(384, 610, 420, 622, Gold)} gold pixels");
        Assert.True(replay.Count(384, 596, 915, 636, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 200, "the timeline's knob");
        var play = replay.Mean(190, 616, 3);
        Assert.True(play.G > 0.55f && play.G > play.R + 0.3f, $"the Pause button is {play}");
        // The driving screen makes way: no accelerator pedal at the bottom right.
        var pedal = replay.Mean(1110, 470, 6);
        Assert.False(pedal.G > 0.5f && pedal.G > pedal.R + 0.2f && pedal.G > pedal.B + 0.1f, $"the accelerator shows during the replay: {pedal}");

        // The next attempt races the best run, made faster so that its ghost pulls ahead of the car.
        var path = RunFile.PathFor(temp.Path, 1);
        var best = RunFile.Read(path, out var problem);
        Assert.True(best is not null, problem);
        var quicker = best with { Seconds = best.Seconds * 0.6f, Samples = [.. best.Samples.Select(s => s with { Time = s.Time * 0.6f })] };
        Assert.True(RunFile.Write(path, quicker, out problem), problem);
        var second = Path.Combine(temp.Path, "second");
        run = GameProcess.Run(["--level", "1", "--autoplay", "--no-ads", "--shots", second, "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);

        // The same view a frame later with the ghost hidden: what differs in the ghost's pale cyan is the ghost.
        var ghost = PngImage.Load(Path.Combine(second, "6-ghost.png"));
        var hidden = PngImage.Load(Path.Combine(second, "7-ghost-hidden.png"));
        var seen = ghost.Count(0, 0, 1280, 720, GhostTint);
        var without = hidden.Count(0, 0, 1280, 720, GhostTint);
        Assert.True(seen - without > 400, $"{seen} pixels of the ghost's tint with the ghost shown, {without} with it hidden");
    }

    private static bool Gold((float R, float G, float B) c) => c.R > 0.8f && c.G > 0.6f && c.B < 0.45f;

    /// <summary>The ghost's pale cyan: green and blue alike and well above red.</summary>
    private static bool GhostTint((float R, float G, float B) c) => c.G > 0.6f && c.B > 0.62f && MathF.Abs(c.G - c.B) < 0.08f && c.B > c.R + 0.1f;

    [GeneratedRegex(@"Level 1 parked: .*, (?<stars>[123]) stars")]
    private static partial Regex Parked();
}
