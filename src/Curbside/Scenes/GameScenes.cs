using Curbside.Platform.Scenes;
using Curbside.Scenes.Demos;

namespace Curbside.Scenes;

/// <summary>
/// The one place the game's scenes are registered: the numbered scenes and the developer scenes
/// that <c>--demo NAME</c> opens (numbered from <see cref="FirstDemoNumber"/>, in the order listed).
/// </summary>
internal static class GameScenes
{
    public const int Boot = 0;
    public const int MainMenu = 1;
    public const int Showroom = 2;
    public const int LevelSelection = 3;
    public const int Game = 4;

    /// <summary>Developer scenes are registered from this number on, out of the way of the game's.</summary>
    public const int FirstDemoNumber = 100;

    private static readonly (int Number, string Name, SceneBuilder Build)[] Numbered =
    [
        (Boot, "Boot", OneStep(BootScene.Build)),
        (MainMenu, "Main Menu", Menu.MainMenuScene.Build),
        (Showroom, "Showroom", Scenes.Showroom.ShowroomScene.Build),
        (LevelSelection, "Level List", LevelList.LevelListScene.Build),
        (Game, "Game", Scenes.Game.GameScene.Build),
    ];

    private static SceneBuilder OneStep(Action<Scene> build) => scene =>
    {
        build(scene);
        return [];
    };

    /// <summary>Developer scenes (render and UI galleries) by name.</summary>
    private static readonly (string Name, Action<Scene> Build)[] Demos =
    [
        (RenderDemo.Name, RenderDemo.Build),
        (AdsDemo.InterstitialName, AdsDemo.BuildInterstitial),
        (AdsDemo.VideoName, AdsDemo.BuildVideo),
        (UiGalleryDemo.Name, UiGalleryDemo.Build),
        (DriveDemo.Name, DriveDemo.Build),
    ];

    public static IReadOnlyList<string> DemoNames { get; } = Array.ConvertAll(Demos, d => d.Name);

    /// <summary>Whether a numbered scene has a builder yet.</summary>
    public static bool IsAvailable(int number) => Array.Exists(Numbered, s => s.Number == number);

    /// <summary>The scene number a demo is registered under.</summary>
    public static int DemoSceneNumber(string name)
    {
        var index = Array.FindIndex(Demos, d => string.Equals(d.Name, name, StringComparison.Ordinal));
        return index >= 0 ? FirstDemoNumber + index : throw new ArgumentException($"No demo is called '{name}'.", nameof(name));
    }

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var (number, name, build) in Numbered)
        {
            scenes.Register(number, name, build);
        }

        for (var i = 0; i < Demos.Length; i++)
        {
            scenes.Register(FirstDemoNumber + i, Demos[i].Name, Demos[i].Build);
        }
    }
}
