using System.Numerics;
using System.Text;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Rich-text tags, text layout with the fixed headless font (0.5 em advances, 1.2 em lines) and link hit tests.</summary>
public class RichTextTests
{
    /// <summary>
    /// The third string has one mark per shown character: b for bold, B for bold italic and a dot
    /// for neither. An unclosed tag holds to the end of the text, while an unknown or malformed one
    /// stays as characters.
    /// </summary>
    [Theory]
    [InlineData("<b>Hi</b> you", "Hi you", "bb....")]
    [InlineData("a<b>b<i>c</i>d</b>e", "abcde", ".bBb.")]
    [InlineData("<B>up</b>", "up", "bb")]
    [InlineData("open <b>to the end", "open to the end", ".....bbbbbbbbbb")]
    [InlineData("stray</b> close", "stray</b> close", "...............")]
    [InlineData("<wave>x", "<wave>x", ".......")]
    [InlineData("<color=#zz>q", "<color=#zz>q", "............")]
    [InlineData("<b=1>x", "<b=1>x", "......")]
    public void Tags_SetStyles_AndAnythingMalformedIsShownAsTyped(string source, string shown, string bold)
    {
        var parsed = Parse(source);
        var text = new StringBuilder();
        var styles = new StringBuilder();
        foreach (var item in parsed.Items)
        {
            var style = parsed.Styles[item.Style];
            text.Append((char)item.Codepoint);
            styles.Append(style.Bold ? (style.Italic ? 'B' : 'b') : '.');
        }

        Assert.Equal(shown, text.ToString());
        Assert.Equal(bold, styles.ToString());
    }

