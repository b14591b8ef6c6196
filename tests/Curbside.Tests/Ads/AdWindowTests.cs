using Curbside.Tests.Support;

namespace Curbside.Tests.Ads;

/// <summary>The built-in test adverts drawn in the real window over a scene.</summary>
public class AdWindowTests
{
    [DisplayFact]
    public void Interstitial_And_RewardedVideo_AreDrawnOverTheScene()
    {
        using var temp = new TempFolder();
        var interstitial = Shoot(temp, "ads");
        var video = Shoot(temp, "ads-video");

        foreach (var image in new[] { interstitial, video })
        {
            // The card in the middle, its red close button, the dimmed scene around it, the banner on top.
            AssertNear((0.16f, 0.22f, 0.36f), image.Mean(400, 580), "the advert card");
            AssertNear((0.92f, 0.30f, 0.25f), image.Mean(1060, 130), "the close button");
            Assert.True(PngImage.Luminance(image.Mean(60, 690)) < 0.25f, "the scene around the card is dimmed");
        }

        // Only the video shows its progress bar.
        var bar = video.Mean(290, 452);
        Assert.True(bar.G > 0.5f && bar.R < 0.5f, $"the video's progress bar is {bar}");
        var noBar = interstitial.Mean(290, 452);
        Assert.True(noBar.G < 0.4f, $"the interstitial has no progress bar: {noBar}");
    }

    private static PngImage Shoot(TempFolder temp, string demo)
    {
        var shot = temp.File($"{demo}.png");
        var run = GameProcess.Run(new[] { "--demo", demo, "--frames", "150", "--screenshot", shot, "--data-dir", temp.Path });
        Assert.True(run.ExitCode == 0, $"--demo {demo}: exit {run.ExitCode}\n{run.StandardError}");
        return PngImage.Load(shot);
    }

    private static void AssertNear((float R, float G, float B) expected, (float R, float G, float B) actual, string what) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 0.08f && MathF.Abs(expected.G - actual.G) < 0.08f && MathF.Abs(expected.B - actual.B) < 0.08f,
            $"{what}: expected about {expected}, got {actual}");
}
