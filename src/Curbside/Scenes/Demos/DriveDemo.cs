using System.Globalization;
using System.Numerics;
using Curbside.Hosting;
using Curbside.Platform.Audio;
using Curbside.Platform.Content;
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;

namespace Curbside.Scenes.Demos;

/// <summary>
/// The driving test track (<c>--demo drive</c>): a long asphalt straight with a cone slalom, kerbs, a
/// kicker ramp and a 0.2 m concrete wall at its end, and beside the start a car park with a free bay
/// between two parked cars. Keys: W/S throttle and brake/reverse, A/D steer, Space handbrake, Left
/// Shift nitro, R reset, C camera view, 1–4 the hatchback, sports car, SUV and truck, T a scripted tour
/// (which also starts by itself when the game is run with <c>--autoplay</c>; with <c>--shots DIR</c> too, it
/// saves a picture of the car rolling in the slalom and one of it pitching under the hard stop, from the
/// chase view, then quits).
/// </summary>
internal static class DriveDemo
{
    public const string Name = "drive";

    public static readonly Vector3 Start = new(0, 0, 0);

    /// <summary>Where the track's straight ends in a 0.2 m thick wall (its near face).</summary>
    public const float WallZ = 250f;

    public const float RampZ = 150f;

    /// <summary>The free parking bay's centre (between two parked cars), facing +Z.</summary>
    public static readonly Vector3 FreeBay = new(-26f, 0, 22f);

    public static void Build(Scene scene)
    {
        // Thinner fog than the levels': the straight runs 250 m from the start.
        OutdoorDaylight.Build(scene, fogDensity: 0.0045f, sunEuler: new Vector3(50, -35, 0));

        var track = new Track(scene);
        track.Ground();
        track.Straight();
        track.Slalom();
        track.Kerbs();
        track.Ramp();
        track.Wall();
        track.CarPark();

        var driver = scene.Create("Driver").AddComponent<DriveDemoDriver>();
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClipPlane = 600;
        camera.AddComponent<AudioListener>();
        var follow = camera.AddComponent(new VehicleCameraController { TargetProvider = driver.PlayerTransform });
        driver.Camera = follow;
        driver.Tour = Environment.GetCommandLineArgs().Contains("--autoplay", StringComparer.Ordinal);
        driver.ShotsFolder = driver.Tour ? GameRuntime.Launch?.ShotsFolder : null;
    }

    /// <summary>The static pieces of the track.</summary>
    private sealed class Track
    {
        private readonly Scene _scene;
        private readonly ContentCache _cache;
        private readonly Material _concrete;

        public Track(Scene scene)
        {
            _scene = scene;
            _cache = scene.Engine.Content;
            _concrete = new Material("Concrete", Color.White) { MainTexture = ContentKit.Concrete(_cache) };
        }

        public void Ground()
        {
            var grass = new Material("Grass", Color.White) { MainTexture = ContentKit.Grass(_cache), TextureScale = new Vector2(60, 60) };
            Visual("Grass", Shapes.Plane(900, 900), grass, new Vector3(0, -0.02f, 100));
            var ground = _scene.Create("Ground collider");
            ground.Transform.Position = new Vector3(0, -0.5f, 100);
            ground.AddComponent(new BoxCollider { Size = new Vector3(900, 1, 900) });
        }

        public void Straight()
        {
            var asphalt = new Material("Asphalt", Color.White) { MainTexture = ContentKit.Asphalt(_cache), TextureScale = new Vector2(10, 40), Smoothness = 0.1f };
            Visual("Run-off", ContentKit.Plane(_cache, 26, 300), asphalt, new Vector3(0, 0.002f, 115));
            var road = new Material("Road", Color.White) { MainTexture = ContentKit.RoadWithMarkings(_cache), Smoothness = 0.1f };
            Visual("Road", ContentKit.RoadStraight(_cache, 280, 12, 2), road, new Vector3(0, 0.006f, -20));

            // Jersey barriers line the fast end of the straight.
            var barrier = ContentKit.Barrier(_cache, 3f);
            for (var z = 166f; z < WallZ - 2; z += 3.1f)
            {
                foreach (var x in new[] { -9.5f, 9.5f })
                {
                    Visual("Barrier", barrier, _concrete, new Vector3(x, 0, z), 90);
                    Solid("Barrier collider", new Vector3(x, 0.4f, z), new Vector3(0.6f, 0.81f, 3f));
                }
            }
        }

