using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Play;
using Curbside.Scenes;

namespace Curbside.Tests.Support;

/// <summary>The way into a level that tests share: boot to the main menu, then start a level as the level list's Play does.</summary>
internal static class MenuFlow
{
    /// <summary>
    /// Loads scene 0 with the game's scenes and runs until the main menu it forwards to is in place, answering
    /// the consent screens No as a player would when they ask. Scenes registered already are kept: a test may
    /// put a stand-in over one of the game's after registering them.
    /// </summary>
    public static void BootToMainMenu(HeadlessHost host)
    {
        if (!host.Engine.Scenes.IsRegistered(GameScenes.Boot))
        {
            GameScenes.Register(host.Engine.Scenes);
        }

        host.LoadScene(GameScenes.Boot);
        Assert.True(host.RunUntil(() => AnswerConsent(host) || (host.Engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu && !host.Engine.Scenes.IsLoading), 600), "boot did not reach the main menu");
        host.Step();
    }

    /// <summary>Closes the advert covering the screen, if any, as a player would: once its close button works.</summary>
    public static void CloseAdvert(HeadlessHost host)
    {
        var ads = host.Engine.Systems.GetOrAdd<Curbside.Platform.Services.BuiltInAdNetwork>();
        if (ads.Showing is null)
        {
            return;
        }

        Assert.True(host.RunUntil(() => ads.CanClose, 600), "the advert could not be closed");
        ads.Close();
        host.Step();
    }

    /// <summary>Presses No on a consent screen that is asking; false, so a wait goes on.</summary>
    public static bool AnswerConsent(HeadlessHost host)
    {
        foreach (var name in new[] { ConsentScreens.NoButtonName, ConsentScreens.TermsNoButtonName })
        {
            if (host.Engine.Scenes.Find(name) is { ActiveInHierarchy: true } button)
            {
                button.GetComponent<Curbside.Platform.Ui.Button>()!.Press();
                return false;
            }
        }

        return false;
    }

    /// <summary>Starts level <paramref name="position"/> and runs until its gameplay manager has the level.</summary>
    public static ZKGameplayManager PlayLevel(HeadlessHost host, int position)
    {
        LevelLaunch.Play(host.Engine, position);
        return UntilPlaying(host);
    }

    /// <summary>Boots to the main menu and starts level <paramref name="position"/>, one frame into its fly-through.</summary>
    public static void StartLevel(HeadlessHost host, int position)
    {
        BootToMainMenu(host);
        PlayLevel(host, position);
        host.Step();
    }

    /// <summary>Presses the fly-through's Skip and lets one frame run.</summary>
    public static void SkipFlyThrough(HeadlessHost host)
    {
        host.Engine.Scenes.FindObjectOfType<Curbside.Cameras.ZKCameraAnimator>()!.skipButton!.Press();
        host.Step();
    }

    public static ZKGameplayManager UntilPlaying(HeadlessHost host)
    {
        var scenes = host.Engine.Scenes;
        Assert.True(host.RunUntil(() => scenes.FindObjectOfType<ZKGameplayManager>()?.currentLevel is not null && !scenes.IsLoading, 600), "the level did not start");
        return scenes.FindObjectOfType<ZKGameplayManager>()!;
    }

    /// <summary>Home from a popup of the game: the level list, or the main menu while the list is not in the build.</summary>
    public static bool IsHome(HeadlessHost host) =>
        host.Engine.Scenes.ActiveSceneNumber is GameScenes.LevelSelection or GameScenes.MainMenu && !host.Engine.Scenes.IsLoading;
}
