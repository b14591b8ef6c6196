using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// Shorthands for scene builders: a scaled canvas, UI children with a rectangle, and images and
/// texts on them. Everything they do can be done with components and properties directly.
/// </summary>
public static class UiBuild
{
    /// <summary>A root object with a canvas scaled from 1920 x 1080 (match 0.5).</summary>
    public static Canvas CreateCanvas(this Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.Create(name);
        var rt = obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        rt.DrivingCanvas = canvas;
        canvas.SortOrder = sortOrder;
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A child object with a rectangle (100 x 100, anchored at the parent's centre).</summary>
    public static RectTransform CreateChild(this RectTransform parent, string name, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.SceneObject.CreateChild(name, active).AddComponent<RectTransform>();
    }

    public static RectTransform CreateChild(this Canvas canvas, string name, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.RectTransform.CreateChild(name, active);
    }

    /// <summary>Anchors both corners at <paramref name="anchor"/> (0..1 of the parent) and sets position, size and pivot.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>Stretches over the parent less the insets (left, bottom, right, top).</summary>
    public static RectTransform Inset(this RectTransform rt, float left, float bottom, float right, float top)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image AddImage(this RectTransform rt, Sprite? sprite = null, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is not null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? Color.White;
        return image;
    }

    public static Text AddText(this RectTransform rt, string text, float fontSize = 32, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        t.RaycastTarget = false;
        return t;
    }
}
