/*
 * Draws the real menus in a raylib window and judges them by the colours at fixed pixels. Draw
 * does the work: it stores the interface size, boots the game to the main menu, opens the given
 * popups one over the other, runs 150 frames and returns the last as a picture. The tests then
 * pass mean colours at known places to the Is... helpers, whose ranges tell a lit control from an
 * unlit one. The coordinates belong to a 1280 by 720 window and to one interface size, so a change
 * of layout means measuring them again.
 */
using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib;
using Curbside.Platform.Raylib.Ui;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;
using Curbside.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Tests.Scenes;

/// <summary>
/// The assists page and the keys popup in a real window over the main menu, at the usual and the
/// largest interface size, read back by a few pixels. Set CURBSIDE_MENU_SHOTS to a folder to keep the pictures.
/// </summary>
public class AssistsWindowTests
{
    [DisplayFact]
    public void TheAssistsPage_ShowsEachSwitchOnOrOff_TheStoredSizeLit_AndTheKeysButton()
    {
        using var temp = new TempFolder();
        var image = Draw(temp, "assists-100.png", 100, GamePopups.Settings, GamePopups.Assists);
        // Speed and gear on: the green track; the ghost (stored off here) and the relaxed timer off: grey.
        IsGreen(image.Mean(565, 247, 2), "the readouts' switch");
        // Draw stores 0 for the ghost before booting, so a grey switch here shows that the page
        // reads the stored value.
        IsGrey(image.Mean(600, 460, 2), "the ghost's switch");
        IsGrey(image.Mean(1060, 247, 2), "the relaxed timer's switch");
        IsGold(image.Mean(497, 545, 2), "the 100 % chip");
        IsPale(image.Mean(385, 545, 2), "the 75 % chip");
        // The bay's yellow in its swatch; the Keys button in the accent blue.
        var swatch = image.Mean(347, 603, 1);
        Assert.True(swatch.R > 0.85f && swatch.G > 0.65f && swatch.B < 0.3f, $"the yellow swatch is {swatch}");
        var keys = image.Mean(940, 560, 2);
        Assert.True(keys.B > 0.9f && keys.B > keys.R + 0.6f, $"the Keys button is {keys}");
    }

    [DisplayFact]
    public void At150_ThePageIsDrawnLarger_AndStillFitsTheWindow()
    {
        using var temp = new TempFolder();
        var image = Draw(temp, "assists-150.png", 150, GamePopups.Settings, GamePopups.Assists);
        // Gold has moved to the 150 % chip and the 100 % chip is pale, so the highlight follows
        // the stored size.
        IsGold(image.Mean(722, 561, 2), "the 150 % chip");
        IsPale(image.Mean(490, 561, 2), "the 100 % chip");
        IsGreen(image.Mean(560, 237, 2), "the readouts' switch");
        var keys = image.Mean(960, 575, 2);
        Assert.True(keys.B > 0.9f && keys.B > keys.R + 0.6f, $"the Keys button is {keys}");
        // The card runs wider than at 100 % (there from x 140 to 1140) but stops inside the window.
        IsCard(image.Mean(110, 360, 1), "x 110");
        // Both points lie 30 pixels outside the card's edges at 100 %, so they show its colour
        // once the card has grown.
        IsCard(image.Mean(1170, 360, 1), "x 1170");
        Assert.False(IsCardColour(image.Mean(4, 360, 1)), "the card runs off the window's left edge");
        Assert.False(IsCardColour(image.Mean(1276, 360, 1)), "the card runs off the window's right edge");
    }

    [DisplayFact]
    public void TheKeysPopup_ListsEveryActionWithItsKey_OverThePage()
    {
        using var temp = new TempFolder();
        var image = Draw(temp, "keys-100.png", 100, GamePopups.Settings, GamePopups.Assists, GamePopups.Keys);
        // Eight near-white key chips down the right of the rows, from Accelerate to Pause.
        for (var row = 0; row < 8; row++)
        {
            // Rows are 74 * 2 / 3, about 49.3 pixels, apart: row 0 is read at y 189, row 1 at 238
            // and row 7 at 534. Rounding the whole product keeps the error from adding up down the
            // list.
            IsPale(image.Mean(790, 189 + (int)MathF.Round(row * 74 * 2f / 3f), 1), $"row {row}'s key chip");
        }

        var headline = image.Count(580, 85, 700, 120, c => PngImage.Luminance(c) > 0.85f);
        Assert.True(headline > 300, $"the headline has {headline} bright pixels");
        Assert.True(image.Count(300, 600, 700, 645, c => c.R > 0.8f && c.G > 0.6f && c.B < 0.4f) > 150, "the gold message line is missing");
    }

