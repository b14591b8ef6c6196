using Curbside.Tests.Support;

namespace Curbside.Tests.Game;

/// <summary>The first level played by the autopilot in a real window, photographed at its four moments.</summary>
public class AutoplayWindowTests
{
    [DisplayFact]
    public void TheFirstLevel_FlyThroughDriveBayAndResult_LookAsTheyShould_AndTheRunEndsByItself()
    {
        using var temp = new TempFolder();
        var shots = Path.Combine(temp.Path, "shots");
        // No frame count: the run must end by itself once the last picture is saved. No adverts: the
        // interstitial after the win would cover the result (AdWindowTests photographs that).
        var run = GameProcess.Run(["--level", "1", "--autoplay", "--no-ads", "--shots", shots, "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);

        var flyThrough = PngImage.Load(Path.Combine(shots, "1-fly-through.png"));
        var sky = flyThrough.Mean(640, 8, 4);
        Assert.True(sky.B > 0.7f && sky.B > sky.R + 0.1f, $"the sky above the fly-through is {sky}");

        var driving = PngImage.Load(Path.Combine(shots, "2-driving.png"));
        AssertHue(driving.Mean(1110, 470, 6), green: true, "the accelerator");
        AssertHue(driving.Mean(926, 505, 3), green: false, "the brake");

        var bay = PngImage.Load(Path.Combine(shots, "3-bay.png"));
        AssertHue(bay.Mean(660, 190, 4), green: true, "the Park button");
        var progress = bay.Mean(600, 662, 3);
        Assert.True(progress.R > 0.8f && progress.G > 0.6f && progress.B < 0.4f, $"the full parking bar is {progress}");

        var result = PngImage.Load(Path.Combine(shots, "4-result.png"));
        var star = result.Mean(640, 220, 3);
        Assert.True(star.R > 0.8f && star.G > 0.6f && star.B < 0.4f, $"the middle star is {star}");
        AssertHue(result.Mean(880, 511, 4), green: true, "the Next button");
    }

    private static void AssertHue((float R, float G, float B) c, bool green, string what)
    {
        var ok = green ? c.G > 0.5f && c.G > c.R + 0.2f && c.G > c.B + 0.1f : c.R > 0.6f && c.R > c.G + 0.3f;
        Assert.True(ok, $"{what} is {c}");
    }
}
