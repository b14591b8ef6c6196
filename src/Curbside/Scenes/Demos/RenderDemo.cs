/*
 * Assembles one fixed outdoor view in a given scene, entirely from code and without reading input.
 * Build is the entry point: it sets up camera, daylight and ground surfaces, then calls a builder
 * each for cars, props, gate and barrel. Those builders rely on Static for objects placed in world
 * space and on Part for children placed relative to a parent. Apart from the ground plane, meshes
 * come through the engine's content cache, while materials are created afresh in each builder.
 * Once Build has returned, what moves or sounds is driven by the components it left behind: the
 * gate's looping clip, which also calls GateCounter, the particle systems and the music source.
 */
using System.Numerics;
using Curbside.Platform.Animation;
using Curbside.Platform.Audio;
using Curbside.Platform.Audio.Synth;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Particles;
using Curbside.Platform.Scenes;

namespace Curbside.Scenes.Demos;

/// <summary>
/// The look-development scene (<c>--demo render</c>): a car park by a road under a low sun, with a
/// small car, crates, bollards, cones and barriers, a boom gate worked by an animation clip whose event
/// counts its lifts, a burning barrel, fog and sky, and a looping synthesised tune.
/// </summary>
internal static class RenderDemo
{
    public const string Name = "render";

    /// <summary>Where the demo's car stands, for tests that look for it on screen.</summary>
    public static readonly Vector3 CarPosition = new(1.5f, 0, 4);

    /// <summary>
    /// Degrees about the vertical axis. The red car is turned by this much against the bays, while
    /// the blue one is built with 0 and stands square to them.
    /// </summary>
    public const float CarYaw = 18f;

    public static readonly Vector3 CameraPosition = new(-9.5f, 5.2f, -9.5f);

    /// <summary>
    /// Lies 11 along X, 14 along Z and 4.6 below the camera, about 18.4 away, close to the red car
    /// at (1.5, 0, 4). Move the car and this point together to keep it in the middle of the view.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(1.5f, 0.6f, 4.5f);

    public const float CameraFieldOfView = 50;

    /// <summary>The sun comes from the right and behind the camera, so shadows fall to the left, in view.</summary>
    public static readonly Vector3 SunEuler = new(45, -60, 0);

    /// <summary>A lone 1 m crate standing on the car park; tests look at its shadow.</summary>
    public static readonly Vector3 LoneCrate = new(-1.2f, 0.5f, -0.6f);

    /// <summary>
    /// Adds a full set of objects on each call without looking for earlier ones, so a second call
    /// on the same scene would double everything, including the camera and the listener.
    /// </summary>
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var cache = engine.Content;
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        // The direction is worked out from where the camera stands, so the position has to be set
        // first.
        camera.Transform.LookAt(CameraTarget);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.FarClipPlane = 400;
        camera.AddComponent<RadialBlur>();
        camera.AddComponent<AudioListener>();

        // Thicker fog than the levels': the demo is one small car park seen from close by.
        OutdoorDaylight.Build(scene, fogDensity: 0.011f, SunEuler);

        var grass = new Material("Grass", Color.White) { MainTexture = ContentKit.Grass(cache), TextureScale = new Vector2(40, 40) };
        var asphalt = new Material("Asphalt", Color.White) { MainTexture = ContentKit.Asphalt(cache), TextureScale = new Vector2(6, 6), Smoothness = 0.1f };
        var road = new Material("Road", Color.White) { MainTexture = ContentKit.RoadWithMarkings(cache), Smoothness = 0.1f };
        var paint = new Material("Bay paint", Textures.PaintWhite, MaterialKind.Unlit);

        // The flat surfaces are stacked by small heights so that no two share a plane and flicker
        // where they overlap: grass at -0.02, asphalt at 0, road at 0.005 and bay paint at 0.01. A
        // new surface needs a height of its own.
        Static(scene, "Ground", Shapes.Plane(400, 400, 1, 1), grass, new Vector3(0, -0.02f, 0));
        Static(scene, "Car park", ContentKit.Plane(cache, 24, 18), asphalt, new Vector3(2, 0, 4));
        Static(scene, "Road", ContentKit.RoadStraight(cache, 300, 8), road, new Vector3(-14, 0.005f, 0));
        // The step of 2.6 equals the bay width, so neighbouring bays meet without a gap: their
        // centres fall at x = -3.2, -0.6, 2.0, 4.6 and 7.2.
        for (var i = 0; i < 5; i++)
        {
            Static(scene, $"Bay {i}", ContentKit.ParkingBay(cache, 2.6f, 5.2f, 0.12f), paint, new Vector3(-3.2f + (i * 2.6f), 0.01f, 8.5f));
        }

