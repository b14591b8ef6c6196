using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Selection;
using Curbside.Tests.Support;

namespace Curbside.Tests.Selection;

/// <summary>
/// A small level list to test the selection components on: a catalogue of <c>count</c> levels in the
/// persistent scene (so it outlives a reload of the list), and a list scene with a 100-unit-high view
/// over content 1100 units high (11 pages of 100), its selection
/// manager, pagination and level bar. Level i has the time limit 60 + 10 i and the designer's index i + 1.
/// </summary>
public class SelectionFixture : GameFixture
{
    public const int ListScene = 3;

    public SelectionFixture() => ZKLevelLockButton.rewarded = false;

    /// <summary>One picture per level, told apart by name.</summary>
    public Sprite[] Pictures { get; private set; } = [];

    public ZKLevelManager Catalogue { get; private set; } = null!;

    public ZKLevelSelectionManager Manager => Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!;

    public ZKScrollRectPagination Pagination => Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!;

    public GX_LevelSelectionBar Bar => Engine.Scenes.FindObjectOfType<GX_LevelSelectionBar>()!;

    public RectTransform Content => Pagination.sr!.Content!;

    public RectTransform ListRoot => Engine.Scenes.Find("List Canvas")!.GetComponent<RectTransform>()!;

    /// <summary>Whatever else a test wants in the list scene, built with it (and again on a reload).</summary>
    public Action<RectTransform>? Extra { get; set; }

    public void Start(int count = 10, int unlocked = 0, int totalPages = 11)
    {
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", unlocked);
        var holder = Engine.Scenes.Persistent.Create("Catalogue");
        Catalogue = holder.AddComponent(new ZKLevelManager
        {
            selectedMode = LevelMode.classic,
            levels = [.. Enumerable.Range(0, count).Select(i => new Level { index = i + 1, totalTime = 60 + (10 * i) })],
        });
        Pictures = [.. Enumerable.Range(0, count).Select(i => new Sprite(new Texture(2, 2), "picture " + i))];
        Engine.Scenes.Register(ListScene, "List", scene => Build(scene, totalPages));
        Host.LoadScene(ListScene);
        Host.Step(2);
    }

    /// <summary>Puts the content at height <paramref name="y"/>, moving at <paramref name="speed"/> units per second.</summary>
    public void Place(float y, float speed = 0)
    {
        Content.AnchoredPosition = new Vector2(0, y);
        Pagination.sr!.Velocity = new Vector2(0, speed);
    }

    private void Build(Scene scene, int totalPages)
    {
        var canvas = scene.CreateCanvas("List Canvas");
        var root = canvas.GetComponent<RectTransform>()!;
        var view = root.CreateChild("View").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        var content = view.CreateChild("Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1100);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        view.SceneObject.AddComponent(new ZKScrollRectPagination { totalPages = totalPages });
        var strip = root.CreateChild("Strip").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 7), new Vector2(100, 10));
        root.SceneObject.AddComponent(new ZKLevelSelectionManager
        {
            levelSelectionItem = [.. Pictures.Select(p => new LevelSelectionItem { displaySprite = p })],
            rt = strip,
        });
        var bar = root.CreateChild("Bar").Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(300, 40));
        var picture = bar.CreateChild("Picture").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 30));
        root.SceneObject.AddComponent(new GX_LevelSelectionBar { scrollRect = scroll, levelBar = bar, levelImage = picture, expand = true });
        Extra?.Invoke(root);
    }
}
