using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// Sends pointer events (mouse and touch) to the UI, right after input is polled, so that Update
/// already sees this frame's clicks and drags.
/// <para>Routing, for each pointer every frame:</para>
/// <list type="bullet">
/// <item>The pointer hits the topmost graphic under it that is a raycast target, enabled and active,
/// searching canvases from the highest sort order down and, inside one, from the last drawn element
/// back; masks cut away what they clip and turned or scaled elements are hit as drawn. A non-target
/// lets the pointer through to what lies below; a disabled graphic is not hit at all, so a button whose
/// image is disabled cannot be pressed.</item>
/// <item>An event goes to the nearest object, from the hit object up through its parents, that has an
/// enabled handler for it (a label inside a button gives the press to the button).</item>
/// <item>Enter and exit go to every object that the pointer comes over or leaves (the mouse always,
/// a touch while it is down).</item>
/// <item>A press goes to the down handler (or, without one, the click handler) and captures the
/// pointer: the release goes to that object wherever the pointer is then, and a click follows when the
/// release is over the same object and no drag began.</item>
/// <item>Moving farther than <see cref="DragThreshold"/> from the press point begins a drag on the
/// nearest drag handler up from the pressed element. If that is another object than the one pressed
/// (a button in a scroll view), the pressed one gets its release at once and no click: the scroll
/// view scrolls.</item>
/// <item>The mouse wheel goes to the nearest scroll handler under the mouse.</item>
/// </list>
/// <para>The right and middle mouse buttons press, drag and click the same way, without hover events.</para>
/// </summary>
public sealed class UiEventSystem : EngineSystem
{
    /// <summary>The reference size the drag threshold is given for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    private readonly List<PointerEventData> _pointers = new();
    private readonly List<SceneObject> _chain = new();
    private UiSystem? _ui;

    /// <summary>Off: the UI is still laid out but gets no pointer events.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far a press must move to become a drag, in pixels of a 1920 x 1080 window (scaled like a canvas).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Two clicks on one object within this many seconds count as a double click.</summary>
    public float DoubleClickSeconds { get; set; } = 0.3f;

    /// <summary>The drag threshold in screen pixels for the current window.</summary>
    public float DragThresholdPixels
    {
        get
        {
            var screen = TheEngine.Screen;
            return DragThreshold * MathF.Sqrt(screen.Width / ReferenceResolution.X * (screen.Height / ReferenceResolution.Y));
        }
    }

    private Engine TheEngine => Engine ?? throw new InvalidOperationException("The UI event system has not been added to an engine.");

    private UiSystem Ui => _ui ??= TheEngine.Systems.GetOrAdd<UiSystem>();

    /// <summary>
    /// Whether the pointer is over a raycast target of the UI, or is held in a press that began over
    /// one (so a camera dragged by the pointer leaves alone what the UI is taking).
    /// </summary>
    public bool IsPointerOverUi(int pointerId = Pointer.MouseId)
    {
        foreach (var d in _pointers)
        {
            if (d.PointerId == pointerId && d.Button == PointerButton.Left)
            {
                return d.CurrentGraphic is not null || (d.IsPressed && d.PressStartedOverUi);
            }
        }

        return false;
    }

    /// <summary>The event data of a pointer (left button for the mouse), or null before it was first seen.</summary>
    public PointerEventData? GetPointerData(int pointerId, PointerButton button = PointerButton.Left)
    {
        foreach (var d in _pointers)
        {
            if (d.PointerId == pointerId && d.Button == button)
            {
                return d;
            }
        }

        return null;
    }

