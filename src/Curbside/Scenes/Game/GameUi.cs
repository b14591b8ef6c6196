using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Scenes.Game;

/// <summary>
/// The game's look for its screens: colours, rounded panels, round and pill buttons with icons and
/// labels. Every sprite comes from the content cache, so each is drawn once per run.
/// </summary>
internal static class GameUi
{
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.70f, 0.76f, 0.86f);
    public static readonly Color Accent = Color.FromHex("#2f8cff");
    public static readonly Color Go = Color.FromHex("#27b45a");
    public static readonly Color Stop = Color.FromHex("#e0413a");
    public static readonly Color Gold = Color.FromHex("#ffc533");
    public static readonly Color Glass = new(0.05f, 0.07f, 0.12f, 0.62f);
    public static readonly Color Card = new(0.10f, 0.13f, 0.20f, 0.97f);
    public static readonly Color Neutral = new(0.30f, 0.36f, 0.48f);

    /// <summary>
    /// The fewest canvas units a full screen of the game (the driving screen, the menus) needs before its
    /// parts meet: a larger interface size stops there, about 112 % on a 16:9 window. The popups need
    /// none: their cards shrink to fit.
    /// </summary>
    public static readonly Vector2 ScreenMinimum = new(1710, 940);

    /// <summary>A full screen's canvas: scaled from the reference resolution, with the player's interface size up to <paramref name="minimum"/> (<see cref="ScreenMinimum"/> unless told).</summary>
    public static Canvas ScreenCanvas(Scene scene, string name, int sortOrder, Vector2? minimum = null)
    {
        var canvas = scene.CreateCanvas(name, sortOrder);
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MinimumSize = minimum ?? ScreenMinimum;
        return canvas;
    }

    public static Sprite Pill(ContentCache cache) => ContentKit.RoundedPanel(cache, 128, 64, 30, Color.White);

    public static Sprite Panel(ContentCache cache) => ContentKit.RoundedPanel(cache, 96, 96, 26, Color.White);

    public static Sprite Disc(ContentCache cache) => ContentKit.Circle(cache, 128, Color.White);

    public static Sprite Icon(ContentCache cache, IconKind kind) => ContentKit.Icon(cache, kind, 96, Color.White);

    /// <summary>A rounded panel at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static RectTransform Box(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = parent.CreateChild(name).Place(anchor, position, size);
        rt.AddImage(Panel(parent.Engine.Content), color);
        return rt;
    }

    public static Text Label(RectTransform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = parent.CreateChild(name).Place(anchor, position, box).AddText(text, size, align, color ?? Ink);
        label.RaycastTarget = false;
        if (bold)
        {
            label.FontStyle = FontStyle.Bold;
        }

        return label;
    }

    /// <summary>A pill button with a label (and an icon before it when given).</summary>
    public static Button PillButton(RectTransform parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size, IconKind? icon = null)
    {
        var cache = parent.Engine.Content;
        var rt = parent.CreateChild(name).Place(anchor, position, size);
        var image = rt.AddImage(Pill(cache), color);
        var text = rt.CreateChild("Label").Stretch().AddText(label, size.Y * 0.42f, TextAnchor.MiddleCenter, Ink);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        if (icon is { } kind)
        {
            text.RectTransform.Inset(size.Y * 0.8f, 0, size.Y * 0.15f, 0);
            var glyph = rt.CreateChild("Icon").Place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.62f, 0), new Vector2(size.Y * 0.52f, size.Y * 0.52f)).AddImage(Icon(cache, kind), Ink);
            glyph.RaycastTarget = false;
        }

        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A round button showing an icon; the disc is <paramref name="color"/>.</summary>
    public static RectTransform RoundButton(RectTransform parent, string name, IconKind icon, Color color, Vector2 anchor, Vector2 position, float diameter, float iconShare = 0.5f)
    {
        var cache = parent.Engine.Content;
        var rt = parent.CreateChild(name).Place(anchor, position, new Vector2(diameter, diameter));
        rt.AddImage(Disc(cache), color);
        var glyph = rt.CreateChild("Glyph").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * iconShare, diameter * iconShare)).AddImage(Icon(cache, icon), Ink);
        glyph.RaycastTarget = false;
        return rt;
    }

    /// <summary>A full-screen dark veil that also catches the pointer, under a popup's card.</summary>
    public static RectTransform Veil(RectTransform parent, string name, float alpha = 0.55f)
    {
        var rt = parent.CreateChild(name).Stretch();
        rt.AddImage(color: new Color(0.01f, 0.02f, 0.05f, alpha));
        return rt;
    }
}
