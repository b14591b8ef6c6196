using System.Numerics;
using Curbside.Ads;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Storage;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Ui;

namespace Curbside.Scenes;

/// <summary>
/// Our own adverts for our other (made-up) games: the pool of icon adverts and the full-screen house
/// advert panel on the global canvas, and the cycling advert icons a menu places. Every picture is drawn
/// here; each game's address is a setting, opened like any other link (web addresses only).
/// </summary>
internal static class HouseAdverts
{
    public const string PanelName = "House Advert Panel";
    public const string PictureName = "House Advert Picture";
    public const string CloseName = "House Advert Close";
    public const string IconName = "Advert Icon";

    /// <summary>The icon buttons' side on the reference canvas.</summary>
    public const float IconSize = 120f;

    /// <summary>Our other games: a name for the address, two colours and an emblem.</summary>
    public static readonly (string Slug, Color Top, Color Bottom, IconKind Emblem)[] Games =
    [
        ("tow-rescue", Color.FromHex("#ffa23a"), Color.FromHex("#d2541c"), IconKind.Reset),
        ("night-cab", Color.FromHex("#3f5bd8"), Color.FromHex("#141c4f"), IconKind.Star),
        ("rally-snap", Color.FromHex("#b45cf0"), Color.FromHex("#5a1f8c"), IconKind.Camera),
        ("harbour-haul", Color.FromHex("#2cc8b4"), Color.FromHex("#0d6470"), IconKind.Home),
        ("nitro-alley", Color.FromHex("#ff5a64"), Color.FromHex("#8c1426"), IconKind.Nitro),
    ];

    /// <summary>The games with a full-screen advert (places in <see cref="Games"/>).</summary>
    private static readonly int[] PanelGames = [4, 0];

    /// <summary>The address of a game's page: its setting, or our default.</summary>
    public static string Address(ISettingsStore store, string slug) =>
        store.GetString(StoreKeys.HouseAdvertUrlPrefix + slug, StoreKeys.DefaultHouseAdvertUrl(slug));

    /// <summary>
    /// The advert icons, the panels' pictures and the close button, cached; painted side by side (one after
    /// another they held the first frame back by a tenth of a second), or ahead while the window opens.
    /// </summary>
    public static Sprite[] Art(ContentCache cache) => ContentKit.SpritesAtOnce(cache,
        [
            .. Games.Select(g => ("sprite:advert icon " + g.Slug, (Func<Sprite>)(() => IconArt(g.Top, g.Bottom, g.Emblem)))),
            .. PanelGames.Select(i => Games[i]).Select(g => ("sprite:house advert " + g.Slug, (Func<Sprite>)(() => PictureArt(g.Top, g.Bottom, g.Emblem)))),
            ("sprite:house advert close", CloseArt),
        ]);

