using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>
/// The retained-mode UI of one engine: its canvases, their layout, what to draw in which order and
/// what the pointer hits. Nothing here draws; a backend reads <see cref="DrawItems"/> after
/// <see cref="PrepareDraw"/> and pumps the cached quads of each graphic to the screen.
/// <para><see cref="Refresh"/> walks every active canvas (lowest sort order first), brings rectangles
/// up to date and lists the enabled graphics in drawing order with their clip rectangles. It is cheap
/// and allocates nothing when nothing changed: rectangles are recomputed only when their properties,
/// their parent's rectangle or the window changed, and geometry only when the graphic, its rectangle,
/// its transform or the fonts changed. The UI event system refreshes before it hit-tests; the renderer
/// prepares before it draws.</para>
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private static readonly Comparison<Canvas> ByOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder);

    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<Graphic> _fading = new();
    private readonly UiBatcher _batcher = new();
    private UiDrawItem[] _drawn = Array.Empty<UiDrawItem>();
    private int _drawnCount = -1;
    private int _drawnWidth;
    private int _drawnHeight;
    private UiFonts _fonts = UiFonts.Fixed();
    private bool _orderDirty;
    private long _enableCounter;
    private float _interfaceScale = 1f;

    /// <summary>The fonts of texts that name none of their own.</summary>
    public UiFonts Fonts
    {
        get => _fonts;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(_fonts, value))
            {
                _fonts = value;
                FontVersion++;
            }
        }
    }

    /// <summary>
    /// The player's interface size, a factor on top of every canvas scaler's own scale (1 as the
    /// scaler gives it; 1.5 draws every scaled canvas half as large again, and its canvas units shrink
    /// to match, so anchored layouts still reach the window's edges). Clamped to 0.25 to 4; canvases
    /// without a scaler keep their pixels.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    /// <summary>Rises whenever <see cref="Fonts"/> changes (all text is laid out again).</summary>
    public int FontVersion { get; private set; }

    /// <summary>Enabled canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    /// <summary>The graphics to draw, bottom first, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<UiDrawItem> DrawItems => _items;

    private Engine TheEngine => Engine ?? throw new InvalidOperationException("The UI system has not been added to an engine.");

    /// <summary>Lays out every canvas and lists the graphics to draw and hit.</summary>
    public void Refresh()
    {
        SortIfNeeded();
        _items.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            canvas.UpdateRoot();
            Walk(canvas.RectTransform, canvas, default, false);
        }
    }

    /// <summary>
    /// The batches to draw, in drawing order, as of the last <see cref="PrepareDraw"/>: hierarchy order
    /// regrouped so that batches of one texture and clip that do not need to be apart are drawn together.
    /// </summary>
    public ReadOnlySpan<UiDrawCall> DrawCalls => _batcher.Calls;

    /// <summary>
    /// <see cref="Refresh"/>, then brings each graphic's screen geometry up to date and, if anything
    /// changed, the drawing order of <see cref="DrawCalls"/>.
    /// </summary>
    public void PrepareDraw()
    {
        Refresh();
        var changed = _items.Count != _drawnCount;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            changed |= item.Graphic.EnsureMesh(this);
            changed |= i >= _drawn.Length || _drawn[i] != item;
        }

        var screen = TheEngine.Screen;
        changed |= screen.Width != _drawnWidth || screen.Height != _drawnHeight;
        if (!changed)
        {
            return;
        }

        if (_drawn.Length < _items.Count)
        {
            _drawn = new UiDrawItem[Math.Max(_items.Count, _drawn.Length * 2)];
        }

        _items.CopyTo(_drawn);
        // What the last frame drew beyond this one's would keep graphics of a screen that has gone alive.
        if (_drawnCount > _items.Count)
        {
            Array.Clear(_drawn, _items.Count, _drawnCount - _items.Count);
        }

        _drawnCount = _items.Count;
        _drawnWidth = screen.Width;
        _drawnHeight = screen.Height;
        _batcher.Build(_items, screen.Width, screen.Height);
    }

    /// <summary>
    /// Builds ahead the meshes of every graphic on the canvases that was never drawn, hidden ones
    /// included, and makes room in the drawing lists for all of them shown at once: a panel first shown
    /// in the middle of play (the parking progress, the reversing camera's caption) then draws in the
    /// room made here instead of growing its mesh and the lists. Call it as a scene loads.
    /// </summary>
    public void PrepareMeshes()
    {
        var graphics = 0;
        var batches = 0;
        foreach (var canvas in _canvases)
        {
            foreach (var graphic in canvas.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                graphic.PrepareMesh(this);
                graphics++;
                batches += Math.Max(1, graphic.Mesh.Batches.Length);
            }
        }

        _items.EnsureCapacity(graphics);
        if (_drawn.Length < graphics)
        {
            Array.Resize(ref _drawn, graphics);
        }

        _batcher.Reserve(batches);
    }

    /// <summary>The topmost graphic under a screen point that takes the pointer, or null, as of the last <see cref="Refresh"/>.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (Hits(_items[i], screenPoint))
            {
                return _items[i].Graphic;
            }
        }

        return null;
    }

    /// <summary>Every graphic under a screen point that takes the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (Hits(_items[i], screenPoint))
            {
                results.Add(_items[i].Graphic);
            }
        }
    }

    public override void AfterLateUpdate()
    {
        if (_fading.Count == 0)
        {
            return;
        }

        var time = TheEngine.Time;
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (!g.IsAlive || !g.StepFade(time.DeltaTime, time.UnscaledDeltaTime))
            {
                _fading.RemoveAt(i);
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableOrder = ++_enableCounter;
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void SortOrderChanged() => _orderDirty = true;

    internal void StartFade(Graphic graphic)
    {
        if (!_fading.Contains(graphic))
        {
            _fading.Add(graphic);
        }
    }

    private static bool Hits(in UiDrawItem item, Vector2 p)
    {
        var g = item.Graphic;
        if (!g.RaycastTarget)
        {
            return false;
        }

        if (item.Clipped && !item.Clip.Contains(p))
        {
            return false;
        }

        return g.RaycastAfterLayout(p);
    }

    private void SortIfNeeded()
    {
        if (_orderDirty)
        {
            _canvases.Sort(ByOrder);
            _orderDirty = false;
        }
    }

    private void Walk(RectTransform rt, Canvas canvas, RectangleF clip, bool clipped)
    {
        if (rt.Fitter is { IsActiveAndEnabled: true } fitter)
        {
            fitter.Apply(rt);
        }

        rt.UpdateLayout();
        if (rt.LayoutGroup is { IsActiveAndEnabled: true } group)
        {
            group.Arrange(rt);
        }

        var graphic = rt.Graphic;
        if (graphic is not null && graphic.IsActiveAndEnabled)
        {
            _items.Add(new UiDrawItem(graphic, canvas, clip, clipped));
        }

        if (rt.Mask is { IsActiveAndEnabled: true } mask)
        {
            var bounds = rt.ScreenBounds;
            var pad = mask.Padding;
            bounds = new RectangleF(bounds.X - pad, bounds.Y - pad, bounds.Width + (2 * pad), bounds.Height + (2 * pad));
            clip = clipped ? Intersect(clip, bounds) : bounds;
            clipped = true;
        }

        var children = rt.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy || !child.IsAlive)
            {
                continue;
            }

            var childRt = child.GetComponent<RectTransform>();
            if (childRt is not null)
            {
                Walk(childRt, canvas, clip, clipped);
            }
        }
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new RectangleF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
