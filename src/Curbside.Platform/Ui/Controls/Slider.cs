using System.Numerics;

namespace Curbside.Platform.Ui;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked), set by
/// pressing or dragging along the slider, or from code. Every way of setting it clamps (and rounds) the
/// value, and <see cref="OnValueChanged"/> runs only when the value actually changes.
/// <para>The fill rectangle is stretched from the start to the value (or, if it carries a filled image,
/// its fill amount follows); the handle rectangle's anchors are put at the value. A press on the handle
/// keeps the grip where it took it; a press elsewhere jumps there. The track the pointer is measured
/// against is the handle's parent (else the fill's parent).</para>
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Vector2 _grip;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    /// <summary>The value; setting it clamps, rounds for whole numbers and runs <see cref="OnValueChanged"/> if it changed.</summary>
    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-9f ? 0 : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Sets the value (clamped and rounded) without running the value-changed actions.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        base.OnPointerDown(eventData);
        _grip = Vector2.Zero;
        if (_handleRect is { IsAlive: true } handle && handle.SceneObject.ActiveInHierarchy && handle.ContainsScreenPoint(eventData.Position)
            && handle.ScreenToLocal(eventData.Position, out var inHandle))
        {
            // Keep hold of the handle where it was taken (relative to its centre).
            var r = handle.Rect;
            _grip = inHandle - r.Center;
        }
        else
        {
            DragTo(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            DragTo(eventData);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    private void DragTo(PointerEventData eventData)
    {
        var track = _handleRect?.Parent ?? _fillRect?.Parent;
        if (track is null || !track.ScreenToLocal(eventData.Position, out var local))
        {
            return;
        }

        var r = track.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0)
        {
            return;
        }

        var p = (axis == 0 ? local.X - _grip.X - r.X : local.Y - _grip.Y - r.Y) / size;
        NormalizedValue = Reversed ? 1 - p : p;
    }

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var at = Reversed ? 1 - n : n;
        var axis = Axis;
        if (_fillRect is { IsAlive: true } fill)
        {
            if (fill.Graphic is Image { Type: ImageType.Filled } filled)
            {
                filled.FillAmount = n;
                fill.AnchorMin = Vector2.Zero;
                fill.AnchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                if (Reversed)
                {
                    SetAxis(ref min, axis, 1 - n);
                }
                else
                {
                    SetAxis(ref max, axis, n);
                }

                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }

        if (_handleRect is { IsAlive: true } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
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
}
