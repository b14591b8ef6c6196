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
    public void Shots()
    {
        using var temp = new TempFolder();
        foreach (var scale in new[] { 100, 150 })
        {
            Draw(temp, $"assists-{scale}.png", scale, GamePopups.Settings, GamePopups.Assists);
            Draw(temp, $"keys-{scale}.png", scale, GamePopups.Settings, GamePopups.Assists, GamePopups.Keys);
            Draw(temp, $"settings-{scale}.png", scale, GamePopups.Settings);
            Draw(temp, $"pause-{scale}.png", scale, GamePopups.Paused);
        }
    }

    /// <summary>Boots to the main menu with the interface size stored, opens the popups in turn over it, and keeps the last frame.</summary>
    private static PngImage Draw(TempFolder temp, string file, int scalePercent, params int[] popups)
    {
        var shot = temp.File(file);
        var log = Log.Capturing();
        GameFixture.ResetClassWideState();
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Curbside assists test");
        try
        {
            Assert.True(IsWindowReady(), "no window");
            var store = new MemorySettingsStore();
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

        if (Environment.GetEnvironmentVariable("CURBSIDE_MENU_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
        }

        return PngImage.Load(shot);
    }
}
