using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>
/// A text element: its string laid out in its rectangle with a font size (the height of a line box in
/// canvas units), colour, nine-way alignment, wrapping, truncation and line spacing; optionally rich
/// text (see <see cref="SupportRichText"/>) and a shadow or outline for legibility over the 3D scene.
/// Layout is cached and redone only when the text, a setting, the rectangle or the fonts change.
/// <para>Without <see cref="Font"/> the UI's fonts are used: the regular face, or the bold one for
/// <see cref="FontStyle.Bold"/> and <c>&lt;b&gt;</c>. Headless that is a fixed-advance font; the window
/// backend puts a TrueType font from the system in its place.</para>
/// </summary>
public class Text : Graphic
{
    private static readonly Func<string, Sprite?> NoSprites = _ => null;

    private readonly ParsedText _parsed = new();
    private readonly TextLayout _layout = new();
    private Dictionary<string, Sprite>? _sprites;
    private Func<string, Sprite?>? _findSprite;
    private string _value = string.Empty;
    private UiFont? _font;
    private float _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private TextEffect _effect;
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);
    private int _parsedVersion = -1;
    private int _textVersion;
    private int _laidVersion = -1;
    private RectangleF _laidRect;
    private int _laidFonts = -1;
    private UiFonts? _laidWith;
    private UiFonts? _ownFonts;

    /// <summary>The string shown (with its tags when <see cref="SupportRichText"/>).</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                _textVersion++;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>A font of its own; null uses the UI's fonts.</summary>
    public UiFont? Font
    {
        get => _font;
        set => Change(ref _font, value);
    }

    /// <summary>The height of a line box, in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, MathF.Max(0.5f, value));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Change(ref _fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Change(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Change(ref _verticalOverflow, value);
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value);
    }

    /// <summary>Reads <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color&gt;</c>, <c>&lt;size&gt;</c>, <c>&lt;sprite&gt;</c> and <c>&lt;link&gt;</c> tags (false: shows them as typed).</summary>
    public bool SupportRichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _textVersion++;
                SetVerticesDirty();
            }
        }
    }

    public TextEffect Effect
    {
        get => _effect;
        set => Change(ref _effect, value);
    }

    /// <summary>Colour of the shadow or outline (its alpha is multiplied by the text's).</summary>
    public Color EffectColor
    {
        get => _effectColor;
        set => Change(ref _effectColor, value);
    }

    /// <summary>Offset of a shadow, or reach of an outline, in canvas units (Y up).</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set => Change(ref _effectDistance, value);
    }

    /// <summary>The layout as of the last change (lines, glyphs, sprites, links), brought up to date on reading.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureTextLayout(RectTransform.Rect, Engine.Systems.GetOrAdd<UiSystem>());
            return _layout;
        }
    }

    /// <summary>Width of the text on one line (newlines still break), in canvas units.</summary>
    public float PreferredWidth => Layout.PreferredWidth;

    /// <summary>Height of the text as wrapped to the current width, in canvas units.</summary>
    public float PreferredHeight => Layout.PreferredHeight;

    /// <summary>Names the picture that <c>&lt;sprite name=…&gt;</c> shows (null removes it).</summary>
    public void SetInlineSprite(string name, Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        _sprites ??= new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (sprite is null)
        {
            _sprites.Remove(name);
        }
        else
        {
            _sprites[name] = sprite;
        }

        _findSprite ??= FindSprite;
        _textVersion++;
        SetVerticesDirty();
    }

    /// <summary>The name of the link under a screen point, or null (no link there, or the point is off the text).</summary>
    public string? LinkAt(Vector2 screenPoint)
    {
        var layout = Layout;
        return layout.LinkBoxCount > 0 && RectTransform.ScreenToLocal(screenPoint, out var local) ? layout.LinkAt(local) : null;
    }

    internal override void Populate(UiMesh mesh, RectangleF rect, Color32 color, UiSystem ui, float pixelScale)
    {
        EnsureTextLayout(rect, ui);
        var fonts = _laidWith!;
        var tint = Tint;
        var glyphs = _layout.Glyphs;

        if (_effect != TextEffect.None && _effectColor.A > 0)
        {
            var d = _effectDistance;
            if (_effect == TextEffect.Shadow)
            {
                AddGlyphs(mesh, glyphs, fonts, pixelScale, d, _effectColor, tint, true);
            }
            else
            {
                Span<Vector2> around = stackalloc Vector2[]
                {
                    new(-d.X, -d.Y), new(0, -d.Y), new(d.X, -d.Y), new(-d.X, 0),
                    new(d.X, 0), new(-d.X, d.Y), new(0, d.Y), new(d.X, d.Y),
                };
                foreach (var offset in around)
                {
                    AddGlyphs(mesh, glyphs, fonts, pixelScale, offset, _effectColor, tint, true);
                }
            }
        }

        AddGlyphs(mesh, glyphs, fonts, pixelScale, Vector2.Zero, default, tint, false);

        foreach (var s in _layout.Sprites)
        {
            var t = s.Sprite.Texture;
            var r = s.Sprite.Rect;
            var c = Color32.From(s.Color * tint);
            mesh.AddRect(t, s.Rect.X, s.Rect.Y, s.Rect.XMax, s.Rect.YMax, r.X / t.Width, r.YMax / t.Height, r.XMax / t.Width, r.Y / t.Height, c);
        }
    }

    private static void AddGlyphs(UiMesh mesh, ReadOnlySpan<LaidGlyph> glyphs, UiFonts fonts, float pixelScale, Vector2 offset, Color effectColor, Color tint, bool isEffect)
    {
        foreach (var g in glyphs)
        {
            var color = isEffect ? effectColor with { A = effectColor.A * g.Color.A } : g.Color;
            AddGlyph(mesh, g, fonts, pixelScale, offset, Color32.From(color * tint));
        }
    }

    /// <summary>The quad of one laid-out glyph, from the atlas that suits its size on the screen.</summary>
    internal static void AddGlyph(UiMesh mesh, in LaidGlyph g, UiFonts fonts, float pixelScale, Vector2 offset, Color32 color)
    {
        var font = g.Bold ? fonts.Bold : fonts.Regular;
        var atlas = font.AtlasFor(g.Size * pixelScale);
        if (atlas is null || !(atlas.TryGetGlyph(g.Codepoint, out var glyph) || atlas.TryGetGlyph('?', out glyph)))
        {
            return;
        }

        var scale = g.Size / atlas.PixelSize;
        var pad = atlas.Padding;
        var src = glyph.Source;
        var x0 = g.X + offset.X + ((glyph.OffsetX - pad) * scale);
        var y1 = g.Top + offset.Y - ((glyph.OffsetY - pad) * scale);
        var x1 = x0 + ((src.Width + (2 * pad)) * scale);
        var y0 = y1 - ((src.Height + (2 * pad)) * scale);
        var u0 = (src.X - pad) / atlas.Width;
        var u1 = (src.XMax + pad) / atlas.Width;
        var vTop = (src.Y - pad) / atlas.Height;
        var vBottom = (src.YMax + pad) / atlas.Height;
        if (g.Italic)
        {
            mesh.AddSkewedRect(atlas, x0, y0, x1, y1, (y1 - y0) * 0.2f, u0, vBottom, u1, vTop, color);
        }
        else
        {
            mesh.AddRect(atlas, x0, y0, x1, y1, u0, vBottom, u1, vTop, color);
        }
    }

    private void EnsureTextLayout(RectangleF rect, UiSystem ui)
    {
        var fonts = ui.Fonts;
        if (_font is not null)
        {
            if (_ownFonts is null || !ReferenceEquals(_ownFonts.Regular, _font))
            {
                _ownFonts = new UiFonts(_font, _font);
            }

            fonts = _ownFonts;
        }
        if (_laidVersion == Version && _laidRect == rect && _laidFonts == ui.FontVersion && ReferenceEquals(_laidWith, fonts))
        {
            return;
        }

        if (_parsedVersion != _textVersion)
        {
            RichTextParser.Parse(_value, _richText, new TextStyle(false, false, null, 0, -1), _parsed);
            _parsedVersion = _textVersion;
        }

        _laidVersion = Version;
        _laidRect = rect;
        _laidFonts = ui.FontVersion;
        _laidWith = fonts;
        var settings = new TextSettings(
            fonts,
            _fontSize,
            Color,
            (_fontStyle & FontStyle.Bold) != 0,
            (_fontStyle & FontStyle.Italic) != 0,
            rect,
            _alignment,
            _horizontalOverflow == HorizontalWrapMode.Wrap,
            _verticalOverflow == VerticalWrapMode.Truncate,
            _lineSpacing);
        _layout.Build(_parsed, settings, _findSprite ?? NoSprites);
    }

    private Sprite? FindSprite(string name) => _sprites is not null && _sprites.TryGetValue(name, out var s) ? s : null;

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
    }
}
