using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>A placed character: pen position and the top of its line box, in the element's own space (Y up).</summary>
public readonly record struct LaidGlyph(int Codepoint, float X, float Top, float Size, Color Color, bool Bold, bool Italic, int Link);

/// <summary>A placed inline sprite.</summary>
public readonly record struct LaidSprite(Sprite Sprite, RectangleF Rect, Color Color, int Link);

/// <summary>The area one link covers on one line, in the element's own space.</summary>
public readonly record struct LinkBox(int Link, RectangleF Rect);

/// <summary>
/// Lays parsed text out in a rectangle: line breaking (between words, inside a word only when it is
/// longer than the line), the nine alignments, truncation of lines that do not fit, mixed sizes on a
/// common baseline, inline sprites as tall as their text and link boxes. Arrays are reused, so laying
/// out again allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    private LaidGlyph[] _glyphs = new LaidGlyph[16];
    private LaidSprite[] _sprites = new LaidSprite[2];
    private LinkBox[] _links = new LinkBox[2];
    private Line[] _lines = new Line[4];
    private float[] _widths = new float[16];
    private float[] _sizes = new float[16];
    private Sprite?[] _itemSprites = new Sprite?[16];
    private string[] _linkNames = Array.Empty<string>();

    public int GlyphCount { get; private set; }

    public int SpriteCount { get; private set; }

    public int LinkBoxCount { get; private set; }

    /// <summary>Lines shown (after truncation).</summary>
    public int LineCount { get; private set; }

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>Height of all lines as wrapped to the rectangle, in canvas units.</summary>
    public float PreferredHeight { get; private set; }

    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<LaidSprite> Sprites => _sprites.AsSpan(0, SpriteCount);

    public ReadOnlySpan<LinkBox> LinkBoxes => _links.AsSpan(0, LinkBoxCount);

    /// <summary>The names of the links, by link number.</summary>
    public IReadOnlyList<string> LinkNames => _linkNames;

    /// <summary>The name of the link at a point of the element's own space, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        for (var i = 0; i < LinkBoxCount; i++)
        {
            if (_links[i].Rect.Contains(local))
            {
                return _linkNames[_links[i].Link];
            }
        }

        return null;
    }

    internal void Build(ParsedText parsed, in TextSettings s, Func<string, Sprite?> findSprite)
    {
        GlyphCount = 0;
        SpriteCount = 0;
        LinkBoxCount = 0;
        LineCount = 0;
        _linkNames = parsed.LinkNames.Count == 0 ? Array.Empty<string>() : parsed.LinkNames.ToArray();

        var items = parsed.Items;
        var n = items.Count;
        Grow(ref _widths, n);
        Grow(ref _sizes, n);
        Grow(ref _itemSprites, n);

        // Pass 1: each item's size and advance; the unwrapped width.
        var natural = 0f;
        var run = 0f;
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            var style = parsed.Styles[item.Style];
            var size = style.Size > 0 ? style.Size : s.Size;
            _sizes[i] = size;
            _itemSprites[i] = null;
            if (item.Newline)
            {
                _widths[i] = 0;
                natural = MathF.Max(natural, run);
                run = 0;
                continue;
            }

            if (item.Codepoint == 0)
            {
                var sprite = findSprite(parsed.SpriteNames[item.SpriteName]);
                _itemSprites[i] = sprite;
                _widths[i] = sprite is null || sprite.Rect.Height <= 0 ? 0 : size * sprite.Rect.Width / sprite.Rect.Height;
            }
            else
            {
                var font = style.Bold || s.Bold ? s.Fonts.Bold : s.Fonts.Regular;
                _widths[i] = font.Advance(item.Codepoint) * size;
            }

            run += _widths[i];
        }

        PreferredWidth = MathF.Max(natural, run);

        // Pass 2: line breaks.
        var lineCount = 0;
        var wrap = s.Wrap && s.Rect.Width > 0;
        var maxWidth = s.Rect.Width + 0.001f;
        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            if (item.Newline)
            {
                AddLine(ref lineCount, items, start, i, s.Size);
                start = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }

            var isSpace = item.Codepoint == ' ';
            if (wrap && !isSpace && i > start && x + _widths[i] > maxWidth)
            {
                if (lastSpace >= start)
                {
                    AddLine(ref lineCount, items, start, lastSpace, s.Size);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(ref lineCount, items, start, i, s.Size);
                    start = i;
                }

                x = 0;
                for (var k = start; k < i; k++)
                {
                    x += _widths[k];
                }

                lastSpace = -1;
            }

            x += _widths[i];
            if (isSpace)
            {
                lastSpace = i;
            }
        }

        if (n > 0)
        {
            AddLine(ref lineCount, items, start, n, s.Size);
        }

        // Line heights, what fits, and the block's place.
        var total = 0f;
        var visible = 0;
        var visibleHeight = 0f;
        for (var l = 0; l < lineCount; l++)
        {
            ref var line = ref _lines[l];
            line.Height = line.MaxSize * s.Fonts.Regular.LineHeight * s.LineSpacing;
            total += line.Height;
            if (!s.Truncate || total <= s.Rect.Height + 0.01f)
            {
                visible = l + 1;
                visibleHeight = total;
            }
        }

        PreferredHeight = total;
        LineCount = visible;
        var row = (int)s.Alignment / 3;
        var column = (int)s.Alignment % 3;
        var top = row switch
        {
            0 => s.Rect.YMax,
            1 => s.Rect.Y + (s.Rect.Height / 2) + (visibleHeight / 2),
            _ => s.Rect.Y + visibleHeight,
        };

        // Pass 3: place glyphs, sprites and link boxes.
        var ascent = s.Fonts.Regular.Ascent;
        for (var l = 0; l < visible; l++)
        {
            var line = _lines[l];
            var baseline = top - ((line.Height - line.MaxSize) / 2) - (ascent * line.MaxSize);
            var px = column switch
            {
                0 => s.Rect.X,
                1 => s.Rect.X + ((s.Rect.Width - line.Width) / 2),
                _ => s.Rect.XMax - line.Width,
            };

            var linkStart = 0f;
            var link = -1;
            for (var i = line.Start; i < line.End; i++)
            {
                var item = items[i];
                var style = parsed.Styles[item.Style];
                if (style.Link != link)
                {
                    CloseLink(link, linkStart, px, top, line.Height);
                    link = style.Link;
                    linkStart = px;
                }

                var size = _sizes[i];
                var itemTop = baseline + (ascent * size);
                var color = style.Color is { } tagged ? tagged with { A = tagged.A * s.Color.A } : s.Color;
                if (item.Codepoint == 0)
                {
                    if (_itemSprites[i] is { } sprite)
                    {
                        Grow(ref _sprites, SpriteCount + 1);
                        _sprites[SpriteCount++] = new LaidSprite(sprite, new RectangleF(px, itemTop - size, _widths[i], size), s.Color, style.Link);
                    }
                }
                else if (item.Codepoint != ' ')
                {
                    Grow(ref _glyphs, GlyphCount + 1);
                    _glyphs[GlyphCount++] = new LaidGlyph(item.Codepoint, px, itemTop, size, color, style.Bold || s.Bold, style.Italic || s.Italic, style.Link);
                }

                px += _widths[i];
            }

            CloseLink(link, linkStart, px, top, line.Height);
            top -= line.Height;
        }
    }

    private void CloseLink(int link, float x0, float x1, float top, float height)
    {
        if (link < 0 || x1 <= x0)
        {
            return;
        }

        Grow(ref _links, LinkBoxCount + 1);
        _links[LinkBoxCount++] = new LinkBox(link, new RectangleF(x0, top - height, x1 - x0, height));
    }

    private void AddLine(ref int count, List<TextItem> items, int start, int end, float baseSize)
    {
        // Trailing spaces do not count towards the width used for alignment.
        var width = 0f;
        var trimmed = end;
        while (trimmed > start && items[trimmed - 1].Codepoint == ' ')
        {
            trimmed--;
        }

        var maxSize = 0f;
        for (var i = start; i < end; i++)
        {
            if (i < trimmed)
            {
                width += _widths[i];
            }

            maxSize = MathF.Max(maxSize, _sizes[i]);
        }

        Grow(ref _lines, count + 1);
        _lines[count++] = new Line { Start = start, End = end, Width = width, MaxSize = maxSize > 0 ? maxSize : baseSize };
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
        public float MaxSize;
        public float Height;
    }
}

/// <summary>What a text element hands the layout besides its parsed text.</summary>
internal readonly record struct TextSettings(
    UiFonts Fonts,
    float Size,
    Color Color,
    bool Bold,
    bool Italic,
    RectangleF Rect,
    TextAnchor Alignment,
    bool Wrap,
    bool Truncate,
    float LineSpacing);
