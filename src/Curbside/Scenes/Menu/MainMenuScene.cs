using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Ui;

namespace Curbside.Scenes.Menu;

/// <summary>
/// Scene 1, the main menu: the title over the forecourt backdrop with the selected car turning on its
/// stand; Play (to the level list), Vehicles (the showroom), and round buttons for the settings, rating,
/// more games and quitting (the quit question, which the back key opens too); the coin balance.
/// </summary>
internal static class MainMenuScene
{
    public const string PlayButtonName = "PlayButton";
    public const string VehiclesButtonName = "VehiclesButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string RateButtonName = "RateButton";
    public const string MoreAppsButtonName = "MoreAppsButton";
    public const string ExitButtonName = "ExitButton";
    public const string TitleName = "Title";
    public const string CrossPromotionCardName = "Cross Promotion";

    public static IEnumerable<float> Build(Scene scene)
    {
        if (ZKLevelManager.instance is not { IsAlive: true })
        {
            // Started without the menu scene: the managers come first, and scene 0 comes back here.
            scene.Create("Boot First").AddComponent<BootFirst>();
            yield break;
        }

        MenuBackdrop.Build(scene);
        yield return 0.6f;
        Screen(scene);
        scene.Create("Main Menu").AddComponent<MMHandler>();
        MenuAdverts.Add(scene);
    }

    private static void Screen(Scene scene)
    {
        var cache = scene.Engine.Content;
        var canvas = GameUi.ScreenCanvas(scene, "Main Menu Canvas", 1);
        var root = canvas.GetComponent<RectTransform>()!;
        // A dark wash from the left keeps the buttons readable over the sunny forecourt.
        var wash = root.CreateChild("Wash");
        wash.AnchorMin = Vector2.Zero;
        wash.AnchorMax = new Vector2(0, 1);
        wash.Pivot = new Vector2(0, 0.5f);
        wash.SizeDelta = new Vector2(1180, 0);
        wash.AddImage(ContentKit.Gradient(cache, 256, 8, new Color(0.03f, 0.05f, 0.10f, 0.86f), new Color(0.03f, 0.05f, 0.10f, 0f), 0), Color.White).RaycastTarget = false;

        var title = GameUi.Label(root, TitleName, "Curbside", 168, new Vector2(0, 1), new Vector2(104, -110), new Vector2(900, 200), GameUi.Ink, TextAnchor.MiddleLeft, bold: true).RectTransform;
        // A slow sway of a degree and a half either way, about the title's middle.
        Centre(title);
        title.SceneObject.AddComponent(new ZKUIAnimator { startAngle = 1.5f, endAngle = 358.5f, speed = 1.5f });
        GameUi.Label(root, "Tagline", "Drive it. Park it. Beat the clock.", 44, new Vector2(0, 1), new Vector2(112, -300), new Vector2(900, 64), GameUi.Gold, TextAnchor.MiddleLeft);

        var play = GameUi.PillButton(root, PlayButtonName, "Play", GameUi.Go, new Vector2(0, 0.5f), new Vector2(112, 20), new Vector2(600, 150), IconKind.Play);
        SceneButton(play, GameScenes.LevelSelection);
        // Play breathes, between 97 % and 104 % of its size, about its middle.
        Centre(play.SceneObject.GetComponent<RectTransform>()!);
        play.SceneObject.AddComponent(new ZKUIAnimator { scale = true, startAngle = 1.04f, endAngle = 0.97f, multiplier = 1 });
        SceneButton(GameUi.PillButton(root, VehiclesButtonName, "Vehicles", GameUi.Accent, new Vector2(0, 0.5f), new Vector2(112, -150), new Vector2(600, 118), IconKind.SteeringWheel), GameScenes.Showroom);

        var x = 112f;
        Round(root, SettingsButtonName, "Settings", IconKind.Gear, GameUi.Neutral, ref x, new ZKButton { type = ZKButtonType.Popup, popupIndex = GamePopups.Settings });
        Round(root, RateButtonName, "Rate", IconKind.Star, GameUi.Neutral, ref x, new ZKButton { type = ZKButtonType.RateUs });
        Round(root, MoreAppsButtonName, "More games", IconKind.ChevronRight, GameUi.Neutral, ref x, new ZKButton { type = ZKButtonType.MoreApps });
        var exit = Round(root, ExitButtonName, "Quit", IconKind.Cross, new Color(0.62f, 0.22f, 0.22f), ref x, new ZKButton { type = ZKButtonType.Popup, popupIndex = GamePopups.Quit, isBackButton = true });
        // The back key asks the quit question, but not while another popup is open over the menu.
        exit.SceneObject.AddComponent<BackKeyButton>();

        // Below the advert banner's strip across the top.
        var coins = GameUi.Box(root, "Coins", new Vector2(1, 1), new Vector2(-56, -104), new Vector2(300, 88), GameUi.Glass);
        coins.CreateChild("Coin").Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(54, 54)).AddImage(GameUi.Icon(cache, IconKind.Coin), GameUi.Gold).RaycastTarget = false;
        GameUi.Label(coins, "Amount", "0", 46, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(200, 70), GameUi.Ink, TextAnchor.MiddleRight, bold: true).SceneObject.AddComponent<UserStatsItemHandler>();

