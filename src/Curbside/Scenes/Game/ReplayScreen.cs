using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;
using Curbside.Ui;

namespace Curbside.Scenes.Game;

/// <summary>
/// The controls of a replay, over the driving screen: "REPLAY" and a hint at the top left, Back at the
/// top right, and along the bottom a Play/Pause button, the timeline the player drags, and the time.
/// Hidden until a replay opens.
/// </summary>
internal sealed class ReplayScreen
{
    private ReplayScreen(RectTransform root) => Root = root;

    public RectTransform Root { get; }

    public Slider Timeline { get; private set; } = null!;

    public Text Clock { get; private set; } = null!;

    public Button PlayButton { get; private set; } = null!;

    public Text PlayLabel { get; private set; } = null!;

    public Image PlayIcon { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public static ReplayScreen Build(RectTransform canvas)
    {
        var screen = new ReplayScreen(canvas.CreateChild("Replay Screen", active: false).Stretch());
        var root = screen.Root;
        var cache = canvas.Engine.Content;
        var title = GameUi.Box(root, "Title", new Vector2(0, 1), new Vector2(40, -40), new Vector2(560, 116), GameUi.Glass);
        GameUi.Label(title, "Caption", "REPLAY", 46, new Vector2(0, 1), new Vector2(32, -10), new Vector2(300, 56), GameUi.Gold, TextAnchor.MiddleLeft, bold: true);
        GameUi.Label(title, "Hint", "Drag to look around, wheel to zoom", 26, new Vector2(0, 1), new Vector2(32, -68), new Vector2(510, 36), GameUi.Muted, TextAnchor.MiddleLeft);

        screen.BackButton = GameUi.PillButton(root, "BackButton", "Back", GameUi.Neutral, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(260, 96), IconKind.ArrowLeft);
        screen.BackButton.SceneObject.AddComponent<BackKeyButton>();

        var bar = GameUi.Box(root, "Timeline Bar", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1500, 130), GameUi.Glass);
        screen.PlayButton = GameUi.PillButton(bar, "PlayButton", "Pause", GameUi.Go, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(270, 92), IconKind.Pause);
        screen.PlayLabel = screen.PlayButton.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        screen.PlayIcon = screen.PlayButton.SceneObject.FindChild("Icon")!.GetComponent<Image>()!;

        var track = bar.CreateChild("Timeline").Place(new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(800, 64));
        // The whole strip takes the pointer; the groove and fill are drawn inside it.
        track.AddImage(color: new Color(0, 0, 0, 0.001f));
        var groove = track.CreateChild("Groove").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 22));
        groove.AddImage(GameUi.Pill(cache), new Color(0f, 0f, 0f, 0.45f)).RaycastTarget = false;
        var fillArea = track.CreateChild("Fill Area").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(788, 12));
        var fill = fillArea.CreateChild("Fill").Stretch();
        fill.AddImage(GameUi.Pill(cache), GameUi.Gold).RaycastTarget = false;
        // The slider stretches its handle over the area's height and moves it along: the area is the knob's height.
        var handleArea = track.CreateChild("Handle Area").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 48));
        var handle = handleArea.CreateChild("Handle").Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(48, 0), new Vector2(0.5f, 0.5f));
        handle.AddImage(GameUi.Disc(cache), GameUi.Ink);
        screen.Timeline = track.SceneObject.AddComponent<Slider>();
        screen.Timeline.FillRect = fill;
        screen.Timeline.HandleRect = handle;
        screen.Timeline.MinValue = 0;
        screen.Timeline.MaxValue = 1;

        screen.Clock = GameUi.Label(bar, "Clock", "00:00 / 00:00", 40, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(270, 70), GameUi.Ink, bold: true);
        return screen;
    }
}
