using System.Numerics;
using Curbside.Cameras;
using Curbside.Driving;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;

namespace Curbside.Scenes.Game;

/// <summary>
/// The driving screen: the clock and the lives at the top left, pause and camera views at the top
/// right, steering at the bottom left, pedals, nitro, handbrake and reset at the bottom right, the
/// off-track warning at the top middle, the parking progress at the bottom middle below the car, the
/// skip button and the fade on top.
/// </summary>
internal sealed class GameHud
{
    public const int LifeSlots = 5;
    /// <summary>One view button for each of the follow camera's views (chase, far chase, top-down, hood, orbit).</summary>
    public static readonly int ViewButtons = VehicleCameraView.Defaults.Count;

    /// <summary>The brake pedal's lower right corner from the screen's lower right corner.</summary>
    public static readonly Vector2 BrakePlace = new(-400, 150);

    /// <summary>The brake pedal's lower right corner from the screen's lower left corner, with tilt steering.</summary>
    public static readonly Vector2 TiltBrakePlace = new(340, 150);

    private readonly ContentCache _cache;

    private GameHud(Canvas canvas)
    {
        _cache = canvas.Engine.Content;
        Root = canvas.GetComponent<RectTransform>()!;
    }

    public RectTransform Root { get; }

    public Text TimerText { get; private set; } = null!;

    public Image[] DamageIcons { get; } = new Image[LifeSlots];

    public Sprite Tick { get; private set; } = null!;

    public Sprite Cross { get; private set; } = null!;

    public Button PauseButton { get; private set; } = null!;

    public EventTrigger SteerLeft { get; private set; } = null!;

    public EventTrigger SteerRight { get; private set; } = null!;

    public SteeringWheel Wheel { get; private set; } = null!;

    public EventTrigger Accelerator { get; private set; } = null!;

    public EventTrigger Brake { get; private set; } = null!;

    public EventTrigger Handbrake { get; private set; } = null!;

    public Image HandbrakeImage { get; private set; } = null!;

    public Sprite[] HandbrakeSprites { get; private set; } = [];

    public EventTrigger Reset { get; private set; } = null!;

    public EventTrigger Nitro { get; private set; } = null!;

    public Text OffTrackWarning { get; private set; } = null!;

    public Image OffTrackPanel { get; private set; } = null!;

    public Text OffTrackSeconds { get; private set; } = null!;

    public RectTransform ParkingProgress { get; private set; } = null!;

    public Slider ParkingSlider { get; private set; } = null!;

    public Text ParkingSeconds { get; private set; } = null!;

    public Button ParkButton { get; private set; } = null!;

    public Button SkipButton { get; private set; } = null!;

    public Text LevelCaption { get; private set; } = null!;

    public Image FadeImage { get; private set; } = null!;

    /// <summary>A line at the top middle saying what a level's job asks next (off until a level uses it).</summary>
    public RectTransform TaskPanel { get; private set; } = null!;

    public Text TaskText { get; private set; } = null!;

    /// <summary>The speed readout, km/h, whole numbers.</summary>
    public Text SpeedText { get; private set; } = null!;

    /// <summary>The gear letters P, R and D; the one engaged is lit.</summary>
    public Text[] GearLetters { get; } = new Text[3];

    public RectTransform Readouts { get; private set; } = null!;

    /// <summary>The car seen from above with its sensor bars (off until the sensors have something to say).</summary>
    public RectTransform SensorPanel { get; private set; } = null!;

    /// <summary>
    /// The sensor bars: [end, sector, band], end 0 the front and 1 the rear, sectors left to right,
    /// band 0 the farthest from the car (lit first) to 2 the nearest.
    /// </summary>
    public Image[,,] SensorBars { get; } = new Image[2, ProximitySensors.Sectors, 3];

    /// <summary>The reversing camera's picture, top right (off until the car reverses).</summary>
    public RectTransform ReverseView { get; private set; } = null!;

