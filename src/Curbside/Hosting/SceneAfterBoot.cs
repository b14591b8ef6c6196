using Curbside.Platform.Hosting;
using Curbside.Progression;
using Curbside.Selection;

namespace Curbside.Hosting;

/// <summary>
/// <c>--scene 3</c>: the level list needs the boot scene's managers, so it sends the run to scene 0
/// first; once the boot scene is up and its consent screens are answered, this brings the run back to the list, once, and with
/// <see cref="Page"/> (<c>--level N</c>) turns the list to that level's page as a press on its tab would.
/// </summary>
public sealed class SceneAfterBoot : EngineSystem
{
    public int Target { get; init; }

    public int? Page { get; init; }

    public bool Done { get; private set; }

    private bool _turned;

    public override void EndFrame()
    {
        var scenes = Engine!.Scenes;
        if (Done && !_turned && Page is { } page && scenes.ActiveSceneNumber == Target && !scenes.IsLoading
            && scenes.FindObjectOfType<ZKScrollRectPagination>() is { IsAlive: true } list)
        {
            _turned = true;
            list.gotoPage(page);
        }

        // Not before the consent screens have their answers: the list must not open over the question.
        if (Done || scenes.IsLoading || scenes.ActiveSceneNumber != 0 || ZKLevelManager.instance is not { IsAlive: true } || Ads.UserConsentManager.IsAsking(scenes))
        {
            return;
        }

        Done = true;
        scenes.LoadScene(Target);
    }
}