        /// <summary>Five loose cones down the middle of the road: weave through or knock them flying.</summary>
        public void Slalom()
        {
            var cone = new Material("Cone", Color.FromHex("#ff6a1a")) { Smoothness = 0.3f };
            var band = new Material("Cone band", Color.FromHex("#f4f4f0")) { Smoothness = 0.3f };
            var mesh = ContentKit.TrafficCone(_cache, 0.7f);
            for (var i = 0; i < 5; i++)
            {
                var obj = _scene.Create("Cone");
                obj.Transform.Position = new Vector3(0, 0, 40 + (i * 12));
                obj.AddComponent<MeshFilter>().SharedMesh = mesh;
                obj.AddComponent<MeshRenderer>().SharedMaterials = [cone, band];
                obj.AddComponent(new BoxCollider { Center = new Vector3(0, 0.33f, 0), Size = new Vector3(0.34f, 0.66f, 0.34f) });
                obj.AddComponent(new Rigidbody { Mass = 3f });
            }
        }

        /// <summary>Red and white kerbs, 0.12 m high, on both edges of the road from 100 to 130 m.</summary>
        public void Kerbs()
        {
            var red = new Material("Kerb red", Color.FromHex("#d22b2b")) { Smoothness = 0.25f };
            var white = new Material("Kerb white", Color.FromHex("#f1efe9")) { Smoothness = 0.25f };
            var block = ContentKit.BevelledBox(_cache, new Vector3(0.6f, 0.12f, 1f), 0.03f);
            foreach (var x in new[] { -6.3f, 6.3f })
            {
                for (var i = 0; i < 30; i++)
                {
                    Visual("Kerb", block, i % 2 == 0 ? red : white, new Vector3(x, 0.06f, 100.5f + i));
                }

                Solid("Kerb collider", new Vector3(x, 0.06f, 115f), new Vector3(0.6f, 0.12f, 30f));
            }
        }

        /// <summary>A 14° kicker, 5 m wide and 6 m long, rising to 1.5 m.</summary>
        public void Ramp()
        {
            const float Width = 5f;
            const float Length = 6f;
            const float Height = 1.5f;
            var paint = new Material("Ramp", Color.FromHex("#e0b030")) { Smoothness = 0.3f };
            Visual("Ramp", ContentKit.Ramp(_cache, Width, Length, Height), paint, new Vector3(0, 0, RampZ));
            var angle = MathF.Atan(Height / Length);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
            var normal = Vector3.Transform(Vector3.UnitY, tilt);
            var top = new Vector3(0, Height / 2f, RampZ);
            var slab = _scene.Create("Ramp collider");
            slab.Transform.SetPositionAndRotation(top - (normal * 0.5f), tilt);
            slab.AddComponent(new BoxCollider { Size = new Vector3(Width, 1f, MathF.Sqrt((Length * Length) + (Height * Height))) });
        }

        /// <summary>The 0.2 m thick concrete wall across the end of the straight.</summary>
        public void Wall()
        {
            var size = new Vector3(16f, 1.2f, 0.2f);
            var centre = new Vector3(0, 0.6f, WallZ + 0.1f);
            Visual("Wall", ContentKit.Box(_cache, size), _concrete, centre);
            Solid("Wall collider", centre, size);
        }

        /// <summary>An asphalt car park left of the start: six bays, two parked cars, the free bay between them.</summary>
        public void CarPark()
        {
            var asphalt = new Material("Car park", Color.White) { MainTexture = ContentKit.Asphalt(_cache, seed: 3), TextureScale = new Vector2(6, 6), Smoothness = 0.1f };
            Visual("Car park", ContentKit.Plane(_cache, 26, 34), asphalt, new Vector3(-26, 0.003f, 12));
            var paint = new Material("Bay paint", Textures.PaintWhite, MaterialKind.Unlit);
            var target = new Material("Free bay", Textures.PaintYellow, MaterialKind.Unlit);
            var bay = ContentKit.ParkingBay(_cache, 2.8f, 5.4f, 0.12f);
            var stop = new Material("Wheel stop", Color.FromHex("#c9c5bb")) { Smoothness = 0.2f };
            for (var i = -2; i <= 3; i++)
            {
                var x = FreeBay.X + (i * 2.8f);
                Visual("Bay", bay, i == 0 ? target : paint, new Vector3(x, 0.012f, FreeBay.Z));
                // A low wheel stop at the head of each bay.
                Visual("Wheel stop", ContentKit.BevelledBox(_cache, new Vector3(1.6f, 0.12f, 0.22f), 0.03f), stop, new Vector3(x, 0.06f, FreeBay.Z + 2.35f));
                Solid("Wheel stop collider", new Vector3(x, 0.06f, FreeBay.Z + 2.35f), new Vector3(1.6f, 0.12f, 0.22f));
            }

            var grey = Color.FromHex("#8a9096");
            VehicleBuilder.Create(_scene, VehiclePresets.Suv, FreeBay + new Vector3(-2.8f, 0, 0), 0, new VehicleBuildOptions { Audio = false, Paint = grey });
            VehicleBuilder.Create(_scene, VehiclePresets.Hatchback, FreeBay + new Vector3(2.8f, 0, 0), 0, new VehicleBuildOptions { Audio = false, Paint = Color.FromHex("#f0f0ea") });
        }

