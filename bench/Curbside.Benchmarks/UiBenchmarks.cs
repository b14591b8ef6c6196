using System.Numerics;
using BenchmarkDotNet.Attributes;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Benchmarks;

/// <summary>
/// One frame of a 500-element UI that did not change: layout checks, the pointer's hit test and event
/// routing, and preparing every graphic's geometry for drawing (the part a renderer asks for before it
/// pumps the cached quads). Target: well under 1 ms and 0 bytes allocated per frame. Drawing through
/// raylib needs a window and is measured in a window run instead.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private UiEventSystem _events = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Screen.SetSize(1920, 1080);
        _host.Engine.Scenes.Register(0, "Ui", Build);
        _host.LoadScene(0);
        _host.Input.MovePointer(400, 300);
        _host.Step(10);
        _ui = _host.Engine.Systems.GetOrAdd<UiSystem>();
        _events = _host.Engine.Systems.GetOrAdd<UiEventSystem>();
        _ui.PrepareDraw();
        var graphics = _ui.DrawItems.Count;
        if (graphics != 500)
        {
            throw new InvalidOperationException($"Expected 500 graphics, built {graphics}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "UI, 500 graphics unchanged: layout + pointer hit test and routing + draw preparation")]
    public int UiFrame()
    {
        _events.AfterInput();
        _ui.PrepareDraw();
        return _ui.DrawItems.Count;
    }

    [Benchmark(Description = "whole engine frame with the 500-graphic UI, plus draw preparation")]
    public int EngineFrame()
    {
        _host.Step();
        _ui.PrepareDraw();
        return _ui.DrawItems.Count;
    }

    /// <summary>100 cards of five graphics each: a sliced panel, a title, a value, a radial gauge and a button.</summary>
    private static void Build(Scene scene)
    {
        var panel = new Sprite(new Texture(32, 32, "panel"), border: new Vector4(8));
        var canvas = scene.CreateCanvas();
        var grid = canvas.CreateChild("Grid").Stretch();
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(180, 100);
        layout.Spacing = new Vector2(8, 8);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 10;
        for (var i = 0; i < 100; i++)
        {
            var card = grid.CreateChild($"Card{i}");
            card.AddImage(panel, new Color(0.2f, 0.25f, 0.35f));
            card.CreateChild("Title").Place(new Vector2(0, 1), new Vector2(8, -8), new Vector2(160, 30), new Vector2(0, 1))
                .AddText($"<b>Level {i + 1}</b>", 24, TextAnchor.UpperLeft);
            card.CreateChild("Value").Place(new Vector2(0, 0), new Vector2(8, 8), new Vector2(100, 24), Vector2.Zero)
                .AddText($"{i * 37 % 600} s", 20, TextAnchor.LowerLeft);
            var gauge = card.CreateChild("Gauge").Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(40, 40), new Vector2(1, 1)).AddImage();
            gauge.Type = ImageType.Filled;
            gauge.FillAmount = i / 100f;
            var button = card.CreateChild("Play").Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(60, 30), new Vector2(1, 0));
            button.AddImage(panel, new Color(0.25f, 0.55f, 0.95f));
            button.SceneObject.AddComponent<Button>();
        }
    }
}
