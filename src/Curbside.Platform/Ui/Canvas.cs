using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// A screen-space overlay canvas: the root of a UI tree, drawn over the 3D scene. Its rectangle covers
/// the window; with a <see cref="CanvasScaler"/> on the same object its units are those of the
/// reference resolution. Canvases draw by <see cref="SortOrder"/> (higher on top; equal orders in the
/// order they were enabled); inside a canvas, elements draw in hierarchy order (a parent before its
/// children, earlier siblings first), so the last sibling is on top.
/// <para>A canvas on an object below another canvas is part of that canvas's tree and draws with it.
/// Objects without a <see cref="RectTransform"/> are not part of the UI (nor are their children).</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;
    private int _seenWidth = -1;
    private int _seenHeight = -1;
    private int _seenScalerVersion = -1;
    private CanvasScaler? _seenScaler;
    private bool _seenScalerOn;
    private float _seenInterfaceScale = 1f;
    private int _seenComponentCount = -1;
    private CanvasScaler? _scaler;
    private RectTransform? _rectTransform;
    private Transform? _seenParent;
    private bool _isRoot = true;

    /// <summary>Higher sort orders draw on top and get the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (IsAttached)
            {
                Engine.Systems.Get<UiSystem>()?.SortOrderChanged();
            }
        }
    }

    /// <summary>Canvas units to screen pixels, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle (the window, in canvas units).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.Removed)
            {
                _rectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
                _rectTransform.DrivingCanvas = this;
            }

            return _rectTransform;
        }
    }

    /// <summary>Not below another canvas: drawn on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            var parent = Transform.Parent;
            if (parent != _seenParent)
            {
                _seenParent = parent;
                _isRoot = parent?.SceneObject.GetComponentInParent<Canvas>() is null;
            }

            return _isRoot;
        }
    }

    /// <summary>Order of enabling, which breaks ties between equal sort orders.</summary>
    internal long EnableOrder { get; set; }

    /// <summary>Sizes and places the canvas's rectangle for the current window (no work when nothing changed).</summary>
    internal void UpdateRoot()
    {
        var rt = RectTransform;
        var screen = Engine.Screen;
        var scaler = FindScaler();
        var scalerVersion = scaler?.Version ?? 0;
        var scalerOn = scaler is { IsActiveAndEnabled: true };
        var interfaceScale = scalerOn ? Engine.Systems.Get<UiSystem>()?.InterfaceScale ?? 1f : 1f;
        if (screen.Width == _seenWidth && screen.Height == _seenHeight && scaler == _seenScaler && scalerVersion == _seenScalerVersion && scalerOn == _seenScalerOn
            && interfaceScale == _seenInterfaceScale)
        {
            return;
        }

        _seenWidth = screen.Width;
        _seenHeight = screen.Height;
        _seenScaler = scaler;
        _seenScalerVersion = scalerVersion;
        _seenScalerOn = scalerOn;
        _seenInterfaceScale = interfaceScale;

        var scale = scalerOn ? scaler!.ScaleFor(screen.Width, screen.Height, interfaceScale) : 1f;
        ScaleFactor = scale;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(screen.Width / scale, screen.Height / scale);

        // World space of an overlay canvas is the screen: the centre of the window, scaled to pixels.
        var centre = new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
        var t = Transform;
        if (t.Parent is null)
        {
            t.LocalPosition = centre;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = new Vector3(scale, scale, 1);
        }
        else
        {
            t.Position = centre;
            t.Rotation = Quaternion.Identity;
            var parentScale = t.Parent.LossyScale;
            t.LocalScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1 / NonZero(parentScale.Z));
        }
    }

    protected override void OnEnable()
    {
        _ = RectTransform;
        Engine.Systems.GetOrAdd<UiEventSystem>();
        Engine.Systems.GetOrAdd<UiSystem>().Register(this);
    }

    protected override void OnDisable() => Engine.Systems.Get<UiSystem>()?.Unregister(this);

    private static float NonZero(float v) => v == 0 ? 1 : v;

    private CanvasScaler? FindScaler()
    {
        var components = SceneObject.Components;
        if (components.Count != _seenComponentCount || (_scaler is not null && _scaler.Removed))
        {
            _seenComponentCount = components.Count;
            _scaler = SceneObject.GetComponent<CanvasScaler>();
        }

        return _scaler;
    }
}
