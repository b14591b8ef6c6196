using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Objectives;
using Curbside.Platform.Animation;
using Curbside.Platform.Content;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;

namespace Curbside.Scenes.Game;

/// <summary>
/// Builds the world of one level file under its own group, which shows itself only while that level
/// is played: roads and lots, the track volume, obstacles, checkpoints, the bay with its parking spot,
/// the gate, and the level's spawn point, arrow target and fly-through waypoints.
/// </summary>
internal sealed partial class LevelWorld
{
    public const string TrackLayerName = "Track";
    public const int TrackLayer = 9;

    private const float BayWidth = 3.0f;
    private const float BayLength = 5.6f;

    private readonly Scene _scene;
    private readonly ContentCache _cache;
    private readonly GameHud _hud;
    private readonly SceneObject _group;
    private readonly int _position;
    private int _surfaceCount;
    private SceneObject? _track;
    private PipeSite.Bay _bay;

    private LevelWorld(Scene scene, GameHud hud, int position, SceneObject group)
    {
        _scene = scene;
        _cache = scene.Engine.Content;
        _hud = hud;
        _position = position;
        _group = group;
    }

    public SceneObject Spawn { get; private set; } = null!;

    public Transform ArrowTarget { get; private set; } = null!;

    public SceneObject FlyThrough { get; private set; } = null!;

    /// <summary>The group that holds everything of this level.</summary>
    public SceneObject Group => _group;

    /// <summary>The level's group with everything in it; only the played level's group stays active.</summary>
    public static LevelWorld Build(Scene scene, GameHud hud, int position, LevelFile level)
    {
        var group = scene.Create("Level " + (position + 1));
        group.AddComponent(new LevelObjectHandler { levels = [position], setActiveIfNeeded = true });
        var world = new LevelWorld(scene, hud, position, group);
        world.Surfaces(level);
        world.Track(level);
        world.Structures(level);
        foreach (var o in level.obstacles)
        {
            world.Obstacle(o);
        }

        foreach (var c in level.checkpoints)
        {
            world.Checkpoint(c);
        }

        world.Bay(level.parking!);
        if (level.door is { } door)
        {
            world.Gate(door);
        }

        world.Ramps(level);
        world.Markers(level);
        Scenery.LevelScenery.Build(group, scene.Engine.Content, level);
        world.Traffic(level);
        if (level.pipes.Length > 0)
        {
            PipeSite.Build(group, hud, level.pipes, world._bay, world.ArrowTarget);
        }

        return world;
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    private static Vector3 At(float x, float z, float y = 0) => new(x, y, z);

    private void Surfaces(LevelFile level)
    {
        var road = Materials.Road(_cache);
        foreach (var r in level.roads)
        {
            // Each surface a little above the last, so crossings never flicker.
            var start = At(r.x, r.z, NextSurfaceHeight()) - (Vector3.Transform(Vector3.UnitZ, Yaw(r.yaw)) * (r.length / 2f));
            Visual("Road", ContentKit.RoadStraight(_cache, r.length, r.width, 2), road, start, Yaw(r.yaw));
        }

        foreach (var l in level.lots)
        {
            var lot = new Material(Materials.Lot(_cache)) { TextureScale = new Vector2(l.width / 6f, l.length / 6f) };
            Visual("Lot", ContentKit.Plane(_cache, l.width, l.length), lot, At(l.x, l.z, NextSurfaceHeight()), Yaw(l.yaw));
            Visual("Kerb", ContentKit.Plane(_cache, l.width + 0.6f, l.length + 0.6f), Materials.Kerb(_cache), At(l.x, l.z, 0.001f), Yaw(l.yaw));
        }
    }

    private float NextSurfaceHeight() => 0.004f + (0.003f * _surfaceCount++);

    /// <summary>The drivable area as one trigger volume of boxes; it reacts to the vehicle only (its own layer).</summary>
    private void Track(LevelFile level)
    {
        var track = Child("Track");
        _track = track;
        track.Layer = TrackLayer;
        var areas = level.track.Length > 0
            ? level.track
            : [.. level.roads.Concat(level.lots).Select(a => new Area { x = a.x, z = a.z, yaw = a.yaw, width = a.width + 2, length = a.length + 2 })];
        foreach (var a in areas)
        {
            var box = track.CreateChild("Area");
            box.Layer = TrackLayer;
            box.Transform.SetPositionAndRotation(At(a.x, a.z, 1.5f), Yaw(a.yaw));
            box.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(a.width, 4f, a.length) });
        }

