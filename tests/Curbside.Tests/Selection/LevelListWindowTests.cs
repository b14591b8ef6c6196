using Curbside.Tests.Support;

namespace Curbside.Tests.Selection;

/// <summary>The level list in a real window, on an open, an offered and a locked page, read by pixels.</summary>
public class LevelListWindowTests
{
    /// <summary>Levels 1 to 4 open (unlocked position 3), a best time on level 3, some coins.</summary>
    private const string Progress = """
        {"int": {"ZKSWBASE_UNLOCKED_MODE_classic": 3, "LEVEL_DATA_BEST_TIME_3": 125}, "float": {"ZKSWBASE_USERSTATS_COINS": 750}, "string": {}}
        """;

    private static PngImage Shot(TempFolder temp, int level, string name)
    {
        var data = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Progress);
        var shot = Path.Combine(temp.Path, name + ".png");
        // --level with --scene 3 turns the list to that level's page; 240 frames leave time for the glide.
        var run = GameProcess.Run(["--scene", "3", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--consent", "no", "--frames", "240", "--screenshot", shot, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        return PngImage.Load(shot);
    }

    [DisplayFact]
    public void TheList_ShowsPlayOnAnOpenPage_TheVideoOnTheOfferedOne_AndTheLockOnALockedOne()
    {
        using var temp = new TempFolder();
        var open = Shot(temp, 3, "open");
        var offered = Shot(temp, 5, "offered");
        var locked = Shot(temp, 7, "locked");

        // The side panel's action: a green Play, a gold video button, a grey lock note.
        var play = open.Mean(1130, 530, 3);
        Assert.True(play.G > 0.6f && play.G > play.R + 0.3f, $"Play is {play}");
        var video = offered.Mean(1130, 530, 3);
        Assert.True(video.R > 0.9f && video.G > 0.55f && video.G < 0.85f && video.B < 0.2f, $"the video button is {video}");
        var note = locked.Mean(1130, 530, 3);
        Assert.True(Math.Abs(note.R - note.G) < 0.12f && note.B < 0.45f && note.B > note.R, $"the lock note is {note}");

        // The card's map: bright grass when open, shaded when locked; a gold video badge on the offered card.
        var grass = open.Mean(200, 400, 4);
        Assert.True(grass.G > 0.45f && grass.G > grass.R + 0.15f, $"the open card's map is {grass}");
        var shaded = locked.Mean(200, 400, 4);
        Assert.True(PngImage.Luminance(shaded) < PngImage.Luminance(grass) * 0.6f, $"the locked card's map is {shaded}");
        var badge = offered.Mean(400, 315, 3);
        Assert.True(badge.R > 0.9f && badge.B < 0.2f, $"the video badge is {badge}");
        var padlock = locked.Mean(420, 335, 2);
        Assert.True(PngImage.Luminance(padlock) > 0.7f, $"the padlock is {padlock}");

        // Between the list and the panel the aerial backdrop shows through: a place, not one flat colour.
        var lows = Enumerable.Range(0, 40).Select(i => PngImage.Luminance(open.Mean(775, 180 + (i * 10), 1))).ToArray();
        Assert.True(lows.Max() - lows.Min() > 0.06f, $"the backdrop runs from {lows.Min()} to {lows.Max()}");
    }
}