    public override void AfterInput()
    {
        var ui = Ui;
        ui.Refresh();
        if (!Enabled)
        {
            return;
        }

        for (var i = 0; i < _pointers.Count; i++)
        {
            _pointers[i].Seen = false;
        }

        var input = TheEngine.Input;
        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            var isMouse = p.Id == Pointer.MouseId;
            var d = Data(p.Id, PointerButton.Left);
            Track(d, p.Position, ui);
            var hit = d.PointerEnter;

            if (isMouse || p.IsPressed || p.WentDown)
            {
                UpdateHover(d, hit);
            }

            Buttons(d, hit, p.WentDown, p.IsPressed && !p.WentDown, p.WentUp);

            if (!isMouse && p.WentUp)
            {
                UpdateHover(d, null);
            }

            if (isMouse)
            {
                for (var b = 1; b <= 2; b++)
                {
                    var extra = Data(p.Id, (PointerButton)b);
                    Track(extra, p.Position, ui);
                    Buttons(extra, hit, input.GetMouseButtonDown(b), input.GetMouseButton(b) && !input.GetMouseButtonDown(b), input.GetMouseButtonUp(b));
                }

                var scroll = input.ScrollDelta;
                if (scroll != Vector2.Zero)
                {
                    d.ScrollDelta = scroll;
                    var target = HandlerUp(hit, UiEventKind.Scroll);
                    Execute(target, UiEventKind.Scroll, d);
                }
                else
                {
                    d.ScrollDelta = Vector2.Zero;
                }
            }
        }

