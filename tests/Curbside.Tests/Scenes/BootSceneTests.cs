/*
 * Boots the game without a window and checks what scene 0 leaves behind for the later scenes: the
 * managers reached through their static instance fields, the physics layers, and the log and
 * quality settings. One test goes through to the main menu, one stops a single frame after the
 * boot scene loads, and one loads that scene twice. The engine and its host come from GameFixture.
 */
using Curbside.Content.Levels;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Scenes;

public class BootSceneTests : GameFixture
{
    [Fact]
    public void Boot_PutsTheManagersInPlace_WithTheLevelFilesAndFourVehicles()
    {
        MenuFlow.BootToMainMenu(Host);

        var levels = ZKLevelManager.instance!;
        // One entry per level file, with the file's own time limit and lives.
        var files = LevelFileLoader.LoadAll(LevelFileLoader.ShippedFolder);
        // Compares pairs in order, so a level that is missing, added or moved fails as surely as a
        // wrong time or life count.
        Assert.Equal(files.Select(f => (f.time, f.lives)), levels.levelsListForMode(LevelMode.classic).Select(l => (l.totalTime, l.totalLives)));
        // Distinct drops repeats, so equal counts mean that no two levels share an index.
        Assert.Equal(levels.levels!.Count, levels.levels.Select(l => l.index).Distinct().Count());

        var items = ZKInGameItemsManager.instance!.items;
        Assert.Equal(4, items.Length);
        Assert.True(items[0].purchased);
        Assert.All(items.Skip(1), i => Assert.False(i.purchased));

        var audio = ZKAudioManager.instance!;
        Assert.Equal(3, audio.bgmAudioClips.Length);
        Assert.True(audio.bgmAudioSource!.IsPlaying, "the catalogue starts the menu music");
        Assert.NotNull(audio.buttonClickAudio);

        var canvas = ZKGlobalCanvasManager.instance!;
        Assert.False(canvas.loadingPanel!.SceneObject.ActiveSelf);
        Assert.Equal(ImageType.Filled, canvas.loadingBar!.Type);
        Assert.True(Engine.Log.Contains("Curbside started"));
        Assert.Equal(2, Engine.Graphics.Quality.LevelIndex);
    }

    /// <summary>The menus' stands sit on the "Player" layer too, so the layers cannot wait for the game scene.</summary>
    [Fact]
    public void Boot_DefinesTheLayers_BeforeAnyGameScene()
    {
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        // A single frame, so the layers must be in place as soon as scene 0 has run.
        Host.Step();

        Assert.Equal(VehicleTemplates.PlayerLayer, Engine.Layers.NameToLayer("Player"));
        Assert.Equal(LevelWorld.TrackLayer, Engine.Layers.NameToLayer(LevelWorld.TrackLayerName));
        Assert.Equal(VehicleTemplates.ParkingLayer, Engine.Layers.NameToLayer(VehicleTemplates.ParkingLayerName));
        // The track passes through the default layer but must still hit the player's vehicle, and
        // parking objects must hit one another.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(LevelWorld.TrackLayer, Layers.Default));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(LevelWorld.TrackLayer, VehicleTemplates.PlayerLayer));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(VehicleTemplates.ParkingLayer, VehicleTemplates.ParkingLayer));
        Assert.DoesNotContain(Engine.Scenes.LoadedScenes, s => s.Number == GameScenes.Game);
    }

    [Fact]
    public void ReloadingBoot_KeepsTheFirstManagers()
    {
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        Host.Step(2);
        var levels = ZKLevelManager.instance;
        var canvas = ZKGlobalCanvasManager.instance;
        Engine.Scenes.LoadScene(GameScenes.Boot);
        Host.Step(3);
        // Assert.Same compares references: the instances must be the very objects of the first
        // boot, not equal new ones. The two counts below then show that the second boot left no
        // duplicate in the scenes.
        Assert.Same(levels, ZKLevelManager.instance);
        Assert.Same(canvas, ZKGlobalCanvasManager.instance);
        Assert.Single(Engine.Scenes.FindObjectsOfType<ZKLevelManager>());
        Assert.Single(Engine.Scenes.FindObjectsOfType<ZKGlobalCanvasManager>());
    }
}