    public RawImage ReversePicture { get; private set; } = null!;

    public static GameHud Build(Scene scene)
    {
        // The driving screen fills its corners and its bottom edge: a larger interface size stops where its parts would meet.
        var hud = new GameHud(GameUi.ScreenCanvas(scene, "Game Canvas", 0));
        hud.Clock();
        hud.TopRight();
        hud.Task();
        hud.Steering();
        hud.Pedals();
        hud.OffTrack();
        hud.Parking();
        hud.Assists();
        hud.Intro();
        return hud;
    }

    private void Clock()
    {
        var box = GameUi.Box(Root, "Timer", new Vector2(0, 1), new Vector2(190, -70), new Vector2(300, 96), GameUi.Glass);
        // The gameplay manager writes the level's full time as it starts; nothing stale shows before that.
        TimerText = GameUi.Label(box, "Timer Text", string.Empty, 60, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 84), GameUi.Ink, bold: true);

        Tick = ContentKit.Icon(_cache, IconKind.Check, 64, GameUi.Go);
        Cross = ContentKit.Icon(_cache, IconKind.Cross, 64, GameUi.Stop);
        // The life slots sit in one glass strip; a slot the level does not use is simply left empty.
        var lives = Root.CreateChild("Lives").Place(new Vector2(0, 1), new Vector2(190, -160), new Vector2(300, 60));
        lives.AddImage(GameUi.Pill(_cache), GameUi.Glass).RaycastTarget = false;
        for (var i = 0; i < LifeSlots; i++)
        {
            var icon = lives.CreateChild("Life " + (i + 1)).Place(new Vector2(0, 0.5f), new Vector2(22 + (i * 54), 0), new Vector2(40, 40)).AddImage(Tick, Color.White);
            icon.RaycastTarget = false;
            DamageIcons[i] = icon;
        }
    }

    private void TopRight()
    {
        PauseButton = GameUi.RoundButton(Root, "Pause Button", IconKind.Pause, GameUi.Glass, new Vector2(1, 1), new Vector2(-80, -80), 104, 0.42f).SceneObject.AddComponent<Button>();

        var unselected = ContentKit.Circle(_cache, 96, GameUi.Glass);
        var selected = ContentKit.Circle(_cache, 96, GameUi.Accent);
        // The view buttons in a row left of the pause button, 90 units apart.
        var width = 84 + ((ViewButtons - 1) * 90) + 76;
        var views = Root.CreateChild("Camera Views").Place(new Vector2(1, 1), new Vector2(-700 + width, -80), new Vector2(width, 84));
        for (var i = 0; i < ViewButtons; i++)
        {
            var rt = views.CreateChild("View " + (i + 1)).Place(new Vector2(0, 0.5f), new Vector2(42 + (i * 90), 0), new Vector2(76, 76));
            rt.AddImage(unselected, Color.White);
            var glyph = rt.CreateChild("Glyph").Place(new Vector2(0.5f, 0.5f), new Vector2(-9, 0), new Vector2(36, 36)).AddImage(GameUi.Icon(_cache, IconKind.Camera), GameUi.Ink);
            glyph.RaycastTarget = false;
            GameUi.Label(rt, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26, new Vector2(0.5f, 0.5f), new Vector2(20, -14), new Vector2(30, 30), GameUi.Ink, bold: true);
            rt.SceneObject.AddComponent<Button>();
            rt.SceneObject.AddComponent(new CameraViewChanger { viewIndex = i, unselectedSprite = unselected, selectedSprite = selected });
        }
    }

    private void Task()
    {
        // Above the off-track warning's panel, which is built later and so covers it while it shows.
        TaskPanel = Root.CreateChild("Task", active: false).Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(640, 76));
        TaskPanel.AddImage(GameUi.Pill(_cache), GameUi.Glass).RaycastTarget = false;
        TaskText = GameUi.Label(TaskPanel, "Task Text", string.Empty, 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 64), GameUi.Gold, bold: true);
    }

    private void Steering()
    {
        SteerLeft = Control(GameUi.RoundButton(Root, "Steer Left", IconKind.ArrowLeft, GameUi.Glass, new Vector2(0, 0), new Vector2(150, 170), 190, 0.46f));
        SteerRight = Control(GameUi.RoundButton(Root, "Steer Right", IconKind.ArrowRight, GameUi.Glass, new Vector2(0, 0), new Vector2(370, 170), 190, 0.46f));

        // Pivot in the middle: the wheel turns about its own centre, which is where its drags are measured from.
        var wheel = Root.CreateChild("Steering Wheel", active: false).Place(new Vector2(0, 0), new Vector2(420, 400), new Vector2(340, 340), new Vector2(0.5f, 0.5f));
        var image = wheel.AddImage(ContentKit.Icon(_cache, IconKind.SteeringWheel, 256, new Color(0.92f, 0.94f, 1f, 0.9f)), Color.White);
        Wheel = wheel.SceneObject.AddComponent(new SteeringWheel { UI_Element = image });
    }

    private void Pedals()
    {
        Brake = Control(Pedal("Brake", GameUi.Stop, BrakePlace, new Vector2(150, 200)));
        // With tilt steering the left thumb is free: the brake goes to the bottom left, where the arrows were.
        Brake.SceneObject.AddComponent(new ForcedPosition { initialPosition = BrakePlace, initialAnchor = new Vector2(1, 0), secondaryPosition = TiltBrakePlace, secondaryAnchor = Vector2.Zero });
        Accelerator = Control(Pedal("Accelerator", GameUi.Go, new Vector2(-170, 175), new Vector2(170, 250)));

        var nitro = GameUi.RoundButton(Root, "Nitro", IconKind.Nitro, new Color(0.08f, 0.1f, 0.16f, 0.75f), new Vector2(1, 0), new Vector2(-170, 440), 150, 0.44f);
        // The gauge: a ring that empties as the tank does.
        var gauge = nitro.CreateChild("Image").Stretch().AddImage(ContentKit.Sprite(_cache, "sprite:nitro ring", () => Sprites.Ring(128, 12, Color.White)), Color.FromHex("#39c6ff"));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = 1f;
        gauge.RaycastTarget = false;
        Nitro = Control(nitro);

        var engaged = ContentKit.Circle(_cache, 128, GameUi.Stop);
        var released = ContentKit.Circle(_cache, 128, new Color(0.08f, 0.1f, 0.16f, 0.75f));
        var handbrake = Root.CreateChild("Handbrake").Place(new Vector2(1, 0), new Vector2(-400, 350), new Vector2(120, 120));
        HandbrakeImage = handbrake.AddImage(released, Color.White);
        GameUi.Label(handbrake, "Label", "(P)", 38, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 60), GameUi.Ink, bold: true);
        HandbrakeSprites = [engaged, released];
        Handbrake = Control(handbrake);

        Reset = Control(GameUi.RoundButton(Root, "Reset", IconKind.Reset, new Color(0.08f, 0.1f, 0.16f, 0.75f), new Vector2(1, 0), new Vector2(-400, 520), 104, 0.46f));
    }

    private RectTransform Pedal(string name, Color color, Vector2 position, Vector2 size)
    {
        var rt = Root.CreateChild(name).Place(new Vector2(1, 0), position, size);
        rt.AddImage(GameUi.Panel(_cache), color.WithAlpha(0.85f));
        rt.CreateChild("Glyph").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(size.X * 0.55f, size.X * 0.55f)).AddImage(GameUi.Icon(_cache, IconKind.Pedal), GameUi.Ink).RaycastTarget = false;
        GameUi.Label(rt, "Label", name == "Brake" ? "BRAKE" : "GAS", 26, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(size.X, 40), GameUi.Ink, bold: true);
        return rt;
    }

    private static EventTrigger Control(RectTransform rt) => rt.SceneObject.AddComponent<EventTrigger>();

    private void OffTrack()
    {
        // Two rows with their own pivots: the warning along the top, the seconds left on a line of their own below it.
        var panel = Root.CreateChild("Off Track", active: false).Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(760, 190));
        OffTrackPanel = panel.AddImage(GameUi.Panel(_cache), new Color(0.55f, 0.06f, 0.05f, 0.82f));
        OffTrackPanel.RaycastTarget = false;
        OffTrackWarning = GameUi.Label(panel, "Warning", "Off the track! Get back on the road", 40, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(720, 56), GameUi.Ink, bold: true);
        OffTrackWarning.RectTransform.Pivot = new Vector2(0.5f, 1);
        var countdown = panel.CreateChild("Countdown").Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(720, 96));
        GameUi.Label(countdown, "Caption", "Blows up in", 30, new Vector2(0.5f, 0.5f), new Vector2(-160, 0), new Vector2(240, 60), GameUi.Ink, TextAnchor.MiddleRight);
        OffTrackSeconds = GameUi.Label(countdown, "Seconds", "5", 72, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 96), GameUi.Gold, bold: true);
        GameUi.Label(countdown, "Unit", "s", 30, new Vector2(0.5f, 0.5f), new Vector2(62, 0), new Vector2(50, 60), GameUi.Ink, TextAnchor.MiddleLeft);
    }

    private void Parking()
    {
        // Below the car in the chase view, clear of its bumper and of the pedals and arrows either side:
        // a caption, the bar, and the seconds held so far; the spot shows and hides them together.
        ParkingProgress = Root.CreateChild("Parking Progress", active: false).Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(760, 100));
        ParkingProgress.AddImage(GameUi.Pill(_cache), GameUi.Glass).RaycastTarget = false;
        GameUi.Label(ParkingProgress, "Caption", "PARKING", 32, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(170, 60), GameUi.Ink, TextAnchor.MiddleLeft, bold: true);
        var bar = ParkingProgress.CreateChild("Bar").Place(new Vector2(0.5f, 0.5f), new Vector2(4, 0), new Vector2(340, 40), new Vector2(0.5f, 0.5f));
        bar.AddImage(GameUi.Pill(_cache), new Color(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        var fillArea = bar.CreateChild("Fill Area").Inset(6, 6, 6, 6);
        var fill = fillArea.CreateChild("Fill").Stretch();
        fill.AddImage(GameUi.Pill(_cache), GameUi.Gold).RaycastTarget = false;
        ParkingSlider = bar.SceneObject.AddComponent<Slider>();
        ParkingSlider.FillRect = fill;
        ParkingSlider.MinValue = 0;
        ParkingSlider.MaxValue = 3600;
        ParkingSlider.Interactable = false;

        ParkingSeconds = GameUi.Label(ParkingProgress, "Seconds", "1", 48, new Vector2(1, 0.5f), new Vector2(-124, 0), new Vector2(80, 80), GameUi.Gold, TextAnchor.MiddleRight, bold: true);
        ParkingSeconds.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var unit = GameUi.Label(ParkingProgress, "Unit", "s", 32, new Vector2(1, 0.5f), new Vector2(-52, 0), new Vector2(50, 60), GameUi.Ink, TextAnchor.MiddleLeft);
        unit.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        ParkingSeconds.SceneObject.SetActive(false);

        ParkButton = GameUi.PillButton(Root, "Park Button", "PARK", GameUi.Go, new Vector2(0.5f, 0.5f), new Vector2(0, 230), new Vector2(360, 130), IconKind.Check);
        ParkButton.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The driving aids: speed and gear under the lives, the sensor picture below them on the left (clear
    /// of the arrows and the wheel), the reversing camera's picture under the camera views on the right.
    /// </summary>
    private void Assists()
    {
        Readouts = GameUi.Box(Root, "Readouts", new Vector2(0, 1), new Vector2(190, -250), new Vector2(300, 84), GameUi.Glass);
        Readouts.GetComponent<Image>()!.RaycastTarget = false;
        // The driving aids show it once a car is on the road.
        Readouts.SceneObject.SetActive(false);
        SpeedText = GameUi.Label(Readouts, "Speed", "0", 52, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(110, 70), GameUi.Ink, TextAnchor.MiddleRight, bold: true);
        GameUi.Label(Readouts, "Unit", "km/h", 22, new Vector2(0, 0.5f), new Vector2(128, -12), new Vector2(70, 40), GameUi.Muted, TextAnchor.MiddleLeft);
        for (var i = 0; i < GearLetters.Length; i++)
        {
            GearLetters[i] = GameUi.Label(Readouts, "Gear " + "PRD"[i], "PRD"[i].ToString(), 30, new Vector2(1, 0.5f), new Vector2(-86 + (i * 30), 0), new Vector2(30, 50), GameUi.Neutral, bold: true);
        }

        SensorPanel = Root.CreateChild("Sensors", active: false).Place(new Vector2(0, 1), new Vector2(24, -346), new Vector2(172, 300));
        SensorPanel.AddImage(GameUi.Panel(_cache), GameUi.Glass).RaycastTarget = false;
        // The car from above, nose up: a body and a darker glass band.
        var car = SensorPanel.CreateChild("Car").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 96));
        car.AddImage(GameUi.Panel(_cache), GameUi.Ink).RaycastTarget = false;
        car.CreateChild("Screen").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(38, 18)).AddImage(GameUi.Panel(_cache), GameUi.Neutral).RaycastTarget = false;
        for (var end = 0; end < 2; end++)
        {
            var sign = end == 0 ? 1 : -1;
            for (var sector = 0; sector < ProximitySensors.Sectors; sector++)
            {
                for (var band = 0; band < 3; band++)
                {
                    // Bands step in toward the car; the outer sectors bend down around its corners.
                    var x = (sector - 1) * 48f;
                    var y = sign * (128 - (band * 19) - (sector == 1 ? 0 : 9));
                    var bar = SensorPanel.CreateChild($"Bar {end} {sector} {band}").Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(42 - (band * 4), 13));
                    var image = bar.AddImage(GameUi.Pill(_cache), ProximitySensors.Unlit);
                    image.RaycastTarget = false;
                    SensorBars[end, sector, band] = image;
                }
            }
        }

        ReverseView = Root.CreateChild("Reversing Camera", active: false).Place(new Vector2(1, 1), new Vector2(-40, -200), new Vector2(420, 242));
        ReverseView.AddImage(GameUi.Panel(_cache), GameUi.Glass).RaycastTarget = false;
        var picture = ReverseView.CreateChild("Picture").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(408, 230));
        ReversePicture = picture.SceneObject.AddComponent<RawImage>();
        ReversePicture.Color = Color.White;
        ReversePicture.RaycastTarget = false;
        // Mirrored, as a car's reversing camera is: what is on the driver's left shows on the left.
        ReversePicture.UvRect = new RectangleF(1, 0, -1, 1);
        GameUi.Label(ReverseView, "Caption", "REAR", 22, new Vector2(0, 1), new Vector2(14, -12), new Vector2(70, 30), GameUi.Gold, bold: true);
    }

    private void Intro()
    {
        SkipButton = GameUi.PillButton(Root, "Skip Button", "Skip", GameUi.Glass, new Vector2(1, 0), new Vector2(-170, 70), new Vector2(240, 84), IconKind.ChevronRight);
        LevelCaption = GameUi.Label(SkipButton.GetComponent<RectTransform>()!, "Level Caption", string.Empty, 64, new Vector2(0.5f, 0.5f), new Vector2(-700, 820), new Vector2(1400, 90), GameUi.Ink, bold: true);
        var fade = Root.CreateChild("Fade").Stretch();
        FadeImage = fade.AddImage(color: new Color(0.01f, 0.01f, 0.02f, 0f));
        FadeImage.RaycastTarget = false;
    }
}
