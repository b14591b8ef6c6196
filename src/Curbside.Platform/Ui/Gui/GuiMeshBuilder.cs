using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>
/// Turns GUI commands into quads on the screen (pixels, origin bottom-left), the same kind of
/// geometry canvases produce, so a backend draws both the same way. One mesh is reused: each
/// <see cref="Build"/> overwrites the last.
/// </summary>
public sealed class GuiMeshBuilder
{
    private readonly UiMesh _mesh = new();
    private readonly ParsedText _parsed = new();
    private readonly TextLayout _layout = new();

    /// <summary>The quads of one command for a window <paramref name="screenHeight"/> pixels tall.</summary>
    public UiMesh Build(in GuiCommand command, UiFonts fonts, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var r = command.Rect;

        // The command's rectangle, Y flipped: local (0, 0) is its bottom-left corner on the screen.
        var toScreen = new Affine2D(1, 0, 0, 1, r.X, screenHeight - r.Y - r.Height);
        _mesh.Begin(toScreen);
        switch (command.Kind)
        {
            case GuiCommandKind.Texture when command.Texture is not null:
                var s = command.Source;
                _mesh.AddRect(command.Texture, 0, 0, r.Width, r.Height, s.X, s.YMax, s.XMax, s.Y, Color32.From(command.Color));
                break;
            case GuiCommandKind.Box:
                var style = command.Style ?? GuiStyle.Box;
                if (style.Background.A > 0)
                {
                    _mesh.AddRect(null, 0, 0, r.Width, r.Height, 0, 1, 1, 0, Color32.From(style.Background * command.Color));
                }

                AddLabel(command.Text, style, command.Color, r, fonts);
                break;
            case GuiCommandKind.Label:
                AddLabel(command.Text, command.Style ?? GuiStyle.Label, command.Color, r, fonts);
                break;
        }

        _mesh.End();
        return _mesh;
    }

    private void AddLabel(string? text, GuiStyle style, Color tint, RectangleF r, UiFonts fonts)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        RichTextParser.Parse(text, false, new TextStyle(false, false, null, 0, -1), _parsed);
        var settings = new TextSettings(
            fonts,
            style.FontSize,
            style.TextColor * tint,
            style.Bold,
            false,
            new RectangleF(0, 0, r.Width, r.Height),
            style.Alignment,
            style.WordWrap,
            false,
            1f);
        _layout.Build(_parsed, settings, static _ => null);
        foreach (var g in _layout.Glyphs)
        {
            Text.AddGlyph(_mesh, g, fonts, 1f, System.Numerics.Vector2.Zero, Color32.From(g.Color));
        }
    }
}
