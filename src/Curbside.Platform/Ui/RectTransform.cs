using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// The layout rectangle of a UI element, in the units of its canvas (1920 x 1080 reference units on a
/// scaled canvas), Y up.
/// <para>Placement follows the usual anchor model: the anchors (0..1 of the parent's rectangle) give a
/// point or an area of the parent; the element's size is that area plus <see cref="SizeDelta"/>; its
/// pivot (0..1 of its own rectangle) sits at the anchor reference point plus <see cref="AnchoredPosition"/>.</para>
/// <para>Rotation and scale are the scene object's own <see cref="Scenes.Transform"/>: <see cref="LocalRotation"/>,
/// <see cref="LocalEulerAngles"/> and <see cref="LocalScale"/> read and write it, and they turn and scale the
/// element about its pivot. The position of that transform belongs to the layout: the UI writes
/// <see cref="Transform.LocalPosition"/> from the anchors (world positions of UI elements are screen
/// pixels, origin bottom-left), so move an element through <see cref="AnchoredPosition"/>.</para>
/// <para>Results are cached: the rectangle is recomputed only when a property here, the parent's rectangle
/// or the canvas changes, and world corners only when the transform's version changes.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private int _propsVersion = 1;

    // Layout cache.
    private RectangleF _rect;
    private int _seenProps;
    private int _seenParentLayout = -1;
    private RectTransform? _seenParentRt;
    private Transform? _parentTransform;
    private RectTransform? _parentRt;

    // World cache.
    private int _seenTransformVersion = -1;
    private Affine2D _toScreen = Affine2D.Identity;
    private Affine2D _fromScreen = Affine2D.Identity;
    private bool _invertible = true;

    // Components on the same object the UI looks for, found again when the component list changes.
    private int _seenComponentCount = -1;
    private Graphic? _graphic;
    private RectMask? _mask;
    private LayoutGroup? _layoutGroup;
    private ContentSizeFitter? _fitter;
    private LayoutElement? _layoutElement;
    private Canvas? _canvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the element turns and scales about, 0..1 of its rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size minus the size of the anchor area (with both anchors together: the size).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + (offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + (offset * _pivot);
        }
    }

    /// <summary>The element's rectangle in its own space (X and Y relative to the pivot).</summary>
    public RectangleF Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    public Vector2 Size => new(Rect.Width, Rect.Height);

    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The rectangle of the parent element, if the parent is one.</summary>
    public RectTransform? Parent
    {
        get
        {
            RefreshParent();
            return _parentRt;
        }
    }

    /// <summary>Rises whenever the rectangle or the pivot's place in the parent changes.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Stretches the element over its parent's whole rectangle.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (0 horizontal, 1 vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>The four corners in the element's own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>
    /// The four corners in world space (bottom-left, top-left, top-right, bottom-right). On a
    /// screen-space canvas world space is the screen: pixels, origin bottom-left, Y up.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The four corners on the screen (pixels, origin bottom-left), in the order of <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = ToScreen;
        corners[0] = m.Apply(r.X, r.Y);
        corners[1] = m.Apply(r.X, r.YMax);
        corners[2] = m.Apply(r.XMax, r.YMax);
        corners[3] = m.Apply(r.XMax, r.Y);
    }

    /// <summary>The smallest screen-aligned rectangle holding the four screen corners.</summary>
    public RectangleF ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>A point of the element's own space on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local) => ToScreen.Apply(local);

    /// <summary>A screen point in the element's own space; false when the element is scaled flat.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        EnsureWorld();
        if (!_invertible)
        {
            local = default;
            return false;
        }

        local = _fromScreen.Apply(screen);
        return true;
    }

    /// <summary>Whether the screen point lies on the element's (possibly turned and scaled) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary><see cref="ContainsScreenPoint"/> for a caller that has just brought the layout up to date.</summary>
    internal bool ContainsScreenPointAfterLayout(Vector2 screen)
    {
        RefreshWorld();
        return _invertible && _rect.Contains(_fromScreen.Apply(screen));
    }

    /// <summary>Brings the rectangle up to date with its parents and canvas (cheap when nothing changed).</summary>
    public void EnsureLayout()
    {
        if (_canvas is not null && _canvas.IsRootCanvas)
        {
            _canvas.UpdateRoot();
        }
        else
        {
            RefreshParent();
            _parentRt?.EnsureLayout();
        }

        UpdateLayout();
    }

    internal Affine2D ToScreen
    {
        get
        {
            EnsureWorld();
            return _toScreen;
        }
    }

    /// <summary>Like <see cref="ToScreen"/> for a caller that has just brought the layout up to date (the UI walk).</summary>
    internal Affine2D ToScreenAfterLayout
    {
        get
        {
            RefreshWorld();
            return _toScreen;
        }
    }

    internal Graphic? Graphic
    {
        get
        {
            RefreshComponents();
            return _graphic;
        }
    }

    internal RectMask? Mask
    {
        get
        {
            RefreshComponents();
            return _mask;
        }
    }

    internal LayoutGroup? LayoutGroup
    {
        get
        {
            RefreshComponents();
            return _layoutGroup;
        }
    }

    internal ContentSizeFitter? Fitter
    {
        get
        {
            RefreshComponents();
            return _fitter;
        }
    }

    internal LayoutElement? LayoutElement
    {
        get
        {
            RefreshComponents();
            return _layoutElement;
        }
    }

    /// <summary>Set by the canvas on its own object: the canvas places this rectangle, not the anchors.</summary>
    internal Canvas? DrivingCanvas
    {
        get => _canvas;
        set => _canvas = value;
    }

    /// <summary>The rectangle as last computed (the caller brought it up to date).</summary>
    internal RectangleF CachedRect => _rect;

    /// <summary>Recomputes the rectangle from the parent's, which must already be up to date.</summary>
    internal void UpdateLayout()
    {
        RefreshParent();
        var parentLayout = _parentRt?.LayoutVersion ?? 0;
        if (_seenProps == _propsVersion && _seenParentLayout == parentLayout && ReferenceEquals(_seenParentRt, _parentRt))
        {
            return;
        }

        _seenProps = _propsVersion;
        _seenParentLayout = parentLayout;
        _seenParentRt = _parentRt;

        RectangleF rect;
        if (_canvas is not null && _canvas.IsRootCanvas)
        {
            rect = new RectangleF(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
        }
        else
        {
            var parentRect = _parentRt?._rect ?? default;
            var parentMin = new Vector2(parentRect.X, parentRect.Y);
            var parentSize = new Vector2(parentRect.Width, parentRect.Height);
            var anchorMinPoint = parentMin + (parentSize * _anchorMin);
            var anchorMaxPoint = parentMin + (parentSize * _anchorMax);
            var size = anchorMaxPoint - anchorMinPoint + _sizeDelta;
            var pivotPoint = anchorMinPoint + ((anchorMaxPoint - anchorMinPoint) * _pivot) + _anchoredPosition;
            rect = new RectangleF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

            var local = Transform.LocalPosition;
            if (local.X != pivotPoint.X || local.Y != pivotPoint.Y)
            {
                Transform.LocalPosition = new Vector3(pivotPoint.X, pivotPoint.Y, local.Z);
                LayoutVersion++;
            }
        }

        if (rect != _rect)
        {
            _rect = rect;
            LayoutVersion++;
        }
    }

    private void EnsureWorld()
    {
        EnsureLayout();
        RefreshWorld();
    }

    private void RefreshWorld()
    {
        var version = Transform.Version;
        if (version == _seenTransformVersion)
        {
            return;
        }

        _seenTransformVersion = version;
        _toScreen = Affine2D.From(Transform.LocalToWorldMatrix);
        _invertible = _toScreen.TryInvert(out _fromScreen);
    }

    private Vector2 ParentSize()
    {
        var parent = Parent;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var r = parent.Rect;
        return new Vector2(r.Width, r.Height);
    }

    private void RefreshParent()
    {
        var parent = Transform.Parent;
        if (parent != _parentTransform || (_parentRt is null && parent is not null) || (_parentRt is not null && !_parentRt.IsAlive))
        {
            _parentTransform = parent;
            _parentRt = parent?.SceneObject.GetComponent<RectTransform>();
        }
    }

    private void RefreshComponents()
    {
        var components = SceneObject.Components;
        if (components.Count == _seenComponentCount && !Gone(_graphic) && !Gone(_mask) && !Gone(_layoutGroup) && !Gone(_fitter) && !Gone(_layoutElement))
        {
            return;
        }

        _seenComponentCount = components.Count;
        _graphic = null;
        _mask = null;
        _layoutGroup = null;
        _fitter = null;
        _layoutElement = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed)
            {
                continue;
            }

            switch (c)
            {
                case Graphic g when _graphic is null:
                    _graphic = g;
                    break;
                case RectMask m when _mask is null:
                    _mask = m;
                    break;
                case LayoutGroup l when _layoutGroup is null:
                    _layoutGroup = l;
                    break;
                case ContentSizeFitter f when _fitter is null:
                    _fitter = f;
                    break;
                case LayoutElement e when _layoutElement is null:
                    _layoutElement = e;
                    break;
            }
        }
    }

    private static bool Gone(Component? c) => c is not null && c.Removed;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        _propsVersion++;
    }
}
