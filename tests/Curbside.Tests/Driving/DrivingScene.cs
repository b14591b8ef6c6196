/*
 * Gives driving tests a ready scene to derive from. A test calls Build first, which writes the
 * stored settings, opens the scene and fills the properties from inside the opening callback, runs
 * one frame and then shows the controls. After that the test works through the properties and
 * drives the on-screen controls with the pointer helpers, which turn a control into a screen
 * point, press or release there and step the host so that the input is processed. The scene's
 * parts are tied together by shared objects, such as the one car that the gameplay manager also
 * holds as its player.
 */
using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Driving;

/// <summary>
/// A small game scene: the level catalogue on level position 1, a gameplay manager with three spawn
/// points, a floating car tagged "Player" (no ground, no gravity, so it stands still until pushed),
/// the on-screen controls on a canvas, and the main camera with its follow controller, animation
/// controller, radial blur and the driving component.
/// </summary>
public abstract class DrivingScene : GameFixture
{
    /// <summary>
    /// Zero-based, so this is the middle one of the three levels that Build creates. It is both the
    /// selected index and the stored progress for the classic mode, and the two must agree with the
    /// size of the level and spawn lists.
    /// </summary>
    public const int LevelPosition = 1;

    public static readonly Vector3 CarStart = new(3, 0, 0);

    /// <summary>
    /// Null until Build has run, like the other properties that it fills; the null-forgiving
    /// initialiser only quiets the compiler.
    /// </summary>
    public TQVehicleControl Control { get; private set; } = null!;

    public VehicleController Car { get; private set; } = null!;

    public Rigidbody Body => Car.Body!;

    public ZKGameplayManager Game { get; private set; } = null!;

    public Camera MainCamera { get; private set; } = null!;

    public Animator CameraAnimator { get; private set; } = null!;

    public VehicleCameraController Follow { get; private set; } = null!;

    public RadialBlur Blur { get; private set; } = null!;

    public SceneObject NosEffect { get; private set; } = null!;

    public SteeringWheel Wheel { get; private set; } = null!;

    public Image Gauge { get; private set; } = null!;

    /// <summary>
    /// Created with the fixture, not by Build, and kept as separate instances so that a test can
    /// tell by reference which of the two is on show.
    /// </summary>
    public Sprite Engaged { get; } = new(new Texture(4, 4, "engaged"));

    public Sprite Released { get; } = new(new Texture(4, 4, "released"));

