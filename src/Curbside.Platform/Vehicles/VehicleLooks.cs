using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// Low-poly bodies for the four presets from the content kit's car shapes: a lofted lower body with
/// rounded shoulders and wheel arches, a glasshouse with tapered pillars, bumpers, mirrors and lamps
/// (any other <see cref="VehicleBodyLook"/> will do too; <see cref="Replace"/> swaps one in on a built
/// vehicle). Each part is a leaf object with a mesh renderer, so an explosion can darken them one by
/// one; the lamps are parts of their own named <see cref="HeadlightName"/> and <see cref="TaillightName"/>
/// with their own materials, so a night scene can find them and make them glow. Everything stays inside
/// the preset's length, width and height, and the arches sit over the wheels where the builder puts them.
/// </summary>
public static class VehicleLooks
{
    public const string HeadlightName = "Headlight";
    public const string TaillightName = "Taillight";
    public const string GlassMaterialName = "Glass";

    /// <summary>The look of a preset by its name; unknown names get the hatchback's shape.</summary>
    public static VehicleBodyLook For(VehiclePreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        return preset.Name switch
        {
            "Sports" => Sports,
            "SUV" => Suv,
            "Truck" => Truck,
            _ => Hatchback,
        };
    }

    public static Color DefaultPaint(VehiclePreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        return preset.Name switch
        {
            "Sports" => Color.FromHex("#f2b705"),
            "SUV" => Color.FromHex("#2f6b4f"),
            "Truck" => Color.FromHex("#2e6fd8"),
            _ => Color.FromHex("#d8342c"),
        };
    }

    /// <summary>Destroys the parts under the vehicle's "Body" child and builds <paramref name="look"/> there instead.</summary>
    public static void Replace(SceneObject vehicle, VehiclePreset preset, VehicleBodyLook look, Color paint)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        ArgumentNullException.ThrowIfNull(look);
        var body = vehicle.FindChild(VehicleBuilder.BodyName) ?? vehicle.CreateChild(VehicleBuilder.BodyName);
        foreach (var part in body.Transform.Children)
        {
            vehicle.Engine.Destroy(part.SceneObject);
        }

