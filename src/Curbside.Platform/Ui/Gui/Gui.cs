using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>
/// The immediate-mode GUI that behaviours draw with in OnGUI: rectangles in window pixels with the
/// origin at the top-left and Y down. Calls record commands that the backend draws after the
/// canvases, in call order; outside the GUI pass (<see cref="GuiPass.Run"/>) they record nothing.
/// Reach it with <c>Engine.Gui()</c> or, in a <see cref="GuiBehaviour"/>, the <c>Gui</c> property.
/// </summary>
public sealed class Gui
{
    private readonly GuiPass _pass;

    internal Gui(GuiPass pass) => _pass = pass;

    /// <summary>Tints everything drawn after it in this pass (white at the start of each pass).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether calls are recorded now (inside the GUI pass).</summary>
    public bool IsRecording => _pass.IsRecording;

    public void DrawTexture(RectangleF position, Texture? image, ScaleMode scaleMode = ScaleMode.StretchToFill)
    {
        if (image is null || !_pass.IsRecording)
        {
            return;
        }

        var rect = position;
        var source = new RectangleF(0, 0, 1, 1);
        var aspect = image.Width / (float)image.Height;
        var rectAspect = position.Height > 0 ? position.Width / position.Height : aspect;
        switch (scaleMode)
        {
            case ScaleMode.ScaleToFit when rectAspect > aspect:
                var w = position.Height * aspect;
                rect = position with { X = position.X + ((position.Width - w) / 2), Width = w };
                break;
            case ScaleMode.ScaleToFit:
                var h = position.Width / aspect;
                rect = position with { Y = position.Y + ((position.Height - h) / 2), Height = h };
                break;
            case ScaleMode.ScaleAndCrop when rectAspect > aspect:
                var visible = aspect / rectAspect;
                source = new RectangleF(0, (1 - visible) / 2, 1, visible);
                break;
            case ScaleMode.ScaleAndCrop:
                var part = rectAspect / aspect;
                source = new RectangleF((1 - part) / 2, 0, part, 1);
                break;
        }

        _pass.Record(new GuiCommand(GuiCommandKind.Texture, rect, Color, image, source, null, null));
    }

    public void Label(RectangleF position, string? text, GuiStyle? style = null)
    {
        if (string.IsNullOrEmpty(text) || !_pass.IsRecording)
        {
            return;
        }

        _pass.Record(new GuiCommand(GuiCommandKind.Label, position, Color, null, default, text, style ?? GuiStyle.Label));
    }

    /// <summary>A filled rectangle with optional centred text.</summary>
    public void Box(RectangleF position, string? text = null, GuiStyle? style = null)
    {
        if (!_pass.IsRecording)
        {
            return;
        }

        _pass.Record(new GuiCommand(GuiCommandKind.Box, position, Color, null, default, text, style ?? GuiStyle.Box));
    }
}
