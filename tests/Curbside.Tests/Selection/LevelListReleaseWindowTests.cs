using Curbside.Platform.Raylib.Ui;
using Curbside.Platform.Rendering;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Selection;
using Curbside.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Tests.Selection;

/// <summary>The level list drawn by the UI renderer in a window: what stays on the GPU once it has gone.</summary>
public class LevelListReleaseWindowTests : GameFixture
{
    [DisplayFact]
    public void LeavingTheList_FreesTheGpuCopiesOfItsMaps()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Curbside level list test");
        try
        {
            Assert.True(IsWindowReady(), "no window");
            using var renderer = new RaylibUiRenderer();
            Engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            Host.Draw = () =>
            {
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(Engine, GetScreenWidth(), GetScreenHeight());
                EndDrawing();
            };
            GameScenes.Register(Engine.Scenes);
            Host.LoadScene(GameScenes.Boot);
            Host.Step(2);
            Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 3);
            Engine.Scenes.LoadScene(GameScenes.LevelSelection);
            Host.Step(5);
            Assert.Equal(GameScenes.LevelSelection, Engine.Scenes.ActiveSceneNumber);

            // The page the list opens on shows its map: it is on the GPU.
            var (maps, drawn) = MapsOfTheOpenList(renderer);
            Assert.True(drawn, "the open page's map was never drawn");

            // Gone from the GPU, and nothing of the drawing (the UI's lists of what it drew) holds them.
            Engine.Scenes.LoadScene(GameScenes.MainMenu);
            Host.Step(3);
            Assert.Equal(GameScenes.MainMenu, Engine.Scenes.ActiveSceneNumber);
            Assert.DoesNotContain(maps, m => m.Target is Texture t && renderer.HoldsTexture(t));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.DoesNotContain(maps, m => m.IsAlive);
        }
        finally
        {
            Host.Draw = null;
            CloseWindow();
        }
    }

    /// <summary>Weak references to the open list's maps, and whether the open page's is on the GPU.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (WeakReference[] Maps, bool Drawn) MapsOfTheOpenList(RaylibUiRenderer renderer)
    {
        var maps = Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!.levelSelectionItem.Select(i => i.displaySprite!.Texture).ToArray();
        return (maps.Select(m => new WeakReference(m)).ToArray(), renderer.HoldsTexture(maps[3]));
    }
}