        // Touches that have gone are over nothing.
        for (var i = 0; i < _pointers.Count; i++)
        {
            var d = _pointers[i];
            if (!d.Seen)
            {
                d.CurrentGraphic = null;
                d.PointerEnter = null;
                d.HasPosition = false;
            }
        }
    }

    // ---- the steps ----

    private static void Track(PointerEventData d, Vector2 position, UiSystem ui)
    {
        d.Reset();
        d.Seen = true;
        d.Delta = d.HasPosition ? position - d.Position : Vector2.Zero;
        d.Position = position;
        d.HasPosition = true;
        var graphic = ui.Raycast(position);
        d.CurrentGraphic = graphic;
        d.PointerEnter = graphic?.SceneObject;
    }

    private void Buttons(PointerEventData d, SceneObject? hit, bool wentDown, bool held, bool wentUp)
    {
        if (wentDown)
        {
            Press(d, hit);
        }
        else if (held)
        {
            Drag(d);
        }

        if (wentUp)
        {
            Release(d, hit);
        }
    }

    private void Press(PointerEventData d, SceneObject? hit)
    {
        d.IsPressed = true;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.Delta = Vector2.Zero;
        d.PressPosition = d.Position;
        d.PressGraphic = d.CurrentGraphic;
        d.PressStartedOverUi = d.CurrentGraphic is not null;

        var pressed = HandlerUp(hit, UiEventKind.Down);
        Execute(pressed, UiEventKind.Down, d);
        pressed ??= HandlerUp(hit, UiEventKind.Click);

        var now = TheEngine.Time.UnscaledTime;
        d.ClickCount = pressed is not null && pressed == d.LastPress && now - d.ClickTime < DoubleClickSeconds ? d.ClickCount + 1 : 1;
        d.ClickTime = now;
        d.LastPress = pressed;

        d.PointerPress = pressed;
        d.RawPointerPress = hit;
        d.PointerDrag = HandlerUp(hit, UiEventKind.Drag);
        Execute(d.PointerDrag, UiEventKind.InitializePotentialDrag, d);
    }

    private void Drag(PointerEventData d)
    {
        if (d.PointerDrag is null || !d.IsPointerMoving)
        {
            return;
        }

        if (!d.Dragging)
        {
            var threshold = DragThresholdPixels;
            if (d.UseDragThreshold && Vector2.DistanceSquared(d.PressPosition, d.Position) < threshold * threshold)
            {
                return;
            }

            Execute(d.PointerDrag, UiEventKind.BeginDrag, d);
            d.Dragging = true;
            d.EligibleForClick = false;
        }

        if (d.PointerPress is { } pressed && pressed != d.PointerDrag)
        {
            // The drag belongs to an ancestor (a scroll view): the pressed element lets go, unclicked.
            Execute(pressed, UiEventKind.Up, d);
            d.EligibleForClick = false;
            d.PointerPress = null;
        }

        Execute(d.PointerDrag, UiEventKind.Drag, d);
    }

    private void Release(PointerEventData d, SceneObject? hit)
    {
        // A release in the frame of the press's last move still moves the drag there first.
        if (d.Dragging && d.IsPointerMoving && d.PointerDrag is not null)
        {
            Execute(d.PointerDrag, UiEventKind.Drag, d);
        }

        var pressed = d.PointerPress;
        Execute(pressed, UiEventKind.Up, d);
        if (pressed is not null && d.EligibleForClick && pressed == HandlerUp(hit, UiEventKind.Click))
        {
            Execute(pressed, UiEventKind.Click, d);
        }

        if (d.Dragging)
        {
            Execute(d.PointerDrag, UiEventKind.EndDrag, d);
        }

        d.IsPressed = false;
        d.EligibleForClick = false;
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.PressStartedOverUi = false;
    }

    private void UpdateHover(PointerEventData d, SceneObject? target)
    {
        var hovered = d.HoveredList;
        var first = hovered.Count > 0 ? hovered[0] : null;
        if (first == target)
        {
            return;
        }

        _chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            _chain.Add(t.SceneObject);
        }

        for (var i = 0; i < hovered.Count; i++)
        {
            if (!_chain.Contains(hovered[i]))
            {
                Execute(hovered[i], UiEventKind.Exit, d);
            }
        }

        for (var i = 0; i < _chain.Count; i++)
        {
            if (!hovered.Contains(_chain[i]))
            {
                Execute(_chain[i], UiEventKind.Enter, d);
            }
        }

        hovered.Clear();
        hovered.AddRange(_chain);
    }

    // ---- finding and calling handlers ----

    private PointerEventData Data(int id, PointerButton button)
    {
        for (var i = 0; i < _pointers.Count; i++)
        {
            var d = _pointers[i];
            if (d.PointerId == id && d.Button == button)
            {
                return d;
            }
        }

        var made = new PointerEventData(id, button);
        _pointers.Add(made);
        return made;
    }

    /// <summary>The nearest object from <paramref name="start"/> up that has an enabled handler of the kind.</summary>
    private static SceneObject? HandlerUp(SceneObject? start, UiEventKind kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler(t.SceneObject, kind))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private static bool HasHandler(SceneObject obj, UiEventKind kind)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return false;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true } b && Handles(b, kind))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Handles(Behaviour b, UiEventKind kind) => kind switch
    {
        UiEventKind.Enter => b is IPointerEnterHandler,
        UiEventKind.Exit => b is IPointerExitHandler,
        UiEventKind.Down => b is IPointerDownHandler,
        UiEventKind.Up => b is IPointerUpHandler,
        UiEventKind.Click => b is IPointerClickHandler,
        UiEventKind.InitializePotentialDrag => b is IInitializePotentialDragHandler,
        UiEventKind.BeginDrag => b is IBeginDragHandler,
        UiEventKind.Drag => b is IDragHandler,
        UiEventKind.EndDrag => b is IEndDragHandler,
        _ => b is IScrollHandler,
    };

    /// <summary>Calls the handlers of that kind on <paramref name="obj"/> itself (every enabled one, in component order).</summary>
    private void Execute(SceneObject? obj, UiEventKind kind, PointerEventData d)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b || !Handles(b, kind))
            {
                continue;
            }

            try
            {
                Call(b, kind, d);
            }
            catch (Exception e) when (TheEngine.Report(b, kind.ToString(), e))
            {
            }
        }
    }

    private static void Call(Behaviour b, UiEventKind kind, PointerEventData d)
    {
        switch (kind)
        {
            case UiEventKind.Enter: ((IPointerEnterHandler)b).OnPointerEnter(d); break;
            case UiEventKind.Exit: ((IPointerExitHandler)b).OnPointerExit(d); break;
            case UiEventKind.Down: ((IPointerDownHandler)b).OnPointerDown(d); break;
            case UiEventKind.Up: ((IPointerUpHandler)b).OnPointerUp(d); break;
            case UiEventKind.Click: ((IPointerClickHandler)b).OnPointerClick(d); break;
            case UiEventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)b).OnInitializePotentialDrag(d); break;
            case UiEventKind.BeginDrag: ((IBeginDragHandler)b).OnBeginDrag(d); break;
            case UiEventKind.Drag: ((IDragHandler)b).OnDrag(d); break;
            case UiEventKind.EndDrag: ((IEndDragHandler)b).OnEndDrag(d); break;
            default: ((IScrollHandler)b).OnScroll(d); break;
        }
    }

    private enum UiEventKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        InitializePotentialDrag,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }
}
