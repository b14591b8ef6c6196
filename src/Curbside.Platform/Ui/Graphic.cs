using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// Something the UI draws in its rectangle: an image or a text. It is drawn and hit by the pointer
/// while it is enabled and its object is active in the hierarchy under a canvas.
/// <para>The drawn colour is <see cref="Color"/> (alpha included) times the tint that a button's
/// colour transition sets (<see cref="CrossFadeColor"/>). <see cref="RaycastTarget"/> false lets the
/// pointer pass through to what lies below.</para>
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Rendering.Color.White;
    private Color _tint = Rendering.Color.White;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fadeUnscaled;
    private RectTransform? _rectTransform;
    private readonly UiMesh _mesh = new();
    private int _version = 1;
    private int _seenVersion;
    private int _seenLayout = -1;
    private int _seenTransform = -1;
    private int _seenFonts = -1;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether the pointer can hit this graphic (false: it passes through to what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of a colour transition, multiplied into <see cref="Color"/>.</summary>
    public Color Tint => _tint;

    /// <summary>Whether a <see cref="CrossFadeColor"/> is under way.</summary>
    public bool IsFading => _fadeDuration > 0;

    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.Removed)
            {
                _rectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }

            return _rectTransform;
        }
    }

    /// <summary>The texture the graphic samples (the sprite's), for readers that want to know.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The screen geometry as last built; <see cref="UiSystem.PrepareDraw"/> keeps it current.</summary>
    public UiMesh Mesh => _mesh;

    /// <summary>Rises on every change that alters what is drawn.</summary>
    internal int Version => _version;

    /// <summary>How often the geometry was built (tests check that an unchanged UI builds none).</summary>
    internal int MeshBuildCount { get; private set; }

    /// <summary>
    /// Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once),
    /// in unscaled time when <paramref name="ignoreTimeScale"/>; without <paramref name="useAlpha"/> the
    /// tint's alpha stays.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        if (!useAlpha)
        {
            target = target with { A = _tint.A };
        }

        if (duration <= 0 || !IsAttached)
        {
            _fadeDuration = 0;
            SetTint(target);
            return;
        }

        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0;
        _fadeUnscaled = ignoreTimeScale;
        Engine.Systems.GetOrAdd<UiSystem>().StartFade(this);
    }

    /// <summary>Whether the screen point hits this graphic (its rectangle, turned and scaled as drawn).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary><see cref="Raycast"/> right after the UI walk, which has brought the layout up to date.</summary>
    internal virtual bool RaycastAfterLayout(Vector2 screenPoint) => RectTransform.ContainsScreenPointAfterLayout(screenPoint);

    /// <summary>Marks the geometry for rebuilding (subclasses call it from their setters).</summary>
    protected void SetVerticesDirty() => _version++;

    /// <summary>Fills <paramref name="mesh"/> with quads in the element's own space (the mesh maps them to the screen).</summary>
    /// <param name="mesh">The mesh to add quads to.</param>
    /// <param name="rect">The element's rectangle in its own space.</param>
    /// <param name="color">Colour times tint, as bytes.</param>
    /// <param name="ui">The UI system (fonts, pixel scale).</param>
    /// <param name="pixelScale">Screen pixels per unit of the element's own space.</param>
    internal abstract void Populate(UiMesh mesh, RectangleF rect, Color32 color, UiSystem ui, float pixelScale);

    /// <summary>Builds the screen geometry again if anything it depends on changed (the layout must be current: the UI walk just ran).</summary>
    /// <returns>Whether it was rebuilt.</returns>
    internal bool EnsureMesh(UiSystem ui)
    {
        var rt = RectTransform;
        var toScreen = rt.ToScreenAfterLayout;
        var transformVersion = rt.Transform.Version;
        if (_seenVersion == _version && _seenLayout == rt.LayoutVersion && _seenTransform == transformVersion && _seenFonts == ui.FontVersion)
        {
            return false;
        }

        _seenVersion = _version;
        _seenLayout = rt.LayoutVersion;
        _seenTransform = transformVersion;
        _seenFonts = ui.FontVersion;
        MeshBuildCount++;
        _mesh.Begin(toScreen);
        var pixelScale = MathF.Sqrt(MathF.Abs(toScreen.Determinant));
        Populate(_mesh, rt.CachedRect, Color32.From(_color * _tint), ui, pixelScale);
        _mesh.End();
        return true;
    }

    /// <summary>
    /// Builds the geometry of a graphic that was never drawn, once, whether it shows or not, so that its
    /// mesh has the room it needs; its first real draw builds it again (in that room).
    /// </summary>
    internal void PrepareMesh(UiSystem ui)
    {
        if (MeshBuildCount > 0)
        {
            return;
        }

        var rt = RectTransform;
        var toScreen = rt.ToScreenAfterLayout;
        // A graphic hidden since it was made has never been laid out: a roomy square stands in for its
        // rectangle, so that all its parts (a framed image's borders too) are made.
        var rect = rt.CachedRect is { Width: > 0, Height: > 0 } laidOut ? laidOut : new RectangleF(0, 0, 256, 256);
        _mesh.Begin(toScreen);
        Populate(_mesh, rect, Color32.From(_color * _tint), ui, MathF.Max(MathF.Sqrt(MathF.Abs(toScreen.Determinant)), 1e-3f));
        _mesh.End();
    }

    /// <summary>Advances a fade; false once it has ended.</summary>
    internal bool StepFade(float scaledDelta, float unscaledDelta)
    {
        if (_fadeDuration <= 0)
        {
            return false;
        }

        _fadeElapsed += _fadeUnscaled ? unscaledDelta : scaledDelta;
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        SetTint(Rendering.Color.Lerp(_fadeFrom, _fadeTo, t));
        if (t >= 1f)
        {
            _fadeDuration = 0;
            return false;
        }

        return true;
    }

    protected override void OnEnable() => SetVerticesDirty();

    private void SetTint(Color tint)
    {
        if (_tint != tint)
        {
            _tint = tint;
            SetVerticesDirty();
        }
    }
}