    /// <summary>Builds the scene with <paramref name="type"/> stored as the control type and runs its first frame.</summary>
    protected void Build(ControlType type = ControlType.Arrows, Action<Scene, SceneObject, Canvas>? onCamera = null)
    {
        // Both settings go into the store before the scene opens, so components that read them
        // while starting find them there.
        Store.SetInt("VC_CONTROL_TYPE", (int)type);
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", LevelPosition);
        Open(s =>
        {
            var levels = Enumerable.Range(0, 3).Select(i => new Level { index = i, totalTime = 60, totalLives = 3 }).ToList();
            s.Create("Managers").AddComponent(new ZKLevelManager { levels = levels, _selectedLevelIndex = LevelPosition });

            Car = VehicleBuilder.Create(s, VehiclePresets.Hatchback, CarStart, 30f, new VehicleBuildOptions { Tag = "Player" });
            // There is no ground under the car, so with gravity on it would fall away from
            // CarStart during the first frames.
            Car.Body!.UseGravity = false;
            // Created inactive and under the name constant of the control class, so a test can see
            // it being switched on.
            NosEffect = Car.SceneObject.CreateChild(TQVehicleControl.NosEffectName, active: false);

            var hud = s.CreateCanvas("HUD");
            // The order of the sprites matters: index 0 is the engaged picture and index 1 the
            // released one.
            Control = new TQVehicleControl { nitroSpeed = 15f, handbrake_sprites = new[] { Engaged, Released } };
            Control.steerLeftArrow = Trigger(hud, "Left", new Vector2(150, 150));
            Control.steerRightArrow = Trigger(hud, "Right", new Vector2(400, 150));
            Control.raceButton = Trigger(hud, "Race", new Vector2(1770, 150));
            Control.breakButton = Trigger(hud, "Brake", new Vector2(1520, 150));
            Control.handBreakButton = Trigger(hud, "Handbrake", new Vector2(1520, 400));
            // The handbrake picture is the Image on the button itself, which is there because
            // Trigger adds one to the object it makes.
            Control.handbrake = Control.handBreakButton.GetComponent<Image>();
            Control.resetButton = Trigger(hud, "Reset", new Vector2(150, 930));
            Control.nosButton = Trigger(hud, "Nos", new Vector2(1770, 400));
            // The gauge hangs under the nitro button with the control class's own name constant;
            // renaming or moving it would break a lookup by that name.
            Gauge = Control.nosButton.GetComponent<RectTransform>()!.CreateChild(TQVehicleControl.NosGaugeName).AddImage();
            var wheel = hud.CreateChild("Wheel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
            Wheel = wheel.SceneObject.AddComponent(new SteeringWheel { UI_Element = wheel.AddImage() });
            Control.steeringWheel = Wheel;

            Game = s.Create("Gameplay").AddComponent<ZKGameplayManager>();
            // One entry for each level, with spawns at x = 0, 10 and 20, so LevelPosition 1
            // belongs to (10, 0, 5). No spawn coincides with CarStart, which lets a test tell a
            // respawned car from one that never moved.
            Game.levelData = Enumerable.Range(0, 3).Select(i =>
            {
                var spawn = s.Create($"Spawn{i}");
                spawn.Transform.SetPositionAndRotation(new Vector3(i * 10, 0, 5), Transform.FromEuler(0, 90, 0));
                return new GameplayLevelData { playerSpawn = spawn };
            }).ToArray();
            Game.playerCars = new[] { VehicleBuilder.Template("Car", VehiclePresets.Hatchback, new VehicleBuildOptions { Tag = "Player" }) };
            // The manager is handed the car that already stands in the scene, so Car and the
            // game's player are the same object.
            Game.instantiatedPlayer = Car.SceneObject;

            var cameraObject = s.Create("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            MainCamera = cameraObject.AddComponent<Camera>();
            Follow = cameraObject.AddComponent<VehicleCameraController>();
            var controller = new AnimatorController("Fly-through");
            controller.AddInteger("level");
            controller.AddState("Fly");
            CameraAnimator = cameraObject.AddComponent(new Animator { Controller = controller });
            Blur = cameraObject.AddComponent<RadialBlur>();
            // Added after its buttons, wheel and sprites are assigned and after the camera, follow
            // controller, animator and blur are on the same object, so they are in place however
            // early the component looks for them.
            cameraObject.AddComponent(Control);
            // Runs while the scene is still being opened, before the first frame, so whatever a
            // test adds here takes part from that frame on.
            onCamera?.Invoke(s, cameraObject, hud);
        });
        Host.Step();

        // The level starts with the controls hidden until its fly-through ends; these tests drive with them shown.
        Control.showControls();
    }

    /// <summary>The centre of a control on the screen.</summary>
    public static Vector2 ScreenCentre(Component control)
    {
        // Bounds that start at 50 and are 200 wide give 50 + 100 = 150. The control must sit on an
        // object with a RectTransform, or this throws.
        var bounds = control.GetComponent<RectTransform>()!.ScreenBounds;
        return new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f));
    }

    /// <summary>Presses the pointer on a control (the press frame runs).</summary>
    protected void PointerDownOn(Component control)
    {
        Host.Input.MovePointer(ScreenCentre(control));
        Host.Input.PointerDown();
        Host.Step();
    }

    /// <summary>
    /// Releases wherever the pointer was last moved to, then runs the frame that handles the
    /// release.
    /// </summary>
    protected void PointerUp()
    {
        Host.Input.PointerUp();
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release, so the two are not merged into
    /// a single frame.
    /// </summary>
    protected void Tap(Component control)
    {
        PointerDownOn(control);
        PointerUp();
    }

    private static EventTrigger Trigger(Canvas hud, string name, Vector2 position)
    {
        var rt = hud.CreateChild(name).Place(Vector2.Zero, position, new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        rt.AddImage();
        return rt.SceneObject.AddComponent<EventTrigger>();
    }
}