        look(body, preset, paint);
    }

    public static void Hatchback(SceneObject body, VehiclePreset p, Color paint)
    {
        var k = new Kit(body, p, paint);
        var shape = k.Shape(noseDrop: 0.12f, deckEnd: k.Rear + 0.35f, tailRise: -0.02f, shoulder: 0.12f);
        k.Shell(shape);
        var glass = k.GlassFor(shape, roofRear: k.Rear + 0.62f, rearBase: k.Rear + 0.33f, roofFront: k.CabinFront - 0.8f, taper: 0.1f, radius: 0.09f) with
        {
            PillarZ = k.CabinCentre + 0.02f,
        };
        k.Glasshouse(glass);
        k.Bumpers(shape, height: 0.24f, depth: 0.3f, corner: 0.2f);
        var headY = shape.TopAt(shape.Front) - 0.1f;
        k.Lamps(shape, headY, new Vector2(0.3f, 0.11f), shape.TopAt(shape.Rear) - 0.13f, new Vector2(0.26f, 0.14f));
        k.Grille(shape, new Vector2(0.6f, 0.1f), headY - 0.03f);
        k.Mirrors(glass);
    }

    public static void Sports(SceneObject body, VehiclePreset p, Color paint)
    {
        var k = new Kit(body, p, paint);
        var shape = k.Shape(noseDrop: 0.14f, deckEnd: k.Rear + 0.5f, tailRise: 0.02f, shoulder: 0.07f) with { EndLength = 0.35f, EndPinch = 0.12f };
        k.Shell(shape);
        var glass = k.GlassFor(shape, roofRear: k.CabinCentre - 0.3f, rearBase: k.Rear + 0.62f, roofFront: k.CabinFront - 0.75f, taper: 0.12f, radius: 0.07f);
        k.Glasshouse(glass);
        k.Bumpers(shape, height: 0.2f, depth: 0.35f, corner: 0.28f);
        var headY = shape.TopAt(shape.Front) - 0.07f;
        k.Lamps(shape, headY, new Vector2(0.34f, 0.07f), shape.TopAt(shape.Rear) - 0.1f, new Vector2(0.34f, 0.08f));
        k.Grille(shape, new Vector2(0.7f, 0.12f), p.GroundClearance + 0.3f);
        k.Mirrors(glass);
        // Painted lips over the arches: the low bonnet leaves the front arch little room of its own.
        k.Flares(shape, thickness: 0.05f, depth: 0.1f, k.Paint);
        var wingY = p.BeltHeight + 0.2f;
        var wingZ = k.Rear + 0.3f;
        k.Part("Wing", new Vector3(k.BodyWidth - 0.3f, 0.04f, 0.28f), new Vector3(0, wingY, wingZ), k.Trim, 0.015f);
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            var foot = shape.TopAt(wingZ) - 0.03f;
            k.Part("Wing post", new Vector3(0.05f, wingY - foot, 0.1f), new Vector3(x, (wingY + foot) / 2f, wingZ), k.Trim);
        }
    }

    public static void Suv(SceneObject body, VehiclePreset p, Color paint)
    {
        var k = new Kit(body, p, paint);
        // The tailgate carries the spare wheel, so the body ends short of the rear bumper.
        var shape = k.Shape(noseDrop: 0.07f, deckEnd: k.Rear + 0.36f, tailRise: -0.01f, shoulder: 0.1f) with
        {
            Rear = k.Rear + 0.26f,
            EndLength = 0.25f,
            EndPinch = 0.07f,
            EndDrop = 0.04f,
        };
        k.Shell(shape);
        var glass = k.GlassFor(shape, roofRear: shape.Rear + 0.2f, rearBase: shape.Rear + 0.06f, roofFront: k.CabinFront - 0.6f, taper: 0.07f, radius: 0.08f) with
        {
            Roof = p.Height - 0.06f,
            PillarZ = k.CabinCentre,
            RearQuarterGlass = true,
        };
        k.Glasshouse(glass);
        k.Bumpers(shape, height: 0.3f, depth: 0.35f, corner: 0.2f, bottom: p.GroundClearance + 0.05f);
        var headY = shape.TopAt(shape.Front) - 0.12f;
        k.Lamps(shape, headY, new Vector2(0.32f, 0.14f), p.BeltHeight - 0.3f, new Vector2(0.14f, 0.24f), tailInset: 0.1f);
        k.Grille(shape, new Vector2(0.8f, 0.2f), headY - 0.04f);
        k.Mirrors(glass);
        var railX = glass.HalfWidth - glass.Taper - 0.1f;
        var roofLength = glass.RoofFront - glass.RoofRear - 0.3f;
        foreach (var x in new[] { -railX, railX })
        {
            k.Part("Roof rail", new Vector3(0.05f, 0.05f, roofLength), new Vector3(x, glass.Roof + 0.015f, (glass.RoofFront + glass.RoofRear) / 2f), k.Trim);
        }

        k.Flares(shape, thickness: 0.07f, depth: 0.1f);
        var spare = k.Mesh(ContentKit.Wheel(k.Cache, 0.33f, 0.2f, 12), new Vector3(0, p.BeltHeight - 0.08f, k.Rear + 0.13f), k.Tyre, k.Rim);
        spare.Name = "Spare wheel";
        spare.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    }

    public static void Truck(SceneObject body, VehiclePreset p, Color paint)
    {
        var k = new Kit(body, p, paint);
        // A cab over the front axle and a flat bed with drop sides behind it.
        var bedFront = p.FrontAxleZ - p.WheelRadius - 0.15f;
        var cabBelt = p.BeltHeight + 0.3f;
        var cab = k.Shape(noseDrop: 0.02f, deckEnd: bedFront + 0.06f, tailRise: 0f, shoulder: 0.12f) with
        {
            Rear = bedFront + 0.05f,
            Bottom = p.GroundClearance + 0.2f,
            Belt = cabBelt,
            BonnetStart = k.Front - 0.3f,
            NoseTop = cabBelt - 0.02f,
            TailTop = cabBelt,
            EndLength = 0.2f,
            EndPinch = 0.05f,
            EndDrop = 0.03f,
            EndLift = 0.04f,
            Arches = [k.Arch(p.FrontAxleZ)],
        };
        k.Shell(cab);
        var glass = k.GlassFor(cab, roofRear: cab.Rear + 0.07f, rearBase: cab.Rear + 0.02f, roofFront: k.Front - 0.27f, taper: 0.06f, radius: 0.1f, sink: 0.06f) with
        {
            Roof = p.Height - 0.05f,
            WindscreenBase = k.Front - 0.1f,
        };
        k.Glasshouse(glass);
        k.Bumpers(cab, height: 0.24f, depth: 0.25f, corner: 0.15f, rear: false);
        var headY = cab.BottomAt(cab.Front) + 0.38f;
        k.Lamps(cab, headY, new Vector2(0.3f, 0.16f), float.NaN, default);
        k.Grille(cab, new Vector2(0.8f, 0.2f), headY);
        k.Mirrors(glass, new Vector3(0.08f, 0.24f, 0.1f), glass.Bottom + 0.22f);

        var bedLength = bedFront - k.Rear - 0.02f;
        var bedZ = (bedFront + k.Rear + 0.02f) / 2f;
        const float Floor = 1.05f;
        var steel = k.Cache.GetOrCreate("material:vehicle bed", () => new Material("Bed", new Color(0.36f, 0.37f, 0.39f)) { Smoothness = 0.4f });
        foreach (var x in new[] { -0.45f, 0.45f })
        {
            k.Part("Chassis rail", new Vector3(0.12f, 0.2f, cab.Rear + 0.3f - k.Rear - 0.1f), new Vector3(x, Floor - 0.2f, (cab.Rear + 0.3f + k.Rear + 0.1f) / 2f), k.Trim);
        }

        k.Part("Bed", new Vector3(k.BodyWidth, 0.1f, bedLength), new Vector3(0, Floor, bedZ), steel, 0.02f);
        const float SideHeight = 0.35f;
        var sideY = Floor + 0.05f + (SideHeight / 2f);
        foreach (var x in new[] { -1f, 1f })
        {
            k.Part("Bed side", new Vector3(0.05f, SideHeight, bedLength), new Vector3(x * ((k.BodyWidth / 2f) - 0.025f), sideY, bedZ), k.Paint, 0.015f);
        }

        k.Part("Tailgate", new Vector3(k.BodyWidth - 0.1f, SideHeight, 0.05f), new Vector3(0, sideY, k.Rear + 0.045f), k.Paint, 0.015f);
        k.Part("Headboard", new Vector3(k.BodyWidth - 0.1f, 0.8f, 0.06f), new Vector3(0, Floor + 0.45f, bedFront - 0.05f), k.Trim, 0.02f);

        // Mudguards over the rear wheels, under the bed.
        var guardDepth = p.WheelWidth + 0.02f;
        var guardX = MathF.Min(p.Track / 2f, (p.Width / 2f) - (guardDepth / 2f));
        foreach (var x in new[] { -guardX, guardX })
        {
            k.Mesh(ContentKit.ArchFlare(k.Cache, p.WheelRadius + 0.07f, 0.05f, guardDepth), new Vector3(x, p.WheelRadius, p.RearAxleZ), k.Trim).Name = "Mudguard";
        }

        // The rear bar carries the tail lamps.
        var bar = k.Mesh(ContentKit.Bumper(k.Cache, (k.BodyWidth / 2f) - 0.05f, 0.12f, 0.25f, 0.05f), new Vector3(0, Floor - 0.45f, k.Rear + 0.03f), k.Trim);
        bar.Name = "Bumper rear";
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var side in new[] { -1f, 1f })
        {
            k.Part(TaillightName, new Vector3(0.22f, 0.1f, 0.04f), new Vector3(side * ((k.BodyWidth / 2f) - 0.2f), Floor - 0.325f, k.Rear + 0.02f), k.Tail);
        }
    }

    /// <summary>The shared parts and materials of the default looks.</summary>
    private readonly struct Kit
    {
        // The bumpers stand this far proud of the body's ends; the lamps half as far.
        private const float BumperProud = 0.05f;
        private readonly SceneObject _body;
        private readonly VehiclePreset _p;

        public Kit(SceneObject body, VehiclePreset preset, Color paint)
        {
            _body = body;
            _p = preset;
            Cache = body.Engine.Content;
            var cache = Cache;
            Paint = new Material(preset.Name + " paint", paint) { Smoothness = 0.7f };
            // Opaque: there is nothing inside to see, and opaque glass merges with the parked cars' other parts.
            Glass = cache.GetOrCreate("material:vehicle glass", () => new Material(GlassMaterialName, new Color(0.10f, 0.14f, 0.19f)) { Smoothness = 0.95f });
            Trim = cache.GetOrCreate("material:vehicle trim", () => new Material("Trim", new Color(0.12f, 0.12f, 0.13f)) { Smoothness = 0.3f });
            Tyre = VehicleBuilder.TyreMaterial(cache);
            Rim = VehicleBuilder.RimMaterial(cache);
            Lamp = cache.GetOrCreate("material:vehicle lamp", () => new Material("Lamp", new Color(1f, 0.95f, 0.8f), MaterialKind.Unlit) { Emission = new Color(1f, 0.95f, 0.8f) });
            Tail = cache.GetOrCreate("material:vehicle tail lamp", () => new Material("Tail lamp", new Color(0.8f, 0.05f, 0.05f), MaterialKind.Unlit) { Emission = new Color(0.8f, 0.05f, 0.05f) });
        }

        public ContentCache Cache { get; }

        public Material Paint { get; }

        public Material Glass { get; }

        public Material Trim { get; }

        public Material Tyre { get; }

        public Material Rim { get; }

        public Material Lamp { get; }

        public Material Tail { get; }

        public float Front => _p.BodyCenterZ + (_p.Length / 2f);

        public float Rear => _p.BodyCenterZ - (_p.Length / 2f);

        public float CabinCentre => _p.BodyCenterZ + _p.CabinOffset;

        public float CabinFront => CabinCentre + (_p.CabinLength / 2f);

        /// <summary>The body's width as drawn: the tyres stand a little proud of it, so they show from behind.</summary>
        public float BodyWidth => MathF.Min(_p.Width, _p.Track + (_p.WheelWidth * 0.5f));

        /// <summary>
        /// An arch over the wheel at <paramref name="axleZ"/> at rest. The wheels stand at the track (the
        /// driven car) or flush with the width (parked cars): the well clears both.
        /// </summary>
        public CarArch Arch(float axleZ) => new(axleZ, _p.WheelRadius, _p.WheelRadius + 0.05f);

        public CarBodyShape Shape(float noseDrop, float deckEnd, float tailRise, float shoulder)
        {
            var p = _p;
            return new CarBodyShape
            {
                Front = Front - BumperProud,
                Rear = Rear + BumperProud,
                HalfWidth = BodyWidth / 2f,
                Bottom = p.GroundClearance,
                Belt = p.BeltHeight,
                BonnetStart = CabinFront,
                NoseTop = p.BeltHeight - noseDrop,
                DeckEnd = deckEnd,
                TailTop = p.BeltHeight + tailRise,
                ShoulderRadius = shoulder,
                WellInnerX = MathF.Min((p.Track - p.WheelWidth) / 2f, (p.Width / 2f) - p.WheelWidth) - 0.03f,
                Arches = [Arch(p.FrontAxleZ), Arch(p.RearAxleZ)],
            };
        }

        /// <summary>
        /// A glasshouse on <paramref name="shape"/>'s waist from the windscreen's foot at the cabin's front,
        /// as wide as the cabin but never so wide that its foot shows beside the body's rounded shoulder.
        /// </summary>
        public CarGlasshouse GlassFor(CarBodyShape shape, float roofRear, float rearBase, float roofFront, float taper, float radius, float sink = 0.03f)
        {
            var r = shape.ShoulderRadius;
            var dy = MathF.Max(r - sink, 0f);
            var shoulderAtFoot = shape.HalfWidth - 0.015f - r + MathF.Sqrt(MathF.Max((r * r) - (dy * dy), 0f));
            return new CarGlasshouse
            {
                Bottom = shape.Belt - sink,
                Roof = _p.Height,
                HalfWidth = MathF.Min(BodyWidth / 2f * _p.CabinWidthShare, shoulderAtFoot - 0.01f),
                Taper = taper,
                RoofRadius = radius,
                RearBase = rearBase,
                RoofRear = roofRear,
                RoofFront = roofFront,
                WindscreenBase = CabinFront,
            };
        }

        public void Shell(CarBodyShape shape) =>
            Mesh(ContentKit.CarBody(Cache, shape), Vector3.Zero, Paint, Trim).Name = "Body shell";

        public void Glasshouse(CarGlasshouse glass) =>
            Mesh(ContentKit.CarGlasshouse(Cache, glass), Vector3.Zero, Paint, Glass).Name = "Glasshouse";

        /// <summary>Wrap-around bumpers whose faces are the ends of the car.</summary>
        public void Bumpers(CarBodyShape shape, float height, float depth, float corner, float? bottom = null, bool rear = true)
        {
            var mesh = ContentKit.Bumper(Cache, shape.HalfWidth + 0.01f, depth, height, corner);
            var y = bottom ?? (_p.GroundClearance + 0.04f);
            Mesh(mesh, new Vector3(0, y, Front), Trim).Name = "Bumper front";
            if (rear)
            {
                var back = Mesh(mesh, new Vector3(0, y, Rear), Trim);
                back.Name = "Bumper rear";
                back.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            }
        }

        /// <summary>A pair of head lamps on the nose's face and (unless <paramref name="tailY"/> is NaN) a pair of tail lamps on the tail's.</summary>
        public void Lamps(CarBodyShape shape, float headY, Vector2 headSize, float tailY, Vector2 tailSize, float headInset = 0.2f, float tailInset = 0.17f)
        {
            const float Depth = 0.05f;
            var proud = BumperProud / 2f;
            foreach (var side in new[] { -1f, 1f })
            {
                var x = shape.HalfWidthAt(shape.Front) - headInset;
                Part(HeadlightName, new Vector3(headSize.X, headSize.Y, Depth), new Vector3(side * x, headY, shape.Front + proud - (Depth / 2f)), Lamp);
                if (!float.IsNaN(tailY))
                {
                    x = shape.HalfWidthAt(shape.Rear) - tailInset;
                    Part(TaillightName, new Vector3(tailSize.X, tailSize.Y, Depth), new Vector3(side * x, tailY, shape.Rear - proud + (Depth / 2f)), Tail);
                }
            }
        }

        public void Grille(CarBodyShape shape, Vector2 size, float y) =>
            Part("Grille", new Vector3(size.X, size.Y, 0.04f), new Vector3(0, y, shape.Front - 0.005f), Trim);

        public void Mirrors(CarGlasshouse glass, Vector3? size = null, float? y = null)
        {
            var s = size ?? new Vector3(0.15f, 0.09f, 0.07f);
            var x = MathF.Min(glass.HalfWidth + 0.02f + (s.X / 2f), (_p.Width / 2f) - (s.X / 2f) - 0.005f);
            foreach (var side in new[] { -1f, 1f })
            {
                Part("Mirror", s, new Vector3(side * x, y ?? (glass.Bottom + 0.13f), glass.WindscreenBase - 0.2f), Paint);
            }
        }

        /// <summary>Flares round each arch (trim unless told), flush with the body's side.</summary>
        public void Flares(CarBodyShape shape, float thickness, float depth, Material? material = null)
        {
            var look = material ?? Trim;
            var x = MathF.Min(shape.HalfWidth, (_p.Width / 2f) - (depth / 2f));
            foreach (var arch in shape.Arches)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    Mesh(ContentKit.ArchFlare(Cache, arch.Radius, thickness, depth), new Vector3(side * x, arch.CentreY, arch.Z), look).Name = "Arch flare";
                }
            }
        }

        /// <summary>A box part (bevelled when <paramref name="bevel"/> is above 0).</summary>
        public SceneObject Part(string name, Vector3 size, Vector3 position, Material material, float bevel = 0f)
        {
            var mesh = bevel > 0 ? ContentKit.BevelledBox(Cache, size, bevel) : ContentKit.Box(Cache, size);
            var part = Mesh(mesh, position, material);
            part.Name = name;
            return part;
        }

        public SceneObject Mesh(Mesh mesh, Vector3 position, params Material[] materials)
        {
            var part = _body.CreateChild("Part");
            part.Transform.LocalPosition = position;
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            part.AddComponent<MeshRenderer>().SharedMaterials = materials;
            return part;
        }
    }
}
