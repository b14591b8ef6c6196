using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>How a canvas picks its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the window.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the window (see <see cref="ScreenMatchMode"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>How a reference resolution of another shape is fitted to the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>Between fitting the width (0) and the height (1), blended on a log scale by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible: the canvas grows in one direction.</summary>
    Expand,

    /// <summary>The canvas never exceeds the reference area in either direction: it is cropped in one.</summary>
    Shrink,
}

/// <summary>
/// Scales the canvas on the same object so that a layout made for <see cref="ReferenceResolution"/>
/// (1920 x 1080 by default) fills any window. With the default match of 0.5 the scale is the
/// geometric mean of the width and height ratios: a 1280 x 720 window gives 2/3, 3840 x 2160 gives 2,
/// and 1000 x 1000 gives sqrt(1000/1920 · 1000/1080).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(1920, 1080);
    private float _match = 0.5f;
    private ScreenMatchMode _matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _scaleFactor = 1f;
    private Vector2 _minimumSize;

    public CanvasScaleMode UiScaleMode
    {
        get => _mode;
        set => Change(ref _mode, value);
    }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set => Change(ref _reference, Vector2.Max(value, new Vector2(1e-3f)));
    }

    /// <summary>0 fits the width, 1 the height; in between blends the two on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => Change(ref _match, Math.Clamp(value, 0f, 1f));
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => _matchMode;
        set => Change(ref _matchMode, value);
    }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => Change(ref _scaleFactor, MathF.Max(1e-3f, value));
    }

    /// <summary>
    /// The fewest canvas units the layout needs across and up (zero for no limit): the player's
    /// interface size (<see cref="UiSystem.InterfaceScale"/>) gives way before the canvas would get
    /// smaller than this, so a layout made for the reference resolution never runs into itself. It
    /// never takes the canvas below the scaler's own scale.
    /// </summary>
    public Vector2 MinimumSize
    {
        get => _minimumSize;
        set => Change(ref _minimumSize, Vector2.Max(value, Vector2.Zero));
    }

    /// <summary>The canvas scale with the player's interface size on top, held where the canvas would get smaller than <see cref="MinimumSize"/>.</summary>
    public float ScaleFor(int width, int height, float interfaceScale)
    {
        var own = ScaleFor(width, height);
        var scaled = own * interfaceScale;
        if (interfaceScale <= 1f)
        {
            return scaled;
        }

        var most = float.PositiveInfinity;
        if (_minimumSize.X > 0)
        {
            most = MathF.Min(most, width / _minimumSize.X);
        }

        if (_minimumSize.Y > 0)
        {
            most = MathF.Min(most, height / _minimumSize.Y);
        }

        return MathF.Max(own, MathF.Min(scaled, most));
    }

    /// <summary>Rises on every change, so the canvas knows to lay out again.</summary>
    internal int Version { get; private set; }

    /// <summary>The canvas scale for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }

        var w = width / _reference.X;
        var h = height / _reference.Y;
        return _matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), _match)),
        };
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Version++;
    }
}
