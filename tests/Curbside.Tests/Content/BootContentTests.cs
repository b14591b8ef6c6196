/*
 * Fills a cache of its own through BootContent.MakeAhead, then runs the boot scene until the main
 * menu is up, and checks that each key made ahead is also among the keys of the engine's cache.
 */
using Curbside.Content;
using Curbside.Platform.Content;
using Curbside.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Content;

/// <summary>What the game makes ahead while the window opens is what the boot scene and the main menu then ask for.</summary>
public class BootContentTests : GameFixture
{
    [Fact]
    public void EverythingMadeAhead_IsAskedForByTheBootSceneOrTheMainMenu_UnderTheSameKey()
    {
        var ahead = new ContentCache();
        BootContent.MakeAhead(ahead);
        var made = ahead.Keys.ToArray();

        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu && !Engine.Scenes.IsLoading, 600), "the main menu never came");
        var asked = Engine.Content.Keys.ToHashSet(StringComparer.Ordinal);

        // A minimum count and two known kinds of key keep the last check from passing merely
        // because little or nothing was made ahead.
        Assert.True(made.Length >= 20, string.Join(", ", made));
        Assert.Contains(made, k => k.Contains("advert icon ", StringComparison.Ordinal));
        Assert.Contains(made, k => k.StartsWith("sound:music ", StringComparison.Ordinal));
        Assert.DoesNotContain(made, k => !asked.Contains(k));
    }
}
