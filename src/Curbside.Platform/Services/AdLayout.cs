using Curbside.Platform.Rendering;

namespace Curbside.Platform.Services;

/// <summary>Where the test adverts sit on a screen of a given size (pixels, origin top-left, Y down).</summary>
public static class AdLayout
{
    /// <summary>
    /// The banner: the full width across the top, 75/1080 of the height (at least 40 px), which leaves the
    /// menus' top rows of buttons (from 80/1080 down) uncovered.
    /// </summary>
    public static RectangleF Banner(int width, int height) => new(0, 0, width, MathF.Max(40, height * 75f / 1080f));

    /// <summary>The advert's card in the middle of the screen.</summary>
    public static RectangleF Card(int width, int height)
    {
        var w = width * 0.7f;
        var h = height * 0.7f;
        return new RectangleF((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The close button in the card's top-right corner.</summary>
    public static RectangleF CloseButton(int width, int height)
    {
        var card = Card(width, height);
        var size = MathF.Max(44, height / 14f);
        return new RectangleF(card.XMax - (size * 2.6f) - 12, card.Y + 12, size * 2.6f, size);
    }
}
