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

    /// <summary>A fresh data folder: the game opens on the consent overlay, its buttons drawn over the dark start-up screen.</summary>
    [DisplayFact]
    public void AFreshStart_ShowsTheConsentOverlay()
    {
        using var temp = new TempFolder();
        var shot = temp.File("consent.png");
        var run = GameProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        var image = PngImage.Load(shot);

        AssertNear((0.15f, 0.71f, 0.35f), image.Mean(800, 510), "the Ok button");
        AssertNear((0.30f, 0.36f, 0.48f), image.Mean(480, 510), "the No button");
        AssertNear((0.18f, 0.55f, 1f), image.Mean(490, 430), "the privacy policy button");
        AssertNear((0.10f, 0.13f, 0.20f), image.Mean(640, 200), "the overlay's card");
        Assert.True(PngImage.Luminance(image.Mean(60, 690)) < 0.06f, "the start-up screen around it is dark");
        // Nothing is stored until the player answers.
        var settings = Path.Combine(temp.Path, "settings.json");
        Assert.DoesNotContain("UserConsent", File.Exists(settings) ? File.ReadAllText(settings) : string.Empty, StringComparison.Ordinal);
    }

    /// <summary>A level won by the autopilot with adverts on: the interstitial comes up over the result.</summary>
    [DisplayFact]
    public void AWin_BringsTheInterstitialUp_OverTheResult()
    {
        using var temp = new TempFolder();
        var shots = Path.Combine(temp.Path, "shots");
        var run = GameProcess.Run(["--level", "1", "--autoplay", "--consent", "no", "--shots", shots, "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        var image = PngImage.Load(Path.Combine(shots, "4-result.png"));

        AssertNear((0.16f, 0.22f, 0.36f), image.Mean(400, 580), "the advert card");
        AssertNear((0.92f, 0.30f, 0.25f), image.Mean(1060, 130), "the close button");
        Assert.True(PngImage.Luminance(image.Mean(60, 690)) < 0.25f, "the result around the card is dimmed");
        // The driving screen shows no banner: the top strip is the dimmed scene, not the banner's label.
        Assert.Equal(0, Count(image, 300, 0, 980, 40, c => c.R > 0.8f && c.G > 0.65f && c.B < 0.45f));
    }

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(float R, float G, float B), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(image[x, y]) ? 1 : 0;
            }
        }

        return n;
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