        BuildCar(scene, CarPosition, CarYaw, Color.FromHex("#d8342c"));
        // Half a metre off the centre of the last bay (7.2, 8.5), so this car reads as parked in
        // it.
        BuildCar(scene, new Vector3(6.7f, 0, 8.4f), 0f, Color.FromHex("#2e6fd8"));
        BuildProps(scene);
        BuildBoomGate(scene, new Vector3(-8.2f, 0, 3.2f));
        BuildFireBarrel(scene, new Vector3(-4.8f, 0, 6.5f));

        var music = scene.Create("Music").AddComponent<AudioSource>();
        // The tune is synthesised by DemoTune only when the cache has no entry under this key, so
        // a changed tune needs a new key or an emptied cache to be heard.
        music.Clip = cache.GetOrCreate("demo:tune", DemoTune);
        music.Loop = true;
        music.Volume = 0.5f;
    }

    /// <summary>
    /// Creates a root object in world space, turned only about the vertical axis, and marks its
    /// renderer as static. That suits things that stay put; a caller that wants the object treated
    /// as movable has to clear the flag itself, as the boom gate does.
    /// </summary>
    private static SceneObject Static(Scene scene, string name, Mesh mesh, Material material, Vector3 position, float yaw = 0)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
        return obj;
    }

    /// <summary>
    /// Creates a child whose position is relative to the parent, so it follows when the parent
    /// moves or turns. The renderer is not marked static, and the materials are handed over in the
    /// order given, which has to suit the parts of the mesh.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, params Material[] materials)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return obj;
    }

    /// <summary>A small hatchback from bevelled boxes and kit wheels.</summary>
    private static void BuildCar(Scene scene, Vector3 position, float yaw, Color colour)
    {
        var cache = scene.Engine.Content;
        // Each call makes its own materials, so the two cars share meshes through the cache but
        // can differ in colour.
        var body = new Material("Paint", colour) { Smoothness = 0.7f };
        var glass = new Material("Glass", new Color(0.16f, 0.22f, 0.30f, 0.82f), MaterialKind.Transparent) { Smoothness = 0.9f };
        var trim = new Material("Trim", new Color(0.12f, 0.12f, 0.13f)) { Smoothness = 0.3f };
        var tyre = new Material("Tyre", new Color(0.09f, 0.09f, 0.10f)) { Smoothness = 0.05f };
        var rim = new Material("Rim", new Color(0.78f, 0.79f, 0.80f)) { Smoothness = 0.8f };
        var lamp = new Material("Lamp", new Color(1f, 0.95f, 0.8f), MaterialKind.Unlit) { Emission = new Color(1f, 0.95f, 0.8f) };
        var tail = new Material("Tail lamp", new Color(0.8f, 0.05f, 0.05f), MaterialKind.Unlit) { Emission = new Color(0.8f, 0.05f, 0.05f) };

        var car = scene.Create("Car");
        car.Transform.Position = position;
        car.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // The boxes overlap a little so that no slit shows between them. The body spans heights
        // 0.31 to 0.93, the cabin 0.905 to 1.455 and the roof 1.44 to 1.52; changing one height
        // means checking its neighbours.
        Part(car, "Body", ContentKit.BevelledBox(cache, new Vector3(1.75f, 0.62f, 4.0f), 0.08f), new Vector3(0, 0.62f, 0), body);
        Part(car, "Cabin", ContentKit.BevelledBox(cache, new Vector3(1.55f, 0.55f, 2.1f), 0.12f), new Vector3(0, 1.18f, -0.35f), glass);
        Part(car, "Roof", ContentKit.BevelledBox(cache, new Vector3(1.5f, 0.08f, 1.8f), 0.03f), new Vector3(0, 1.48f, -0.4f), body);
        Part(car, "Bumper front", ContentKit.BevelledBox(cache, new Vector3(1.8f, 0.22f, 0.2f), 0.05f), new Vector3(0, 0.42f, 2.02f), trim);
        Part(car, "Bumper rear", ContentKit.BevelledBox(cache, new Vector3(1.8f, 0.22f, 0.2f), 0.05f), new Vector3(0, 0.42f, -2.02f), trim);
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            // The body's front face is at z = 2.0. A lamp 0.05 deep centred at 2.01 reaches 2.035,
            // so it stands proud of the paint instead of being buried in it; the tail lamps mirror
            // this at the rear.
            Part(car, "Head lamp", ContentKit.Box(cache, new Vector3(0.34f, 0.12f, 0.05f)), new Vector3(x, 0.72f, 2.01f), lamp);
            Part(car, "Tail lamp", ContentKit.Box(cache, new Vector3(0.30f, 0.12f, 0.05f)), new Vector3(x, 0.76f, -2.01f), tail);
        }

        var wheel = ContentKit.Wheel(cache, 0.32f, 0.24f, 20);
        foreach (var (x, z) in new[] { (-0.78f, 1.3f), (0.78f, 1.3f), (-0.78f, -1.25f), (0.78f, -1.25f) })
        {
            // The centre height repeats the 0.32 given to the wheel mesh, which puts the bottom of
            // the tyre at y = 0. Change both together.
            var w = Part(car, "Wheel", wheel, new Vector3(x, 0.32f, z), tyre, rim);
            if (x < 0)
            {
                // All four wheels share one mesh, so those at negative x get a half turn to show
                // the same outer face away from the car.
                w.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            }
        }
    }

    private static void BuildProps(Scene scene)
    {
        var cache = scene.Engine.Content;
        var crate = new Material("Crate", Color.FromHex("#c9955a")) { Smoothness = 0.15f };
        var crateDark = new Material("Crate dark", Color.FromHex("#8e6a44")) { Smoothness = 0.15f };
        var bollard = new Material("Bollard", Color.FromHex("#f2c230")) { Smoothness = 0.4f };
        var concrete = new Material("Concrete", Color.White) { MainTexture = ContentKit.Concrete(cache) };
        var cone = new Material("Cone", Color.FromHex("#ff6a1a")) { Smoothness = 0.3f };
        var coneBand = new Material("Cone band", Color.FromHex("#f4f4f0")) { Smoothness = 0.3f };

        var box = ContentKit.BevelledBox(cache, new Vector3(1, 1, 1), 0.05f);
        // A unit crate is centred on its origin, so 0.5 rests it on the ground and 1.5 on top of
        // another. The third crate, at x = 9.8, lies across the pair at 9.2 and 10.3. The last
        // entry uses the public LoneCrate position, so tests and scene cannot drift apart.
        var crates = new (Vector3 Position, float Yaw, Material Material)[]
        {
            (new Vector3(9.2f, 0.5f, -1.5f), 10, crate),
            (new Vector3(10.3f, 0.5f, -1.2f), -6, crateDark),
            (new Vector3(9.8f, 1.5f, -1.4f), 25, crate),
            (LoneCrate, 40, crateDark),
        };
        foreach (var (p, yaw, material) in crates)
        {
            Static(scene, "Crate", box, material, p, yaw);
        }

        var post = ContentKit.Cylinder(cache, 0.11f, 0.9f, 14);
        for (var i = 0; i < 6; i++)
        {
            // The height of 0.45 is half the 0.9 post, which stands it on the ground; the row runs
            // from x = -4.5 to 6.5.
            Static(scene, "Bollard", post, bollard, new Vector3(-4.5f + (i * 2.2f), 0.45f, 12.2f));
        }

        var coneMesh = ContentKit.TrafficCone(cache, 0.7f);
        for (var i = 0; i < 5; i++)
        {
            var c = Static(scene, "Cone", coneMesh, cone, new Vector3(4.5f + (i * 0.9f), 0, 0.8f - (i * 0.15f)));
            // Static assigns a single material, but the cone takes two, body first and band
            // second, so its list is replaced here.
            c.GetComponent<MeshRenderer>()!.SharedMaterials = new[] { cone, coneBand };
        }

        var barrier = ContentKit.Barrier(cache, 3f);
        for (var i = 0; i < 4; i++)
        {
            // The quarter turn lays the 3 m length along Z. With a step of 3.1 the centres fall at
            // z = -3, 0.1, 3.2 and 6.3, leaving 0.1 between neighbours.
            Static(scene, "Barrier", barrier, concrete, new Vector3(13.5f, 0, -3 + (i * 3.1f)), 90);
        }
    }

    /// <summary>A boom gate whose arm an animation clip lifts and lowers; the clip's event counts each lift.</summary>
    private static void BuildBoomGate(Scene scene, Vector3 position)
    {
        var cache = scene.Engine.Content;
        var housing = new Material("Gate housing", Color.FromHex("#e8e4da")) { Smoothness = 0.3f };
        var stripes = new Material("Gate arm", Color.FromHex("#d62f2f")) { Smoothness = 0.4f };

        var gate = Static(scene, "Boom gate", ContentKit.BevelledBox(cache, new Vector3(0.5f, 1.1f, 0.5f), 0.04f), housing, position + new Vector3(0, 0.55f, 0));
        // Takes back the flag Static has set, because this object is the root of an animated
        // hierarchy.
        gate.GetComponent<MeshRenderer>()!.IsStatic = false;
        var pivot = gate.CreateChild("Pivot");
        // The housing is centred at height 0.55, so the hinge ends up 0.95 above the ground. The
        // arm is 5.5 long and centred 2.9 from the hinge, so it spans 0.15 to 5.65 along X and
        // swings from its end rather than about its middle.
        pivot.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        Part(pivot, "Arm", ContentKit.BevelledBox(cache, new Vector3(5.5f, 0.12f, 0.12f), 0.03f), new Vector3(2.9f, 0, 0), stripes);

        // One cycle rests for 0.8 s, rises for 1 s, holds at 80 degrees for 1.2 s and sinks for 1
        // s. The first and last keys are equal and the last sits at the clip's length, so the loop
        // has no jump. "Pivot" has to match the child's name, and the event time has to follow the
        // 1.8 s key that ends the rise.
        var lift = new AnimationClip("Lift") { Loop = true, Length = 4f }
            .SetEulerAngles("Pivot", new Vector3Curve(CurveInterpolation.Smooth)
            {
                { 0f, new Vector3(0, 0, 0) },
                { 0.8f, new Vector3(0, 0, 0) },
                { 1.8f, new Vector3(0, 0, 80) },
                { 3.0f, new Vector3(0, 0, 80) },
                { 4.0f, new Vector3(0, 0, 0) },
            })
            .AddEvent(1.8f, nameof(GateCounter.ArmRaised));
        var controller = new AnimatorController("Boom gate");
        controller.AddState("Lifting", lift);
        gate.AddComponent<Animator>().Controller = controller;
        // Sits on the same object as the Animator, because the clip's event refers to its method
        // only by name.
        gate.AddComponent<GateCounter>();
    }

    private static void BuildFireBarrel(Scene scene, Vector3 position)
    {
        var cache = scene.Engine.Content;
        var steel = new Material("Barrel", Color.FromHex("#3d5a6c")) { Smoothness = 0.5f };
        // Kit cylinders are centred on their origin: lift the barrel so it stands on the ground.
        var barrel = Static(scene, "Fire barrel", ContentKit.Cylinder(cache, 0.32f, 0.9f, 16), steel, position + new Vector3(0, 0.45f, 0));
        var fire = barrel.CreateChild("Fire");
        // The barrel is 0.9 tall about its centre, so its rim is at local height 0.45 and the
        // flames start just above it.
        fire.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        ParticlePresets.Fire(fire.AddComponent<ParticleSystem>(), 0.8f);
        var smoke = barrel.CreateChild("Smoke");
        smoke.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        ParticlePresets.Smoke(smoke.AddComponent<ParticleSystem>(), 0.7f);
    }

    /// <summary>A short, cheerful loop: bass, chords and a lead over four bars.</summary>
    private static AudioClip DemoTune()
    {
        // Four bars of four beats with two steps each make 32 steps, eight to a bar. At 112 beats
        // a minute the loop lasts 16 x 60 / 112, about 8.6 seconds.
        var sequencer = new Sequencer(tempo: 112, bars: 4, beatsPerBar: 4, stepsPerBeat: 2);
        var bass = new Instrument { Wave = Waveform.Triangle, Envelope = new Envelope(0.005f, 0.12f, 0.6f, 0.08f), Gain = 0.55f };
        var keys = new Instrument { Wave = Waveform.Square, PulseWidth = 0.3f, Envelope = new Envelope(0.01f, 0.2f, 0.35f, 0.2f), Filter = new FilterSettings(FilterKind.LowPass, 1800), Gain = 0.18f };
        var lead = new Instrument { Wave = Waveform.Saw, Envelope = new Envelope(0.01f, 0.1f, 0.5f, 0.12f), Filter = new FilterSettings(FilterKind.LowPass, 2600), Gain = 0.16f };
        // Every pattern has eight entries in each of its four bars, and the tracks stay aligned
        // only while that holds. The bass starts the bars on C, A, F and G, the roots of the
        // chords in the next track: C major, A minor, F major and G major.
        sequencer.AddTrack(bass, "C2 . C3 . G2 . C3 . | A1 . A2 . E2 . A2 . | F1 . F2 . C2 . F2 . | G1 . G2 . D2 . G2 .");
        sequencer.AddTrack(keys, "C4+E4+G4 - . . C4+E4+G4 - . . | A3+C4+E4 - . . A3+C4+E4 - . . | F3+A3+C4 - . . F3+A3+C4 - . . | G3+B3+D4 - . . G3+B3+D4 - . .");
        sequencer.AddTrack(lead, "E5 - G5 . C6 - G5 . | E5 - - . C5 . . . | F5 - A5 . C6 - A5 . | G5 - - . D5 . B4 .");
        return sequencer.Render("Demo tune");
    }
}

/// <summary>Counts the boom gate's lifts (the clip calls it at the top of each lift).</summary>
internal sealed class GateCounter : Behaviour
{
    public int lifts;

    public void ArmRaised()
    {
        lifts++;
        // The clip loops every four seconds, so only the first lift is logged; the count goes on
        // rising.
        if (lifts == 1)
        {
            Log.Info("Render demo: the boom gate is up");
        }
    }
}
