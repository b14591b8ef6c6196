using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

public enum MovementType
{
    /// <summary>The content moves freely, past its ends too.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its ends, against a growing resistance, and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> (by its anchored position) inside
/// <see cref="Viewport"/>, horizontally and/or vertically; released, it keeps its
/// <see cref="Velocity"/> and slows down by <see cref="DecelerationRate"/> per second (inertia) until it
/// is below 1 unit per second and stops. Past an end, Elastic movement pulls back with a critically
/// damped spring (<see cref="Elasticity"/> is its smoothing time in seconds) and resists dragging
/// further; Clamped stops there. The mouse wheel scrolls <see cref="ScrollSensitivity"/> ×
/// <see cref="WheelStep"/> units per notch. A press stops a fling. Put a <see cref="RectMask"/> on the
/// viewport to clip the content to it.
/// <para>Units are those of the viewport's rectangle (canvas units), velocities units per second;
/// the physics runs in LateUpdate on unscaled time, so a paused game still scrolls.</para>
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Units one wheel notch scrolls at a sensitivity of 1.</summary>
    public const float WheelStep = 40f;

    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private Bounds2 _viewBounds;
    private Bounds2 _contentBounds;
    private Bounds2 _prevViewBounds;
    private Bounds2 _prevContentBounds;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; none: the scroll view's own rectangle.</summary>
    public RectTransform? Viewport
    {
        get => _viewport is { IsAlive: true } ? _viewport : IsAttached ? GetComponent<RectTransform>() : null;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring takes to pull elastic content back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed a fling keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Runs with the normalized position whenever the content or the view moves or changes size.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content speed in units per second; setting (0, 0) stops a fling at once.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Where the view is over the content, 0..1 on each axis (0: left and bottom ends).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops any fling or spring movement.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            _velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || Content is null || Viewport is not { } view || !view.ScreenToLocal(eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        _pointerStart = local;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || eventData.Button != PointerButton.Left || Content is not { } content || Viewport is not { } view
            || !view.ScreenToLocal(eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var size = _viewBounds.Size;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, size.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, size.Y);
            }
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content is not { } content)
        {
            return;
        }

        UpdateBounds();
        var delta = eventData.ScrollDelta;

        // The wheel turned away from the user shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        var position = content.AnchoredPosition + (delta * ScrollSensitivity * WheelStep);
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentPosition(position);
        UpdateBounds();
        _scrolling = true;
    }

    protected override void OnEnable() => _velocity = Vector2.Zero;

    protected override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is not { IsAlive: true } content || Viewport is null)
        {
            return;
        }

        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = content.AnchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var o = Get(offset, axis);
                    var v = Get(_velocity, axis);
                    var p = Get(position, axis);
                    if (MovementType == MovementType.Elastic && o != 0)
                    {
                        var smooth = Elasticity * (_scrolling ? 3f : 1f);
                        p = SmoothDamp(p, p + o, ref v, smooth, dt);
                        if (MathF.Abs(v) < 1)
                        {
                            v = 0;
                        }
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1)
                        {
                            v = 0;
                        }

                        p += v * dt;
                    }
                    else
                    {
                        v = 0;
                    }

                    Put(ref _velocity, axis, v);
                    Put(ref position, axis, p);
                }

                if (MovementType == MovementType.Clamped)
                {
                    position += CalculateOffset(position - content.AnchoredPosition);
                }

                SetContentPosition(position);
            }

            if (_dragging && Inertia)
            {
                var fresh = (content.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1, dt * 10));
            }
        }

        UpdateBounds();
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = content.AnchoredPosition;
            OnValueChanged.Invoke(NormalizedPosition);
        }

        _scrolling = false;
    }

    /// <summary>How far to pull a drag back when it is <paramref name="over"/> units past an end of a view <paramref name="viewSize"/> long.</summary>
    internal static float RubberDelta(float over, float viewSize) =>
        (1 - (1 / ((MathF.Abs(over) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(over);

    /// <summary>A critically damped spring step towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);

        // Never overshoot the target.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Put(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        content.AnchoredPosition = position;
    }

    /// <summary>The move that brings the content (shifted by <paramref name="delta"/>) back to cover the view on the axes that scroll.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }

        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            offset.X = Offset(_viewBounds.Min.X - min.X, _viewBounds.Max.X - max.X);
        }

        if (Vertical)
        {
            offset.Y = Offset(_viewBounds.Min.Y - min.Y, _viewBounds.Max.Y - max.Y);
        }

        return offset;
    }

    private static float Offset(float minOffset, float maxOffset) =>
        minOffset < -0.001f ? minOffset : maxOffset > 0.001f ? maxOffset : 0;

    private void UpdateBounds()
    {
        if (Viewport is not { } view || Content is not { } content)
        {
            _viewBounds = default;
            _contentBounds = default;
            return;
        }

        var r = view.Rect;
        _viewBounds = new Bounds2(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax));

        // The content's corners in the viewport's space.
        var c = content.Rect;
        var toScreen = content.ToScreen;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[] { new(c.X, c.Y), new(c.X, c.YMax), new(c.XMax, c.YMax), new(c.XMax, c.Y) };
        foreach (var corner in corners)
        {
            view.ScreenToLocal(toScreen.Apply(corner), out var p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        // Content smaller than the view counts as the view's size, placed by the content's pivot.
        var size = max - min;
        var centre = (min + max) / 2;
        var excess = _viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }

        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }

        _contentBounds = new Bounds2(centre - (size / 2), centre + (size / 2));
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var content = Get(_contentBounds.Size, axis);
        var view = Get(_viewBounds.Size, axis);
        var viewMin = Get(_viewBounds.Min, axis);
        var contentMin = Get(_contentBounds.Min, axis);
        if (content <= view + 0.001f)
        {
            return viewMin > contentMin ? 1 : 0;
        }

        return (viewMin - contentMin) / (content - view);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is not { } content)
        {
            return;
        }

        UpdateBounds();
        var hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        var contentMin = Get(_viewBounds.Min, axis) - (value * hidden);
        var position = content.AnchoredPosition;
        var target = Get(position, axis) + contentMin - Get(_contentBounds.Min, axis);
        if (MathF.Abs(Get(position, axis) - target) > 0.01f)
        {
            Put(ref position, axis, target);
            content.AnchoredPosition = position;
            Put(ref _velocity, axis, 0);
            UpdateBounds();
        }
    }

    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
