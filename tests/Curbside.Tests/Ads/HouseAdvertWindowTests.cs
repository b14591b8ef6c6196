using Curbside.Tests.Support;

namespace Curbside.Tests.Ads;

/// <summary>
/// The main menu's advert icons in a real window: two different games on their card under the coins,
/// clear of the banner and the buttons. Set CURBSIDE_MENU_SHOTS to a folder to keep the picture.
/// </summary>
public class HouseAdvertWindowTests
{
    [DisplayFact]
    public void TheMainMenu_ShowsTwoDifferentGames_UnderTheCoins_ClearOfTheBannerAndButtons()
    {
        using var temp = new TempFolder();
        var shot = temp.File("main-menu-icons.png");
        var run = GameProcess.Run(["--frames", "150", "--consent", "no", "--screenshot", shot, "--data-dir", temp.Path, "--size", "1280x720"]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        if (Environment.GetEnvironmentVariable("CURBSIDE_MENU_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
        }

        var image = PngImage.Load(shot);
        // At 1280 × 720 the icons are 80 px tiles centred at (1096, 194) and (1190, 194).
        var tiles = new[] { 1096, 1190 }.Select(x =>
        {
            // The pale disc with the emblem in the middle, the game's colour at the sides, the road at the foot.
            var disc = image.Mean(x - 14, 180, 1);
            Assert.True(disc.R > 0.85f && disc.G > 0.85f && disc.B > 0.85f, $"the disc at {x} is {disc}");
            var colour = image.Mean(x - 32, 206, 1);
            Assert.True(Saturation(colour) > 0.2f, $"the tile at {x} is {colour}, not a game's colour");
            var road = image.Mean(x - 25, 213, 1);
            Assert.True(PngImage.Luminance(road) < 0.2f, $"the road on the tile at {x} is {road}");
            return colour;
        }).ToArray();
        var difference = MathF.Abs(tiles[0].R - tiles[1].R) + MathF.Abs(tiles[0].G - tiles[1].G) + MathF.Abs(tiles[0].B - tiles[1].B);
        Assert.True(difference > 0.25f, $"both icons show the same game: {tiles[0]} and {tiles[1]}");

        // The card's gold caption under the icons; the banner above and Play on the left as they were.
        var caption = Enumerable.Range(1100, 90).Count(x => image[x, 251] is { R: > 0.8f, G: > 0.6f, B: < 0.45f });
        Assert.True(caption > 8, "the caption is missing");
        var banner = image.Mean(1140, 8, 3);
        Assert.True(banner.R < 0.16f && banner.B < 0.25f, $"the banner is {banner}");
        var play = image.Mean(440, 330, 3);
        Assert.True(play.G > play.R + 0.12f && play.G > play.B + 0.05f, $"the Play button is {play}");
    }

    private static float Saturation((float R, float G, float B) c) =>
        MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
}