        private void Visual(string name, Mesh mesh, Material material, Vector3 position, float yaw = 0)
        {
            var obj = _scene.Create(name);
            obj.Transform.Position = position;
            obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
            obj.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.IsStatic = true;
        }

        private void Solid(string name, Vector3 centre, Vector3 size)
        {
            var obj = _scene.Create(name);
            obj.Transform.Position = centre;
            obj.AddComponent(new BoxCollider { Size = size });
        }
    }
}

/// <summary>
/// Drives the demo's car from the keyboard (or the scripted tour), swaps presets and shows a small HUD.
/// </summary>
internal sealed class DriveDemoDriver : GuiBehaviour
{
    private const float NitroAcceleration = 9f;
    private const int ResetFrames = 60;

    private static readonly GuiStyle HudStyle = new() { FontSize = 18, Background = new Color(0, 0, 0, 0.45f), WordWrap = false };
    private static readonly GuiStyle HelpStyle = new() { FontSize = 14, Background = new Color(0, 0, 0, 0.35f), WordWrap = false };

    private int _preset;
    private int _resetTimer;
    private float _tourTime;
    private float _stopped;
    private string _hud = string.Empty;
    private float _hudSpeed = float.NaN;
    private int _hudGear;
    private int _hudView = -1;
    private readonly string[] _tyres = new string[4];
    private double _nextTyres;
    private int _shots;
    private float _deepestPitch;
    private float _brakingFor;

    public VehicleController? Car { get; private set; }

    public VehicleCameraController? Camera { get; set; }

    /// <summary>Runs the scripted tour instead of reading the keys.</summary>
    public bool Tour { get; set; }

    /// <summary>Where the tour saves its two pictures (roll in the slalom, pitch under braking); none, none are taken.</summary>
    public string? ShotsFolder { get; set; }

    public string PresetName => VehiclePresets.All[_preset].Name;

    public Transform? PlayerTransform() => Car?.Transform;

    /// <summary>Replaces the car with preset <paramref name="index"/> (0–3) where the old one stood.</summary>
    public void Select(int index)
    {
        var position = DriveDemo.Start;
        var yaw = 0f;
        if (Car is { IsAlive: true } old)
        {
            position = old.Transform.Position;
            var f = old.Transform.Forward;
            yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
            Destroy(old.SceneObject);
        }

        _preset = Math.Clamp(index, 0, VehiclePresets.All.Count - 1);
        Car = VehicleBuilder.Create(SceneObject.Scene, VehiclePresets.All[_preset], position, yaw, new VehicleBuildOptions { Tag = "Player" });
        Car.ResetVehicle();
        if (Camera is not null)
        {
            Camera.Target = Car.Transform;
            Camera.ResetCamera = true;
        }
    }