    /// <summary>Boots to the main menu with the interface size stored, opens the popups in turn over it, and keeps the last frame.</summary>
    private static PngImage Draw(TempFolder temp, string file, int scalePercent, params int[] popups)
    {
        var shot = temp.File(file);
        var log = Log.Capturing();
        // The managers and GameRuntime are static and outlive a test, so they are reset both
        // before the boot and in the finally block.
        GameFixture.ResetClassWideState();
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Curbside assists test");
        try
        {
            Assert.True(IsWindowReady(), "no window");
            var store = new MemorySettingsStore();
            // Both settings go into the store before the engine exists, so the menus find them
            // from their first frame.
            store.SetInt(StoreKeys.UiScalePercent, scalePercent);
            store.SetInt(StoreKeys.AssistGhost, 0);
            using var engine = new Engine(new EngineOptions { Log = log, Settings = store, Application = new ApplicationServices(log, temp.Path), InputSource = new RaylibInput() });
            using var renderer = new RaylibUiRenderer();
            GameRuntime.Attach(engine);
            GameRuntime.Launch = new LaunchRequest(null, false) { Consent = false };
            GameScenes.Register(engine.Scenes);
            engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            engine.Scenes.LoadScene(GameScenes.Boot);
            var opened = false;
            for (var frame = 0; frame < 150; frame++)
            {
                engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
                engine.Update(1.0 / 60.0);
                // Popups need the canvas manager that the boot scene puts in place, so they wait
                // until the main menu is active and loading is over. The flag keeps them from
                // being opened again on later frames.
                if (!opened && engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu && !engine.Scenes.IsLoading)
                {
                    opened = true;
                    foreach (var p in popups)
                    {
                        ZKGlobalCanvasManager.instance!.showPopup(p);
                    }
                }

                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(engine, GetScreenWidth(), GetScreenHeight());
                // This number is tied to the loop's limit of 150: a shorter loop would never write
                // the picture, and loading it at the end would fail.
                if (frame == 149)
                {
                    // Raylib batches its drawing, so the batch is flushed before the pixels are
                    // read; otherwise the last shapes could be missing. The read also has to come
                    // before EndDrawing swaps the buffers.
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
            // The renderer and the engine are declared inside the try block, so they are disposed
            // before this line, while the window's graphics context still exists.
            CloseWindow();
            GameFixture.ResetClassWideState();
        }

        // An unset or empty variable keeps nothing. The copy is made before the caller checks its
        // colours, so a picture that fails those checks is kept as well.
        if (Environment.GetEnvironmentVariable("CURBSIDE_MENU_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
        }

        return PngImage.Load(shot);
    }

    /// <summary>
    /// Within 0.03 of the card's dark blue on each channel, tight enough to tell it from what lies
    /// beyond its edges.
    /// </summary>
    private static bool IsCardColour((float R, float G, float B) c) => MathF.Abs(c.R - 0.10f) < 0.03f && MathF.Abs(c.G - 0.13f) < 0.03f && MathF.Abs(c.B - 0.20f) < 0.03f;

    private static void IsCard((float R, float G, float B) c, string where) => Assert.True(IsCardColour(c), $"the card is not at {where}: {c}");

    private static void IsGreen((float R, float G, float B) c, string what) => Assert.True(c.G > 0.6f && c.G > c.R + 0.4f && c.G > c.B + 0.25f, $"{what} is {c}, not green");

    /// <summary>
    /// An off switch is a slightly blue grey. Red between 0.25 and 0.5 rules out the darker card,
    /// near 0.10, and the pale chips, above 0.85.
    /// </summary>
    private static void IsGrey((float R, float G, float B) c, string what) => Assert.True(MathF.Abs(c.R - c.G) < 0.1f && c.B > c.R && c.B - c.R < 0.25f && c.R > 0.25f && c.R < 0.5f, $"{what} is {c}, not grey");

    /// <summary>
    /// Blue separates gold from pale: below 0.35 here, above 0.9 in IsPale, so no colour passes as
    /// both a lit and an unlit chip.
    /// </summary>
    private static void IsGold((float R, float G, float B) c, string what) => Assert.True(c.R > 0.8f && c.G > 0.6f && c.B < 0.35f, $"{what} is {c}, not gold");

    private static void IsPale((float R, float G, float B) c, string what) => Assert.True(c.R > 0.85f && c.G > 0.85f && c.B > 0.9f, $"{what} is {c}, not pale");
}
