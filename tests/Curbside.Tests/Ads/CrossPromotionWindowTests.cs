using System.Text.Json;
using Curbside.Ads;
using Curbside.Tests.Shared;
using Curbside.Tests.Support;

namespace Curbside.Tests.Ads;

/// <summary>
/// The game in a real window on a fresh data folder, its download base pointed at a loopback server:
/// the archive lands during the first seconds and its picture shows on the main menu's card, read back
/// by pixels. Set CURBSIDE_MENU_SHOTS to a folder to keep the picture.
/// </summary>
public class CrossPromotionWindowTests
{
    [DisplayFact]
    public void ADownloadedPicture_ShowsOnTheMainMenu_BesideTheCoins_AndTheCarStaysInView()
    {
        using var server = new LoopbackServer();
        using var temp = new TempFolder();
        // Magenta, a colour nothing else on the menu has.
        server.Archive("/promo/com.curbside.game.zip", TestArchives.Zip(("promo.png", TestArchives.Png(400, 220, 255, 0, 200), false)), "\"1\"");
        File.WriteAllText(temp.File("settings.json"), JsonSerializer.Serialize(new Dictionary<string, Dictionary<string, string>>
        {
            ["string"] = new() { [CPPluginInitializer.DownloadBaseKey] = server.BaseAddress + "promo/" },
        }));
        var shot = temp.File("main-menu-promo.png");

        var run = GameProcess.Run(["--frames", "240", "--consent", "no", "--screenshot", shot, "--data-dir", temp.Path, "--size", "1280x720"]);

        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        if (Environment.GetEnvironmentVariable("CURBSIDE_MENU_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }

        Assert.Equal(1, server.Count("/promo/com.curbside.game.zip"));
        Assert.True(File.Exists(Path.Combine(temp.Path, CPPluginInitializer.FolderName, "promo.png")));
        var image = PngImage.Load(shot);
        var picture = image.Mean(883, 183, 4);
        Assert.True(picture.R > 0.9f && picture.G < 0.1f && picture.B > 0.7f, $"the picture's middle is {picture}");
        var magenta = image.Count(700, 60, 1060, 300, c => c.R > 0.9f && c.G < 0.1f && c.B > 0.7f);
        Assert.True(magenta is > 30000 and < 45000, $"{magenta} magenta pixels: the picture is not 269 x 148 on its card");
        // Nowhere else: not over the buttons, the house adverts' icons under the coins, or the car.
        Assert.Equal(0, image.Count(0, 0, 700, 720, c => c.R > 0.9f && c.G < 0.1f && c.B > 0.7f));
        Assert.Equal(0, image.Count(1060, 0, 1280, 720, c => c.R > 0.9f && c.G < 0.1f && c.B > 0.7f));
        Assert.Equal(0, image.Count(700, 300, 1060, 720, c => c.R > 0.9f && c.G < 0.1f && c.B > 0.7f));
        Assert.True(image.Count(690, 330, 1130, 510, c => c.R > 0.6f && c.G < 0.35f && c.B < 0.35f) > 8000, "the card hides the car");
    }
}