    protected override void Awake() => Select(0);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.T))
        {
            Tour = !Tour;
            _tourTime = 0;
            _stopped = 0;
        }

        for (var i = 0; i < VehiclePresets.All.Count; i++)
        {
            if (input.GetKeyDown(Key.Digit1 + i))
            {
                Select(i);
            }
        }

        if (input.GetKeyDown(Key.C))
        {
            Camera?.NextView();
        }

        var car = Car;
        if (car is null || !car.IsAlive)
        {
            return;
        }

        if (Tour)
        {
            Drive(car, TourStep(car));
            Shots(car);
            return;
        }

        // Keys as the game reads them: W and S held together give -1, A and D together give 1.
        var throttle = input.GetKey(Key.W) ? 1f : 0f;
        throttle = input.GetKey(Key.S) ? -1f : throttle;
        var steer = input.GetKey(Key.A) ? -1f : 0f;
        steer = input.GetKey(Key.D) ? 1f : steer;
        var reset = false;
        if (_resetTimer > 0)
        {
            _resetTimer--;
        }
        else if (input.GetKey(Key.R))
        {
            reset = true;
            _resetTimer = ResetFrames;
        }

        Drive(car, new Controls(throttle, steer, input.GetKey(Key.Space), input.GetKey(Key.LeftShift), reset));
    }

    protected override void OnGUI()
    {
        var car = Car;
        if (car is null)
        {
            return;
        }

        // The HUD text changes only when what it shows does (no string per frame).
        var speed = MathF.Round(MathF.Abs(car.SpeedKmh));
        var view = Camera?.FollowViewIndex ?? 0;
        if (speed != _hudSpeed || car.Gear != _hudGear || view != _hudView)
        {
            _hudSpeed = speed;
            _hudGear = car.Gear;
            _hudView = view;
            var gear = car.Gear < 0 ? "R" : car.Gear.ToString(CultureInfo.InvariantCulture);
            _hud = string.Create(CultureInfo.InvariantCulture, $"{PresetName}   {speed:0} km/h   gear {gear}   view: {Camera?.CurrentView?.Name}");
        }

        Gui.Box(new RectangleF(12, 12, 470, 30), _hud, HudStyle);
        Tyres(car);
        Gui.Box(new RectangleF(12, 46, 640, 24), "W/S drive, brake, reverse   A/D steer   Space handbrake   Shift nitro   R reset   C camera   1-4 car   T tour", HelpStyle);
    }

    /// <summary>
    /// The tour's pictures: one once the body leans 2.5° in the slalom, one at the deepest dip of the nose
    /// (past 1.5°) under the hard stop; the run ends when the window has saved the second.
    /// </summary>
    private void Shots(VehicleController car)
    {
        if (ShotsFolder is not { } folder)
        {
            return;
        }

        var rotation = car.Transform.Rotation;
        var roll = MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitX, rotation).Y, -1f, 1f)) * (180f / MathF.PI);
        var pitch = MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitZ, rotation).Y, -1f, 1f)) * (180f / MathF.PI);
        var screen = Engine.Screen;
        if (_shots == 0 && MathF.Abs(roll) > 2.5f && car.GroundedWheelCount == 4)
        {
            _shots = 1;
            screen.RequestScreenshot(Path.Combine(folder, "drive-roll.png"));
        }
        else if (_shots == 1 && car.ThrottleInput < 0 && car.Speed > 3f && car.GroundedWheelCount == 4 && screen.PendingScreenshot is null)
        {
            // At the deepest dip of the stop itself (not what is left of a landing): from a third of a
            // second into the braking, once the nose, down past 1.5°, starts to come back up.
            _brakingFor += Engine.Time.DeltaTime;
            if (_brakingFor < 0.35f)
            {
                return;
            }

            _deepestPitch = MathF.Min(_deepestPitch, pitch);
            if (_deepestPitch < -1.5f && pitch > _deepestPitch + 0.05f)
            {
                _shots = 2;
                screen.RequestScreenshot(Path.Combine(folder, "drive-pitch.png"));
            }
        }
        else if (_shots == 2 && screen.PendingScreenshot is null)
        {
            Engine.Application.Quit();
        }
    }

    /// <summary>
    /// Each wheel's load, slip angle and slip ratio in a small table at the bottom left, laid out as the
    /// wheels stand (front pair on top). The text is remade ten times a second, which is as fast as it can be read.
    /// </summary>
    private void Tyres(VehicleController car)
    {
        var wheels = car.Wheels;
        var now = Engine.Time.UnscaledTime;
        if (now >= _nextTyres)
        {
            _nextTyres = now + 0.1;
            for (var i = 0; i < _tyres.Length; i++)
            {
                if (i >= wheels.Count)
                {
                    _tyres[i] = string.Empty;
                    continue;
                }

                var w = wheels[i];
                var state = w.IsLocked ? " locked" : w.IsSpinning ? " spin" : string.Empty;
                _tyres[i] = string.Create(CultureInfo.InvariantCulture, $"{w.Name.Replace("Wheel ", string.Empty, StringComparison.Ordinal)}  {w.Load / 1000f:0.0} kN  slip {Signed(w.SlipAngle, 1)}°  ratio {Signed(w.SlipRatio, 2)}{state}");
            }
        }

        var height = Engine.Screen.Height;
        for (var i = 0; i < _tyres.Length; i++)
        {
            var x = 12 + ((i % 2) * 300);
            var y = height - 70 + ((i / 2) * 28);
            Gui.Box(new RectangleF(x, y, 292, 24), _tyres[i], HelpStyle);
        }
    }

    /// <summary>A value with its sign, rounded to <paramref name="digits"/> places (no "-0").</summary>
    private static string Signed(float value, int digits)
    {
        var rounded = MathF.Round(value, digits);
        var text = MathF.Abs(rounded).ToString(digits == 1 ? "0.0" : "0.00", CultureInfo.InvariantCulture);
        return (rounded < 0 ? "-" : "+") + text;
    }

    private void Drive(VehicleController car, Controls c)
    {
        car.ThrottleInput = c.Throttle;
        car.SteerInput = c.Steer;
        car.HandbrakeInput = c.Handbrake ? 1f : 0f;
        if (c.Reset)
        {
            car.ResetVehicle();
        }

        if (c.Nitro && car.Body is { } body)
        {
            // As the game's nitro does: an acceleration along the car, added once per rendered frame.
            body.AddForce(car.Transform.Forward * NitroAcceleration, ForceMode.Acceleration);
        }
    }

    /// <summary>
    /// The tour: pull away and weave the slalom, take the kicker with nitro, brake hard before the wall,
    /// then reverse a little. It changes views on the way (far chase, hood, then top-down once stopped).
    /// </summary>
    private Controls TourStep(VehicleController car)
    {
        _tourTime += Engine.Time.DeltaTime;
        var t = _tourTime;
        var p = car.Transform.Position;
        if (Camera is not null && ShotsFolder is null)
        {
            Camera.FollowViewIndex = t is >= 13f and < 16f ? 1 : t is >= 19f and < 21f ? 3 : _stopped > 0 && t > _stopped + 1f ? 2 : 0;
        }

        if (t < 1f)
        {
            return default;
        }

        if (_stopped > 0)
        {
            // Stopped before the wall: reverse gently for two seconds, then wait.
            return new Controls(t < _stopped + 3f && t > _stopped + 1f ? -1f : 0f, 0f, false, false, false);
        }

        // Into the slalom at 36 km/h: faster, the tyres' slip lets the car run wide onto the cones.
        if (p.Z < 34f)
        {
            return new Controls(car.SpeedKmh < 36 ? 1f : 0f, Steer(car, 0f), false, false, false);
        }

        if (p.Z < 96f)
        {
            // Weave: pass each cone (every 12 m from 40 m) on alternate sides.
            var phase = (p.Z + 4f - 34f) / 12f;
            var lane = MathF.Sin(phase * MathF.PI) * 3.2f;
            return new Controls(car.SpeedKmh < 36 ? 1f : 0f, Steer(car, lane), false, false, false);
        }

        // Full speed (nitro up to the kicker) until the wall is a stopping distance and a margin away.
        var v = MathF.Max(car.Speed, 0f);
        var stopping = (v * v / (2f * 7.5f)) + 12f;
        if (p.Z + stopping < DriveDemo.WallZ && p.Z > 96f && car.Speed > -0.1f && t < 60f)
        {
            var nitro = p.Z > DriveDemo.RampZ - 45f && p.Z < DriveDemo.RampZ;
            return new Controls(1f, Steer(car, 0f), false, nitro, false);
        }

        if (car.Speed > 0.3f)
        {
            return new Controls(-1f, Steer(car, 0f), false, false, false);
        }

        _stopped = t;
        return default;
    }

    /// <summary>Steering toward the lane at <paramref name="x"/>, a little ahead.</summary>
    private static float Steer(VehicleController car, float x)
    {
        var t = car.Transform;
        var aim = new Vector3(x, 0, t.Position.Z + 9f) - t.Position;
        var f = t.Forward;
        var cross = (f.Z * aim.X) - (f.X * aim.Z);
        var angle = MathF.Atan2(cross, Vector3.Dot(new Vector3(f.X, 0, f.Z), new Vector3(aim.X, 0, aim.Z)));
        return Math.Clamp(angle * 2.5f, -1f, 1f);
    }

    private readonly record struct Controls(float Throttle, float Steer, bool Handbrake, bool Nitro, bool Reset);
}