    /// <summary>Fills the canvas manager's pool and builds the hidden house advert panel over everything else.</summary>
    public static void Build(Canvas canvas, ZKGlobalCanvasManager manager)
    {
        var cache = canvas.Engine.Content;
        var store = canvas.Engine.Settings;
        var panelGames = PanelGames.Select(i => Games[i]).ToArray();
        var art = Art(cache);
        manager.advertIcons = Games.Select((g, i) => new ZKAdvertProperties
        {
            advertIcon = art[i],
            advertURL = Address(store, g.Slug),
        }).ToArray();

        var close = art[^1];
        manager.dummyUnits = panelGames.Select((g, i) => new DummyAdUnit
        {
            adImage = art[Games.Length + i],
            closeButtonImage = close,
            clickThroughURL = Address(store, g.Slug),
        }).ToArray();

        var panel = canvas.CreateChild(PanelName).Stretch();
        GameUi.Veil(panel, "Veil", 0.8f);
        var picture = panel.CreateChild(PictureName).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        var image = picture.AddImage(color: Color.White);
        manager.adImage = picture.SceneObject.AddComponent<Button>();
        manager.adImage.TargetGraphic = image;
        var cross = panel.CreateChild(CloseName).Place(new Vector2(0.5f, 0.5f), new Vector2(640 - 8, 360 - 8), new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        var crossImage = cross.AddImage(close, Color.White);
        manager.closeButton = cross.SceneObject.AddComponent<Button>();
        manager.closeButton.TargetGraphic = crossImage;
        manager.adPanel = panel;
    }

    /// <summary>
    /// Two advert icons side by side on a glass card whose top right corner is at <paramref name="position"/>
    /// (from the parent's top right corner), with a caption under them. The pictures come from the pool.
    /// </summary>
    public static ZKAdvertIcon[] AddIcons(RectTransform root, Vector2 position)
    {
        const float margin = 20f;
        var card = GameUi.Box(root, "Advert Icons", new Vector2(1, 1), position, new Vector2((2 * IconSize) + (3 * margin), IconSize + margin + 52), GameUi.Glass);
        var icons = new ZKAdvertIcon[2];
        for (var i = 0; i < icons.Length; i++)
        {
            // Centred pivots, so the swap shrinks and grows each icon about its middle.
            var x = margin + (IconSize / 2) + (i * (IconSize + margin));
            var rt = card.CreateChild(IconName + " " + (i + 1)).Place(new Vector2(0, 1), new Vector2(x, -margin - (IconSize / 2)), new Vector2(IconSize, IconSize), new Vector2(0.5f, 0.5f));
            var image = rt.AddImage(color: Color.White);
            rt.SceneObject.AddComponent<Button>().TargetGraphic = image;
            // Shrunk to nothing until the first swap gives it a picture, so no blank tile shows meanwhile.
            rt.LocalScale = Vector3.Zero;
            // A second and a half apart, so the two never swap at the same moment.
            icons[i] = rt.SceneObject.AddComponent(new ZKAdvertIcon { updateDelay = 5f + (i * 1.5f) });
        }

        GameUi.Label(card, "Caption", "MORE FROM US", 24, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(260, 36), GameUi.Gold, bold: true);
        return icons;
    }

    /// <summary>An app icon: a rounded tile in the game's colours, a pale disc with the emblem, a road along the foot.</summary>
    private static Sprite IconArt(Color top, Color bottom, IconKind emblem)
    {
        const int size = 128;
        var canvas = new TextureCanvas(size, size, "advert icon");
        var tile = new RectangleF(2, 2, size - 4, size - 4);
        canvas.RoundedRect(tile, 28, bottom);
        // The lighter colour fades down the tile, kept inside its rounded corners.
        canvas.Paint(p => top.WithAlpha(Math.Clamp(1 - (p.Y / (size * 0.8f)), 0, 1) * Inside(p, tile, 28)), tile);
        canvas.RoundedRect(new RectangleF(14, 92, size - 28, 18), 9, new Color(0.12f, 0.13f, 0.16f));
        for (var x = 24f; x < size - 24; x += 22)
        {
            canvas.Line(new Vector2(x, 101), new Vector2(x + 10, 101), 3, Color.White);
        }

        canvas.Circle(new Vector2(size / 2f, 50), 34, Color.White.WithAlpha(0.92f));
        Icons.Draw(canvas, emblem, new RectangleF(40, 26, 48, 48), bottom);
        canvas.RoundedRectStroke(tile, 28, 4, Color.White.WithAlpha(0.85f));
        return Finish(canvas, "advert icon");
    }

    /// <summary>A full-screen advert picture: the game's colours, its emblem large over a road, and a play badge.</summary>
    private static Sprite PictureArt(Color top, Color bottom, IconKind emblem)
    {
        var canvas = new TextureCanvas(640, 360, "house advert");
        canvas.LinearGradient(top, bottom, 90);
        canvas.RadialGradient(new Vector2(320, 150), 260, Color.White.WithAlpha(0.35f), Color.White.WithAlpha(0));
        canvas.Polygon([new(250, 250), new(390, 250), new(560, 360), new(80, 360)], new Color(0.12f, 0.13f, 0.16f));
        for (var y = 262f; y < 360; y += 34)
        {
            var w = 3 + ((y - 250) / 18);
            canvas.Line(new Vector2(320, y), new Vector2(320, y + 16), w, Color.White);
        }

        canvas.Circle(new Vector2(320, 140), 92, Color.White);
        Icons.Draw(canvas, emblem, new RectangleF(255, 75, 130, 130), bottom);
        canvas.RoundedRect(new RectangleF(470, 286, 150, 56), 28, Color.FromHex("#ffc533"));
        Icons.Draw(canvas, IconKind.Play, new RectangleF(525, 294, 40, 40), new Color(0.12f, 0.13f, 0.16f));
        return Finish(canvas, "house advert");
    }

    private static Sprite CloseArt()
    {
        var canvas = new TextureCanvas(96, 96, "house advert close");
        canvas.Circle(new Vector2(48), 46, new Color(0.08f, 0.1f, 0.16f, 0.92f));
        canvas.Ring(new Vector2(48), 42, 46, Color.White);
        Icons.Draw(canvas, IconKind.Cross, new RectangleF(26, 26, 44, 44), Color.White);
        return Finish(canvas, "house advert close");
    }

    /// <summary>How much of the pixel at <paramref name="p"/> lies inside the rounded rectangle (a one-pixel soft edge).</summary>
    private static float Inside(Vector2 p, RectangleF rect, float radius) =>
        Math.Clamp(0.5f - Sdf.RoundedBox(p, rect.Center, new Vector2(rect.Width, rect.Height) / 2, radius), 0, 1);

    private static Sprite Finish(TextureCanvas canvas, string name)
    {
        var texture = canvas.Finish();
        texture.Wrap = TextureWrap.Clamp;
        texture.Filter = TextureFilter.Bilinear;
        return new Sprite(texture, name);
    }
}
