using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib;
using Curbside.Platform.Raylib.Ui;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;
using Curbside.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Tests.Scenes;

/// <summary>
/// The front end in a real window: the main menu as the game starts (scene 0 forwarding to it) and the
/// settings popup over it, read back by a few pixels. Set CURBSIDE_MENU_SHOTS to a folder to keep the pictures.
/// </summary>
public class MainMenuWindowTests
{
    [DisplayFact]
    public void TheMainMenu_ShowsTheTitleButtonsAndCoins_OverTheLitForecourtWithTheCar()
    {
        using var temp = new TempFolder();
        var shot = temp.File("main-menu.png");
        var run = GameProcess.Run(["--frames", "150", "--consent", "no", "--screenshot", shot, "--data-dir", temp.Path, "--size", "1280x720"]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        Keep(shot);
        var image = PngImage.Load(shot);

        // The test advert banner across the top (50 px at this size), its label in gold; the menu below it.
        var banner = image.Mean(200, 8, 3);
        Assert.True(banner.R < 0.16f && banner.B < 0.25f && banner.B > banner.R, $"the banner is {banner}");
        Assert.True(Count(image, 0, 0, 1280, 48, c => c.R > 0.8f && c.G > 0.65f && c.B < 0.45f) > 150, "the banner's label is missing");
        var sky = image.Mean(800, 64, 3);
        Assert.True(sky.B > 0.6f && sky.B > sky.R + 0.1f, $"the sky over the workshop is {sky}");
        Assert.True(Count(image, 70, 95, 545, 180, c => PngImage.Luminance(c) > 0.85f) > 6000, "too little title ink");
        var play = image.Mean(440, 330, 3);
        Assert.True(play.G > play.R + 0.12f && play.G > play.B + 0.05f, $"the Play button is {play}");
        var quit = image.Mean(420, 556, 2);
        Assert.True(quit.R > 0.5f && quit.R > quit.G + 0.25f, $"the quit button is {quit}");
        var coin = image.Mean(1077, 98, 2);
        Assert.True(coin.R > 0.8f && coin.G > 0.55f && coin.B < 0.4f, $"the coin is {coin}");

        // The 3D backdrop, not a flat picture: the red car on the right, the yellow turntable rim under it.
        Assert.True(Count(image, 690, 330, 1130, 510, c => c.R > 0.6f && c.G < 0.35f && c.B < 0.35f) > 8000, "the red car is not on the turntable");
        Assert.True(Count(image, 600, 440, 1270, 600, c => c.R > 0.7f && c.G > 0.55f && c.B < 0.3f) > 1500, "the turntable's yellow rim is missing");
        Assert.True(Count(image, 640, 100, 1280, 720, c => c.R > 0.55f && c.G > 0.55f && c.B > 0.5f) > 20000, "the sunlit forecourt is missing");
    }

    [DisplayFact]
    public void TheSettingsPopup_MarksTheStoredQualityAndSteering_AndShowsTheVolumeSliders()
    {
        using var temp = new TempFolder();
        var image = DrawPopup(temp, GamePopups.Settings, "settings.png", storedControlType: 1);
        // The stored level (Medium, the third chip) lit gold while Low is pale.
        var medium = image.Mean(610, 280, 2);
        Assert.True(medium.R > 0.8f && medium.G > 0.6f && medium.B < 0.35f, $"the stored level's chip is {medium}");
        var low = image.Mean(490, 280, 2);
        Assert.True(low.R > 0.8f && low.G > 0.8f && low.B > 0.85f, $"an unmarked chip is {low}");
        // Both sliders at full volume: their blue fill runs to the right end.
        foreach (var y in new[] { 436, 492 })
        {
            var fill = image.Mean(780, y, 1);
            Assert.True(fill.B > 0.7f && fill.B > fill.R + 0.3f, $"the slider at y {y} is {fill}");
        }

        // The steering row under the sliders: the stored Wheel chip gold, Arrows and Tilt pale, the card dark between the label and the chips.
        SteeringRow(image, y: 585, arrowsX: 592, wheelX: 765, tiltX: 938);
        var card = image.Mean(400, 585, 2);
        Assert.True(card.R < 0.2f && card.G < 0.22f && card.B < 0.3f, $"the card is {card}");
    }

    [DisplayFact]
    public void ThePausePopup_ShowsTheSteeringRow_WithTheStoredChoiceMarked()
    {
        using var temp = new TempFolder();
        var image = DrawPopup(temp, GamePopups.Paused, "pause.png", storedControlType: 2);
        SteeringRow(image, y: 380, arrowsX: 582, wheelX: 742, tiltX: 902, marked: 2);
    }

    /// <summary>Three chips across the row at <paramref name="y"/>: the marked one gold, the others pale. Points lie in the chips' label area, clear of the ink.</summary>
    private static void SteeringRow(PngImage image, int y, int arrowsX, int wheelX, int tiltX, int marked = 1)
    {
        var xs = new[] { arrowsX, wheelX, tiltX };
        for (var i = 0; i < xs.Length; i++)
        {
            var c = image.Mean(xs[i], y - 20, 1);
            if (i == marked)
            {
                Assert.True(c.R > 0.8f && c.G > 0.6f && c.B < 0.35f, $"the stored steering's chip {i} is {c}");
            }
            else
            {
                Assert.True(c.R > 0.8f && c.G > 0.8f && c.B > 0.85f, $"an unmarked steering chip {i} is {c}");
            }
        }
    }

    /// <summary>The not-enough-coins popup offers coins for a rewarded video beside its OK.</summary>
    [DisplayFact]
    public void TheNotEnoughCoinsPopup_OffersAVideo_BesideItsOk()
    {
        using var temp = new TempFolder();
        var image = DrawPopup(temp, GamePopups.NotEnoughCoins, "not-enough-coins.png", storedControlType: 0);

        var video = image.Mean(372, 512, 2);
        Assert.True(video.B > 0.8f && video.B > video.R + 0.5f, $"the video button is {video}");
        var ok = image.Mean(716, 512, 2);
        Assert.True(ok.G > ok.R + 0.3f && ok.G > ok.B + 0.2f, $"the OK button is {ok}");
    }

    /// <summary>
    /// Boots to the main menu, opens popup <paramref name="popup"/> over it, and keeps the window's last frame.
    /// Drawn by the UI renderer alone, in this process: the 3D renderer drawing the game's scenes in the
    /// test process leaves a later window test in the same process to crash (the whole game's picture
    /// is the child process's, above).
    /// </summary>
    private static PngImage DrawPopup(TempFolder temp, int popup, string file, int storedControlType)
    {
        var shot = temp.File(file);
        var log = Log.Capturing();
        GameFixture.ResetClassWideState();
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Curbside popup test");
        try
        {
            Assert.True(IsWindowReady(), "no window");
            var store = new MemorySettingsStore();
            store.SetInt("VC_CONTROL_TYPE", storedControlType);
            using var engine = new Engine(new EngineOptions { Log = log, Settings = store, Application = new ApplicationServices(log, temp.Path), InputSource = new RaylibInput() });
            using var renderer = new RaylibUiRenderer();
            GameRuntime.Attach(engine);
            // Answered as --consent no would, so the boot goes on to the menu at once.
            GameRuntime.Launch = new LaunchRequest(null, false) { Consent = false };
            GameScenes.Register(engine.Scenes);
            engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            engine.Scenes.LoadScene(GameScenes.Boot);
            var opened = false;
            for (var frame = 0; frame < 150; frame++)
            {
                engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
                engine.Update(1.0 / 60.0);
                if (!opened && engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu && !engine.Scenes.IsLoading)
                {
                    // Opened as its button would open it, once the main menu is in place.
                    opened = true;
                    ZKGlobalCanvasManager.instance!.showPopup(popup);
                }

                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(engine, GetScreenWidth(), GetScreenHeight());
                if (frame == 149)
                {
                    Rlgl.DrawRenderBatchActive();
                    var picture = LoadImageFromScreen();
                    Assert.True(ExportImage(picture, shot), "the screenshot was not written");
                    UnloadImage(picture);
                }

                EndDrawing();
                engine.EndFrame();
            }

            Assert.True(opened, "the main menu never came");
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            CloseWindow();
            GameFixture.ResetClassWideState();
        }

        Keep(shot);
        return PngImage.Load(shot);
    }

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(float R, float G, float B), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (test(image[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static void Keep(string shot)
    {
        if (Environment.GetEnvironmentVariable("CURBSIDE_MENU_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
        }
    }
}