        // Our other games, under the coins and clear of the buttons on the left.
        HouseAdverts.AddIcons(root, new Vector2(-56, -212));

        var preset = MenuBackdrop.SelectedPreset();
        var caption = GameUi.Box(root, "Car Card", new Vector2(1, 0), new Vector2(-56, 48), new Vector2(440, 150), GameUi.Glass);
        GameUi.Label(caption, "Caption", "YOUR CAR", 28, new Vector2(1, 1), new Vector2(-36, -22), new Vector2(380, 40), GameUi.Gold, TextAnchor.MiddleRight, bold: true);
        GameUi.Label(caption, "Car Name", preset.Name == "Sports" ? "Sports car" : preset.Name, 60, new Vector2(1, 0), new Vector2(-36, 18), new Vector2(380, 80), GameUi.Ink, TextAnchor.MiddleRight, bold: true);

        CrossPromotionCard(root);

        var problem = GameUi.Label(root, "Problem", string.Empty, 30, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(1700, 50), GameUi.Gold);
        if (LevelProblem.lastMessage is { } message)
        {
            // Said once, where the player lands after the level could not be played.
            problem.Value = message;
            LevelProblem.lastMessage = null;
        }
    }

    /// <summary>Left of the coins and our other games' icons, above the turning car: a card for a downloaded picture of another of our games, hidden until one is decoded; a click opens the more-games page.</summary>
    private static void CrossPromotionCard(RectTransform root)
    {
        var card = GameUi.Box(root, CrossPromotionCardName, new Vector2(1, 1), new Vector2(-376, -104), new Vector2(440, 300), GameUi.Glass);
        GameUi.Label(card, "Caption", "MORE GAMES", 28, new Vector2(1, 1), new Vector2(-36, -16), new Vector2(380, 40), GameUi.Gold, TextAnchor.MiddleRight, bold: true);
        var picture = card.CreateChild("Picture").Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(404, 222), new Vector2(0.5f, 0)).AddImage(null, Color.White);
        picture.RaycastTarget = false;
        card.SceneObject.AddComponent<Button>().TargetGraphic = card.SceneObject.GetComponent<Image>();
        card.SceneObject.AddComponent(new ZKButton { type = ZKButtonType.MoreApps });
        root.SceneObject.AddComponent(new Ads.CPImageDisplay { image = picture, panel = card.SceneObject });
    }

    /// <summary>Moves the pivot to the middle without moving the element, so it turns and scales about its centre.</summary>
    private static void Centre(RectTransform rt)
    {
        var shift = (new Vector2(0.5f, 0.5f) - rt.Pivot) * rt.SizeDelta;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition += shift;
    }

    /// <summary>A Scene button; while the scene it leads to is not part of this build it stays greyed out.</summary>
    private static ZKButton SceneButton(Button button, int scene)
    {
        button.Interactable = button.Engine.Scenes.IsRegistered(scene);
        return button.SceneObject.AddComponent(new ZKButton { type = ZKButtonType.Scene, sceneIndex = scene });
    }

    /// <summary>A round button with its name under it, placed at <paramref name="x"/>, which moves on to the next place.</summary>
    private static RectTransform Round(RectTransform root, string name, string label, IconKind icon, Color color, ref float x, ZKButton action)
    {
        var rt = GameUi.RoundButton(root, name, icon, color, new Vector2(0, 0.5f), new Vector2(x, -320), 112, 0.46f);
        rt.SceneObject.AddComponent<Button>().TargetGraphic = rt.SceneObject.GetComponent<Image>();
        rt.SceneObject.AddComponent(action);
        GameUi.Label(root, name + " Label", label, 28, new Vector2(0, 0.5f), new Vector2(x - 24, -404), new Vector2(160, 40), GameUi.Muted);
        x += 164f;
        return rt;
    }
}

/// <summary>Loads scene 0 at once, for a menu screen started on its own: the boot scene brings the managers and forwards.</summary>
internal sealed class BootFirst : Behaviour
{
    protected override void Start() => Engine.Scenes.LoadScene(GameScenes.Boot);
}
