using System.Globalization;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>The look of a stretch of text, as rich-text tags set it.</summary>
internal readonly record struct TextStyle(bool Bold, bool Italic, Color? Color, float Size, int Link);

/// <summary>One character, an inline sprite (<see cref="Codepoint"/> 0) or a line break of parsed text.</summary>
internal readonly record struct TextItem(int Codepoint, int Style, int SpriteName, bool Newline);

/// <summary>Text taken apart into items and styles; reused from one parse to the next.</summary>
internal sealed class ParsedText
{
    public List<TextItem> Items { get; } = new();

    public List<TextStyle> Styles { get; } = new();

    public List<string> LinkNames { get; } = new();

    public List<string> SpriteNames { get; } = new();

    public void Clear()
    {
        Items.Clear();
        Styles.Clear();
        LinkNames.Clear();
        SpriteNames.Clear();
    }
}

/// <summary>
/// Reads rich text: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#rrggbb&gt;</c> (also #rrggbbaa and
/// the names red, green, blue, white, black, yellow, cyan, magenta, grey, orange),
/// <c>&lt;size=N&gt;</c> (canvas units), each closed by its own end tag; <c>&lt;sprite name=X&gt;</c> (or
/// <c>&lt;sprite=X&gt;</c>) for an inline picture; <c>&lt;link=X&gt;…&lt;/link&gt;</c> for a named link.
/// Values may be quoted. Tag names are not case-sensitive. Anything that is not a well-formed tag,
/// and an end tag with nothing open to close, is shown as it stands; tags left open run to the end.
/// </summary>
internal static class RichTextParser
{
    private enum TagKind
    {
        Bold,
        Italic,
        Color,
        Size,
        Link,
    }

    public static void Parse(string text, bool rich, TextStyle baseStyle, ParsedText into)
    {
        into.Clear();
        into.Styles.Add(baseStyle);
        if (!rich)
        {
            var j = 0;
            while (j < text.Length)
            {
                j = AddChar(text, j, 0, into);
            }

            return;
        }

        // The open tags, innermost last, with the style index that was current before each.
        Span<(TagKind Kind, int PreviousStyle)> open = stackalloc (TagKind, int)[32];
        var depth = 0;
        var style = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i + 1 && TryTag(text.AsSpan(i + 1, close - i - 1), into, ref style, open, ref depth))
                {
                    i = close + 1;
                    continue;
                }
            }

            i = AddChar(text, i, style, into);
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, ParsedText into, ref int style, Span<(TagKind Kind, int PreviousStyle)> open, ref int depth)
    {
        if (tag[0] == '/')
        {
            if (!TryKind(tag[1..].Trim(), out var endKind))
            {
                return false;
            }

            // Close the innermost open tag of that kind (and, with it, any opened inside it).
            for (var d = depth - 1; d >= 0; d--)
            {
                if (open[d].Kind == endKind)
                {
                    style = open[d].PreviousStyle;
                    depth = d;
                    return true;
                }
            }

            return false;
        }

        var eq = tag.IndexOf('=');
        var space = tag.IndexOf(' ');
        var nameEnd = eq >= 0 && (space < 0 || eq < space) ? eq : space >= 0 ? space : tag.Length;
        var name = tag[..nameEnd].Trim();

        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            var spriteName = Attribute(tag[nameEnd..], "name");
            if (spriteName.IsEmpty)
            {
                return false;
            }

            into.SpriteNames.Add(spriteName.ToString());
            into.Items.Add(new TextItem(0, style, into.SpriteNames.Count - 1, false));
            return true;
        }

        if (!TryKind(name, out var kind) || depth >= open.Length)
        {
            return false;
        }

        var value = eq >= 0 ? Unquote(tag[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;
        var current = into.Styles[style];
        TextStyle next;
        switch (kind)
        {
            case TagKind.Bold when value.IsEmpty && eq < 0:
                next = current with { Bold = true };
                break;
            case TagKind.Italic when value.IsEmpty && eq < 0:
                next = current with { Italic = true };
                break;
            case TagKind.Color when TryColor(value, out var color):
                next = current with { Color = color };
                break;
            case TagKind.Size when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0:
                next = current with { Size = size };
                break;
            case TagKind.Link when !value.IsEmpty:
                into.LinkNames.Add(value.ToString());
                next = current with { Link = into.LinkNames.Count - 1 };
                break;
            default:
                return false;
        }

        open[depth++] = (kind, style);
        into.Styles.Add(next);
        style = into.Styles.Count - 1;
        return true;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Bold;
        }
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Italic;
        }
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
        }
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
        }
        else if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Link;
        }
        else
        {
            kind = default;
            return false;
        }

        return true;
    }

    /// <summary>The value of <c>key=value</c> in a tag's attributes, or of a bare <c>=value</c> straight after the name.</summary>
    private static ReadOnlySpan<char> Attribute(ReadOnlySpan<char> rest, string key)
    {
        rest = rest.Trim();
        if (rest.StartsWith("="))
        {
            return Unquote(rest[1..].Trim());
        }

        if (rest.StartsWith(key, StringComparison.OrdinalIgnoreCase))
        {
            var after = rest[key.Length..].TrimStart();
            if (after.StartsWith("="))
            {
                var value = after[1..].Trim();
                if (value.Length > 0 && value[0] != '"')
                {
                    var end = value.IndexOf(' ');
                    value = end >= 0 ? value[..end] : value;
                }

                return Unquote(value);
            }
        }

        return ReadOnlySpan<char>.Empty;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            return v[1..^1];
        }

        if (v.Length > 0 && (v[0] == '"' || v[0] == '\''))
        {
            var end = v[1..].IndexOf(v[0]);
            return end >= 0 ? v.Slice(1, end) : ReadOnlySpan<char>.Empty;
        }

        return v;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                v = (v << 8) | 0xff;
            }

            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "cyan" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1, 0.65f, 0),
            _ => null,
        };
        color = named.GetValueOrDefault();
        return named.HasValue;
    }

    /// <summary>Adds the character at <paramref name="i"/> (a surrogate pair as one); returns the index after it.</summary>
    private static int AddChar(string text, int i, int style, ParsedText into)
    {
        var c = text[i];
        if (c == '\r')
        {
            return i + 1;
        }

        if (c == '\n')
        {
            into.Items.Add(new TextItem('\n', style, -1, true));
            return i + 1;
        }

        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            into.Items.Add(new TextItem(char.ConvertToUtf32(c, text[i + 1]), style, -1, false));
            return i + 2;
        }

        into.Items.Add(new TextItem(c, style, -1, false));
        return i + 1;
    }
}