    [Fact]
    public void ColourSizeSpriteAndLinkTags_AreRead()
    {
        // The items are r, g, s, coin, gem and p at indexes 0 to 5; a sprite tag takes up one item
        // like a character.
        var parsed = Parse("<color=#ff000080>r</color><color=green>g</color><size=40>s</size><sprite name=coin><sprite=\"gem\"><link=\"privacy\">p</link>");
        var items = parsed.Items;
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), parsed.Styles[items[0].Style].Color);
        Assert.Equal(Color.Green, parsed.Styles[items[1].Style].Color);
        Assert.Equal(40, parsed.Styles[items[2].Style].Size);
        Assert.Equal(new[] { "coin", "gem" }, parsed.SpriteNames);
        // A sprite item has no character, so its code point is 0.
        Assert.Equal(0, items[3].Codepoint);
        // The style stores an index into LinkNames, not the name itself.
        Assert.Equal("privacy", parsed.LinkNames[parsed.Styles[items[5].Style].Link]);
    }

    [Fact]
    public void RichTextOff_ShowsTagsAsTyped()
    {
        var parsed = new ParsedText();
        RichTextParser.Parse("<b>x</b>", rich: false, default, parsed);
        // The tags count as characters here: 3 + 1 + 4 = 8.
        Assert.Equal(8, parsed.Items.Count);
    }

    /// <summary>
    /// Free width is 200 - 40 = 160, halved for the centre. The top is 100 for upper, 50 + 12 = 62
    /// for middle and 24 for lower, where the line rests on the bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 100)]
    [InlineData(TextAnchor.UpperCenter, 80, 100)]
    [InlineData(TextAnchor.UpperRight, 160, 100)]
    [InlineData(TextAnchor.MiddleLeft, 0, 62)]
    [InlineData(TextAnchor.MiddleCenter, 80, 62)]
    [InlineData(TextAnchor.LowerRight, 160, 24)]
    public void Alignment_PlacesTheLineInTheRectangle(TextAnchor alignment, float x, float top)
    {
        // "abcd" at size 20: 40 units wide, a 24-unit line, in a 200 x 100 rectangle at the origin.
        using var ui = TextHost("abcd", 200, 100, t => t.Alignment = alignment, out var text);
        var first = text.Layout.Glyphs[0];
        // The 24 high line leaves 4 units around a size 20 glyph, half of it above, so the line's
        // top is 2 above the glyph's.
        var lineTop = first.Top + ((24 - 20) / 2f);
        Assert.Equal(x, first.X, 3);
        Assert.Equal(top, lineTop, 3);
    }

    /// <summary>
    /// At width 75 "aaa bbb" takes 70 and "ccc" moves to a second line. At 45 four characters fit,
    /// so the ten-letter word is split 4, 4, 2.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75, 2)]
    [InlineData("aaa bbb ccc", 200, 1)]
    [InlineData("abcdefghij", 45, 3)]
    [InlineData("one\ntwo", 200, 2)]
    public void Wrapping_BreaksBetweenWords_AndInsideWordsLongerThanTheLine(string value, float width, int lines)
    {
        using var ui = TextHost(value, width, 500, _ => { }, out var text);
        Assert.Equal(lines, text.Layout.LineCount);
    }

    [Fact]
    public void Truncate_LeavesOutLinesThatDoNotFit_OverflowKeepsThem()
    {
        using var ui = TextHost("one\ntwo\nthree", 200, 50, _ => { }, out var text);
        // Two lines take 48 of the 50 height; a third would need 72.
        Assert.Equal(2, text.Layout.LineCount);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // Reading Layout after the change gives the new line count without stepping the host.
        Assert.Equal(3, text.Layout.LineCount);
    }

    [Fact]
    public void LinkAt_FindsTheLinkUnderAPoint_OnEveryLineItSpans()
    {
        // 10 units a character; "Read the " is 90 units, so "terms" covers x 90..140 of the first line.
        using var ui = TextHost("Read the <link=terms>terms and rules</link> now", 150, 200, t => t.Alignment = TextAnchor.UpperLeft, out var text);
        var origin = text.RectTransform.ScreenBounds;
        // Converts a distance below the text's top edge into screen coordinates, where y runs
        // upwards.
        Vector2 At(float x, float yFromTop) => new(origin.X + x, origin.YMax - yFromTop);

        Assert.Equal("terms", text.LinkAt(At(115, 12)));
        Assert.Null(text.LinkAt(At(40, 12)));
        // The width of 150 breaks the line after "terms", so "and rules" covers x 0 to 90 of the
        // second line, y 24 to 48 from the top.
        Assert.Equal("terms", text.LinkAt(At(30, 36)));
        // On the second line x 130 is past the link's end at 90, though it would be inside the
        // link on the first.
        Assert.Null(text.LinkAt(At(130, 36)));
        Assert.Null(text.LinkAt(At(115, 80)));
        // The link has one box for each line it touches.
        Assert.Equal(2, text.Layout.LinkBoxCount);
    }

    [Fact]
    public void RichText_ReportsTheClickedLinksName_AndNothingForTheRest()
    {
        var clicked = new List<string>();
        RichText rich = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            var rt = canvas.CreateChild("Consent").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(600, 100), Vector2.Zero);
            rich = rt.SceneObject.AddComponent<RichText>();
            rich.FontSize = 20;
            rich.Value = "See the <link=privacy>policy</link> or <link=terms>terms</link>.";
            rich.OnLinkClick.AddPersistentListener(clicked.Add);
        });

        // One line at the top: "See the " is 80 units, "policy" 80..140, " or " to 180, "terms" 180..230.
        ui.Click(new Vector2(100 + 110, 200 - 12));
        ui.Click(new Vector2(100 + 200, 200 - 12));
        // This lands on plain text, so it must add nothing to the list.
        ui.Click(new Vector2(100 + 20, 200 - 12));

        Assert.Equal(new[] { "privacy", "terms" }, clicked);
    }

    [Fact]
    public void InlineSprites_TakeTheirTextsHeight_AndPushTheFollowingCharacters()
    {
        var sprite = new Sprite(new Texture(64, 32, "gem"));
        using var ui = TextHost("a<sprite name=gem>b", 400, 100, t => t.SetInlineSprite("gem", sprite), out var text);
        var layout = text.Layout;
        Assert.Equal(1, layout.SpriteCount);
        // The 64 x 32 sprite is scaled to the font size of 20 in height and keeps its 2:1 shape,
        // giving a width of 40.
        Assert.Equal(new Vector2(40, 20), new Vector2(layout.Sprites[0].Rect.Width, layout.Sprites[0].Rect.Height));
        // Sprites are kept apart from glyphs, so glyph 1 is "b", which starts after the 10 of "a"
        // and the 40 of the sprite.
        Assert.Equal(10 + 40, layout.Glyphs[1].X - layout.Glyphs[0].X);
    }

    private static ParsedText Parse(string source)
    {
        var parsed = new ParsedText();
        RichTextParser.Parse(source, rich: true, default, parsed);
        return parsed;
    }

    /// <summary>
    /// Creates a host with one text and hands both back; the caller disposes the host. The
    /// configure callback runs last, so it can override the size and value set here.
    /// </summary>
    private static UiHost TextHost(string value, float width, float height, Action<Text> configure, out Text text)
    {
        Text made = null!;
        var ui = new UiHost(1920, 1080, canvas =>
        {
            var rt = canvas.CreateChild("Text").Place(Vector2.Zero, new Vector2(0, 0), new Vector2(width, height), Vector2.Zero);
            made = rt.SceneObject.AddComponent<Text>();
            made.FontSize = 20;
            made.Value = value;
            configure(made);
        });
        text = made;
        return ui;
    }
}