        // One kinematic body holds the boxes, so the handler on it hears every box's contacts as one volume's.
        track.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        track.AddComponent(new OnTrackHandler { explosionDelay = 300, warningText = _hud.OffTrackWarning, parent = _hud.OffTrackPanel, timerText = _hud.OffTrackSeconds });
    }

    private void Obstacle(Obstacle o)
    {
        var rotation = Yaw(o.yaw);
        var floor = o.y;
        SceneObject obj;
        switch (o.kind)
        {
            case "cone":
                obj = Child("Cone", At(o.x, o.z, floor), rotation);
                obj.AddComponent<MeshFilter>().SharedMesh = ContentKit.TrafficCone(_cache, 0.7f);
                obj.AddComponent<MeshRenderer>().SharedMaterials = [Materials.Cone(_cache), Materials.White(_cache)];
                obj.AddComponent(new BoxCollider { Center = new Vector3(0, 0.33f, 0), Size = new Vector3(0.34f, 0.66f, 0.34f) });
                obj.AddComponent(new Rigidbody { Mass = 3f });
                break;
            case "barrier":
                // A run of jersey barriers along the heading, one collider for the run.
                var length = o.length > 0 ? o.length : 3f;
                obj = Child("Barrier", At(o.x, o.z, floor), rotation);
                var pieces = Math.Max(1, (int)MathF.Round(length / 3f));
                var piece = length / pieces;
                for (var i = 0; i < pieces; i++)
                {
                    var seg = obj.CreateChild("Segment");
                    seg.Transform.LocalPosition = new Vector3(0, 0, (-length / 2f) + (piece * (i + 0.5f)));
                    seg.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                    seg.AddComponent<MeshFilter>().SharedMesh = ContentKit.Barrier(_cache, piece - 0.05f);
                    seg.AddComponent<MeshRenderer>().SharedMaterial = i % 2 == 0 ? Materials.Concrete(_cache) : Materials.BarrierRed(_cache);
                }

                obj.AddComponent(new BoxCollider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(0.6f, 0.81f, length) });
                break;
            case "wall":
                var wall = new Vector3(0.3f, 1.6f, o.length > 0 ? o.length : 4f);
                obj = Child("Wall", At(o.x, o.z, floor), rotation);
                var face = obj.CreateChild("Face");
                face.Transform.LocalPosition = new Vector3(0, wall.Y / 2f, 0);
                face.AddComponent<MeshFilter>().SharedMesh = ContentKit.BevelledBox(_cache, wall, 0.04f);
                face.AddComponent<MeshRenderer>().SharedMaterial = Materials.Brick(_cache);
                obj.AddComponent(new BoxCollider { Center = new Vector3(0, wall.Y / 2f, 0), Size = wall });
                break;
            case "bollard":
                obj = Child("Bollard", At(o.x, o.z, floor), rotation);
                var post = obj.CreateChild("Post");
                post.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
                post.AddComponent<MeshFilter>().SharedMesh = ContentKit.Cylinder(_cache, 0.14f, 0.9f);
                post.AddComponent<MeshRenderer>().SharedMaterial = Materials.BollardYellow(_cache);
                obj.AddComponent(new BoxCollider { Center = new Vector3(0, 0.45f, 0), Size = new Vector3(0.3f, 0.9f, 0.3f) });
                break;
            default:
                obj = ParkedCar(o, rotation);
                break;
        }

        if (o.move is { } move)
        {
            Moving(obj, o, move);
        }
        else if (o.kind != "cone")
        {
            MarkStatic(obj);
        }

        var damaging = o.kind != "cone" && (o.damaging ?? true);
        if (damaging)
        {
            obj.AddComponent<GameplayDamageHandler>();
        }
        else
        {
            obj.AddComponent<ObstacleDamageHandler>();
        }
    }

    /// <summary>An obstacle that goes back and forth: a kinematic body, moved by its <see cref="MovingObstacle"/>, never merged into the static scenery.</summary>
    private static void Moving(SceneObject obj, Obstacle o, Move move)
    {
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var box = obj.GetComponent<BoxCollider>();
        var half = box is null ? new Vector2(0.5f, 0.5f) : new Vector2(box.Size.X, box.Size.Z) / 2f;
        obj.AddComponent(new MovingObstacle { from = At(o.x, o.z), to = At(move.x, move.z), seconds = move.seconds, pause = move.pause, offset = move.offset, halfSize = half });
    }

    /// <summary>A parked car: the vehicle's body with one solid box, no physics of its own.</summary>
    private SceneObject ParkedCar(Obstacle o, Quaternion rotation)
    {
        var preset = o.vehicle switch
        {
            "sports" => VehiclePresets.Sports,
            "suv" => VehiclePresets.Suv,
            "truck" => VehiclePresets.Truck,
            _ => VehiclePresets.Hatchback,
        };
        var obj = Child("Parked " + preset.Name, At(o.x, o.z, o.y), rotation);
        var body = obj.CreateChild(VehicleBuilder.BodyName);
        body.Transform.LocalPosition = new Vector3(0, 0, -preset.BodyCenterZ);
        VehicleLooks.For(preset)(body, preset, Materials.ParkedPaint(o.x + o.z));
        foreach (var z in new[] { preset.FrontAxleZ, preset.RearAxleZ })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var wheel = body.CreateChild("Wheel");
                wheel.Transform.LocalPosition = new Vector3(side * ((preset.Width / 2f) - (preset.WheelWidth / 2f)), preset.WheelRadius, z);
                // Parked wheels are half hidden by the body: a coarser wheel will do.
                wheel.AddComponent<MeshFilter>().SharedMesh = ContentKit.Wheel(_cache, preset.WheelRadius, preset.WheelWidth, 10);
                wheel.AddComponent<MeshRenderer>().SharedMaterials = [Materials.Tyre(_cache), Materials.Rim(_cache)];
            }
        }

        obj.AddComponent(new BoxCollider { Center = new Vector3(0, preset.Height / 2f, 0), Size = new Vector3(preset.Width, preset.Height, preset.Length) });
        // A full car park of real shadows is more than a software renderer draws at 60 frames a second:
        // parked cars sit on a dark contact patch instead.
        foreach (var part in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            part.CastShadows = false;
        }

        var patch = obj.CreateChild("Contact Shadow");
        patch.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        patch.AddComponent<MeshFilter>().SharedMesh = ContentKit.Plane(_cache, preset.Width + 0.35f, preset.Length + 0.3f);
        patch.AddComponent<MeshRenderer>().SharedMaterial = Materials.ContactShadow(_cache);
        return obj;
    }

    // ---- traffic ----

    /// <summary>Each loop's waypoints under one group, and its cars spread along it from the first waypoint on.</summary>
    private void Traffic(LevelFile level)
    {
        for (var l = 0; l < level.traffic.Length; l++)
        {
            var loop = level.traffic[l];
            var group = Child("Traffic Loop " + (l + 1));
            var points = new Transform[loop.points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var point = group.CreateChild("Waypoint");
                point.Transform.Position = At(loop.points[i].x, loop.points[i].z);
                points[i] = point.Transform;
            }

            var spacing = LevelFileLoader.TrafficSpacing(loop);
            var cars = new TrafficCar[loop.cars];
            for (var c = 0; c < cars.Length; c++)
            {
                cars[c] = TrafficCar(loop, points, c * spacing);
            }

            // Each car queues behind the one further on; the furthest behind the first, across the jump.
            for (var c = 0; cars.Length > 1 && c < cars.Length; c++)
            {
                cars[c].carAhead = cars[(c + 1) % cars.Length];
            }
        }
    }

    /// <summary>A traffic car <paramref name="along"/> metres down its loop, heading for the waypoint after that place.</summary>
    private TrafficCar TrafficCar(TrafficLoop loop, Transform[] points, float along)
    {
        var next = 1;
        var at = points[0].Position;
        while (next < points.Length)
        {
            var leg = Vector3.Distance(points[next - 1].Position, points[next].Position);
            if (along <= leg)
            {
                at = Vector3.Lerp(points[next - 1].Position, points[next].Position, leg > 0 ? along / leg : 0);
                break;
            }

            along -= leg;
            at = points[next].Position;
            next++;
        }

        next = Math.Min(next, points.Length - 1);
        var heading = points[next].Position - at;
        var rotation = heading.LengthSquared() > 1e-6f ? Transform.LookRotation(heading, Vector3.UnitY) : Quaternion.Identity;
        // The parked car's looks and box, moving: a kinematic body so the vehicle meets it as a solid
        // thing, and a damaging obstacle so the meeting costs a life.
        var car = ParkedCar(new Obstacle { kind = "car", vehicle = loop.vehicle, x = at.X, z = at.Z }, rotation);
        car.Name = "Traffic " + car.Name["Parked ".Length..];
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        car.AddComponent<GameplayDamageHandler>();
        // No engine model drives these, so only the thud of a knock is heard, at the effects volume.
        car.AddComponent<VehicleAudio>();
        car.AddComponent<ZKVehicleAudioVolumeManager>();
        var wheels = car.Transform.Find(VehicleBuilder.BodyName)!.Children.Where(w => w.SceneObject.Name == "Wheel").ToArray();
        return car.AddComponent(new TrafficCar { traficPoints = points, currentIndex = next, speed = loop.speed, wheels = wheels });
    }

    private void Checkpoint(Placement c)
    {
        var obj = Child("Checkpoint", At(c.x, c.z, c.y), Yaw(c.yaw));
        obj.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(10f, 3f, 1.2f) });
        obj.AddComponent<CheckpointHandler>();
        // Two striped posts and a banner across the road.
        foreach (var side in new[] { -5.4f, 5.4f })
        {
            var post = obj.CreateChild("Post");
            post.Transform.LocalPosition = new Vector3(side, 1.6f, 0);
            post.AddComponent<MeshFilter>().SharedMesh = ContentKit.Cylinder(_cache, 0.12f, 3.2f);
            post.AddComponent<MeshRenderer>().SharedMaterial = Materials.White(_cache);
        }

        var banner = obj.CreateChild("Banner");
        banner.Transform.LocalPosition = new Vector3(0, 3.05f, 0);
        banner.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(_cache, new Vector3(10.8f, 0.5f, 0.08f));
        banner.AddComponent<MeshRenderer>().SharedMaterial = Materials.Checker(_cache);
        MarkStatic(obj);
    }

    private void Bay(Parking p)
    {
        var centre = At(p.x, p.z, p.y);
        var rotation = Yaw(p.yaw);
        var paint = Child("Bay", centre + new Vector3(0, 0.035f, 0), rotation);
        // The bay's open end faces the way in, against the parked heading.
        paint.Transform.Rotation = rotation * Yaw(180);
        paint.AddComponent<MeshFilter>().SharedMesh = ContentKit.ParkingBay(_cache, BayWidth, BayLength, 0.14f);
        var paintRenderer = paint.AddComponent<MeshRenderer>();
        var palette = AssistSettings.BayPalette(_scene.Engine.Settings);
        paintRenderer.SharedMaterial = Materials.BayPaint(_cache, palette);
        MarkStatic(paint);
        var glow = Child("Bay Glow", centre + new Vector3(0, 0.03f, 0), rotation);
        glow.AddComponent<MeshFilter>().SharedMesh = ContentKit.Plane(_cache, BayWidth - 0.3f, BayLength - 0.3f);
        glow.AddComponent<MeshRenderer>().SharedMaterial = Materials.BayGlow(_cache, palette);

        var spot = Child("Parking Spot", centre, rotation);
        // Far wider than the paint: the spot must still hear the vehicle's parking sensor once it has
        // left the radius (the loader holds every volume to that), or a car driven through would stay
        // parked. The volume is on the sensor's layer and hears nothing else.
        spot.Layer = VehicleTemplates.ParkingLayer;
        var volume = p.volume;
        spot.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, volume.height / 2f, 0), Size = new Vector3(volume.width, volume.height, volume.length) });
        spot.AddComponent(new ParkingHandler
        {
            vehicleTag = VehicleTemplates.PlayerTag,
            level = _position,
            delayInSeconds = p.delay,
            sliderParent = _hud.ParkingProgress,
            slider = _hud.ParkingSlider,
            timerText = _hud.ParkingSeconds,
            parkingButton = p.button ? _hud.ParkButton : null,
        });
        _bay = new PipeSite.Bay(spot, paintRenderer, glow);
    }

    /// <summary>A boom gate: posts, and an arm that swings up while the vehicle is in front of it.</summary>
    private void Gate(Placement d)
    {
        var gate = Child("Parking Door", At(d.x, d.z, d.y), Yaw(d.yaw));
        gate.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1.2f, -3f), Size = new Vector3(6f, 2.4f, 9f) });
        var post = gate.CreateChild("Post");
        post.Transform.LocalPosition = new Vector3(-2.6f, 0.6f, 0);
        post.AddComponent<MeshFilter>().SharedMesh = ContentKit.BevelledBox(_cache, new Vector3(0.4f, 1.2f, 0.4f), 0.05f);
        post.AddComponent<MeshRenderer>().SharedMaterial = Materials.Concrete(_cache);
        MarkStatic(post);
        var hinge = gate.CreateChild("Arm");
        hinge.Transform.LocalPosition = new Vector3(-2.6f, 1.05f, 0);
        for (var i = 0; i < 5; i++)
        {
            var stripe = hinge.CreateChild("Stripe");
            stripe.Transform.LocalPosition = new Vector3(0.3f + (i * 0.96f) + 0.48f, 0, 0);
            stripe.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(_cache, new Vector3(0.96f, 0.12f, 0.1f));
            stripe.AddComponent<MeshRenderer>().SharedMaterial = i % 2 == 0 ? Materials.BarrierRed(_cache) : Materials.White(_cache);
        }

        var closed = new AnimationClip("Gate closed");
        closed.SetRotation("Arm", new QuaternionCurve { { 0f, Quaternion.Identity } });
        var open = new AnimationClip("Gate open");
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 80f * (MathF.PI / 180f));
        open.SetRotation("Arm", new QuaternionCurve { { 0f, Quaternion.Identity }, { 0.8f, up } });
        var lower = new AnimationClip("Gate lowering");
        lower.SetRotation("Arm", new QuaternionCurve { { 0f, up }, { 0.8f, Quaternion.Identity } });
        var controller = new AnimatorController("Gate");
        controller.AddBool("open");
        var shut = controller.AddState("Closed", closed);
        var opening = controller.AddState("Open", open);
        var closing = controller.AddState("Lowering", lower);
        shut.AddTransition(opening).WhenTrue("open");
        closing.AddTransition(opening).WhenTrue("open");
        opening.AddTransition(closing).WhenFalse("open");
        gate.AddComponent(new Animator { Controller = controller });
        gate.AddComponent<ParkingDoorHandler>();
    }

    // Ramps and lifts.

    /// <summary>How long a lift takes to raise its platform, in seconds: done before the screen is black at 3.45 s.</summary>
    private const float LiftSeconds = 2.5f;

    private void Ramps(LevelFile level)
    {
        foreach (var r in level.ramps)
        {
            Ramp(r);
        }
    }

    /// <summary>
    /// A car lift: a platform with a trigger volume, raised by its animation once "up" is set (the vehicle,
    /// made its child, rises with it); a marker where the vehicle is put down; a deck for it to stand on,
    /// which the track volume covers too.
    /// </summary>
    private void Ramp(Ramp r)
    {
        var to = r.to!;
        var down = Child("Ramp Down", At(to.x, to.z, to.y), Yaw(to.yaw));
        var ramp = Child("Ramp", At(r.x, r.z), Yaw(r.yaw));
        ramp.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(3.4f, 2f, 6f) });
        var platform = ramp.CreateChild("Platform");
        platform.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        platform.AddComponent<MeshFilter>().SharedMesh = ContentKit.BevelledBox(_cache, new Vector3(3.2f, 0.1f, 5.8f), 0.03f);
        platform.AddComponent<MeshRenderer>().SharedMaterial = Materials.Concrete(_cache);
        for (var i = 0; i < 2; i++)
        {
            // Yellow edges so the lift reads as machinery, not as more road.
            var edge = ramp.CreateChild("Edge");
            edge.Transform.LocalPosition = new Vector3(i == 0 ? -1.65f : 1.65f, 0.08f, 0);
            edge.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(_cache, new Vector3(0.12f, 0.16f, 5.8f));
            edge.AddComponent<MeshRenderer>().SharedMaterial = Materials.BollardYellow(_cache);
        }

        var height = Math.Max(r.lift, 0.01f);
        for (var i = 0; i < 4; i++)
        {
            var post = Child("Lift Post", Vector3.Transform(new Vector3(i % 2 == 0 ? -1.9f : 1.9f, (height + 0.4f) / 2f, i < 2 ? -2.6f : 2.6f), Yaw(r.yaw)) + At(r.x, r.z), Yaw(r.yaw));
            post.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(_cache, new Vector3(0.25f, height + 0.4f, 0.25f));
            post.AddComponent<MeshRenderer>().SharedMaterial = Materials.BollardYellow(_cache);
            MarkStatic(post);
        }

        var rise = new AnimationClip("Lift up");
        var start = ramp.Transform.LocalPosition;
        rise.SetPosition(string.Empty, new Vector3Curve { { 0f, start }, { LiftSeconds, start + new Vector3(0, r.lift, 0) } });
        var controller = new AnimatorController("Lift");
        controller.AddBool("up");
        var idle = controller.AddState("Down");
        var up = controller.AddState("Up", rise);
        idle.AddTransition(up).WhenTrue("up");
        var animator = ramp.AddComponent(new Animator { Controller = controller });
        ramp.AddComponent(new RampTrigger { animator = animator, newPosition = down.Transform, levels = [_position], fadeImage = _hud.FadeImage });

        if (r.deck is { } deck)
        {
            Deck(deck, to.y);
        }
    }

    private void Deck(Area deck, float height)
    {
        var slab = Child("Deck", At(deck.x, deck.z, height - 0.15f), Yaw(deck.yaw));
        slab.AddComponent<MeshFilter>().SharedMesh = ContentKit.BevelledBox(_cache, new Vector3(deck.width, 0.3f, deck.length), 0.04f);
        slab.AddComponent<MeshRenderer>().SharedMaterial = Materials.Concrete(_cache);
        slab.AddComponent(new BoxCollider { Size = new Vector3(deck.width, 0.3f, deck.length) });
        MarkStatic(slab);
        if (_track is { } track)
        {
            var area = track.CreateChild("Deck Area");
            area.Layer = TrackLayer;
            area.Transform.SetPositionAndRotation(At(deck.x, deck.z, height + 1.5f), Yaw(deck.yaw));
            area.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(deck.width, 4f, deck.length) });
        }
    }

    private void Markers(LevelFile level)
    {
        var s = level.spawn!;
        Spawn = Child("Spawn", At(s.x, s.z, s.y), Yaw(s.yaw));
        var target = level.arrowTarget is { } t ? At(t.x, t.z) : At(level.parking!.x, level.parking.z, level.parking.y);
        ArrowTarget = Child("Arrow Target", target, Quaternion.Identity).Transform;

        // The fly-through's poses as waypoints, in order.
        FlyThrough = Child("Fly-through", Vector3.Zero, Quaternion.Identity);
        foreach (var k in level.flyThrough)
        {
            var point = FlyThrough.CreateChild("Waypoint");
            point.Transform.Position = new Vector3(k.x, k.y, k.z);
            point.Transform.LookAt(new Vector3(k.lookX, k.lookY, k.lookZ));
        }
    }

    /// <summary>Whether <paramref name="point"/> lies on area <paramref name="a"/>, widened by <paramref name="margin"/> on every side.</summary>
    private static bool Inside(Area a, Vector3 point, float margin)
    {
        var local = Vector3.Transform(point - At(a.x, a.z), Quaternion.Inverse(Yaw(a.yaw)));
        return MathF.Abs(local.X) < (a.width / 2f) + margin && MathF.Abs(local.Z) < (a.length / 2f) + margin;
    }

    /// <summary>Scenery that never moves: the renderer merges it into a few big meshes (a full car park is hundreds of parts).</summary>
    private static void MarkStatic(SceneObject obj)
    {
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.IsStatic = true;
        }
    }

    private SceneObject Child(string name) => _group.CreateChild(name);

    private SceneObject Child(string name, Vector3 position, Quaternion rotation)
    {
        var obj = _group.CreateChild(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    private void Visual(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var obj = Child(name, position, rotation);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
    }
}
