using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>
/// A headless engine with one scaled canvas, for UI tests: build elements into it, then drive the
/// pointer in screen pixels (origin bottom-left) frame by frame.
/// </summary>
internal sealed class UiHost : IDisposable
{
    public UiHost(int width = 1920, int height = 1080, Action<Canvas>? build = null)
    {
        Host = new HeadlessHost();
        Engine.Screen.SetSize(width, height);
        Host.Open(scene =>
        {
            Canvas = scene.CreateCanvas();
            build?.Invoke(Canvas);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public ScriptedInput Input => Host.Input;

    public Canvas Canvas { get; private set; } = null!;

    public UiSystem Ui => Engine.Systems.GetOrAdd<UiSystem>();

    public UiEventSystem Events => Engine.Systems.GetOrAdd<UiEventSystem>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Down(Vector2 at)
    {
        Input.MovePointer(at);
        Input.PointerDown();
        Step();
    }

    public void MoveTo(Vector2 at)
    {
        Input.MovePointer(at);
        Step();
    }

    public void Up()
    {
        Input.PointerUp();
        Step();
    }

    public void Click(Vector2 at)
    {
        Down(at);
        Up();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }

        Up();
    }

    /// <summary>The centre of an element on the screen.</summary>
    public static Vector2 Centre(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        return (c[0] + c[2]) / 2;
    }

    /// <summary>A plain image element: anchored at the canvas's bottom-left, positioned by its bottom-left corner.</summary>
    public static Image Box(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = parent.CreateChild(name).Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return rt.AddImage(null, Color.White);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets into a journal as "object:Event".</summary>
internal sealed class PointerJournal : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal { get; set; } = new();

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name}:Enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name}:Exit");

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}:Down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}:Up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}:Click");
}
