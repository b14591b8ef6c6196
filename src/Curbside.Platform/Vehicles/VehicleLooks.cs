using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// Plain low-poly bodies for the four presets, from the content kit's bevelled boxes: enough to tell
/// them apart on the road until the game brings its own looks (any <see cref="VehicleBodyLook"/>;
/// <see cref="Replace"/> swaps one in on a built vehicle). Each part is a leaf object with a mesh
/// renderer, so an explosion can darken them one by one.
/// </summary>
public static class VehicleLooks
{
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
        k.LowerBody(0.09f);
        k.Cabin(0.14f, roofInset: 0.35f);
        k.Bumpers();
        k.Lamps();
        k.Part("Grille", new Vector3(0.7f, 0.12f, 0.04f), new Vector3(0, p.BeltHeight - 0.22f, k.Front + 0.01f), k.Trim);
    }

    public static void Sports(SceneObject body, VehiclePreset p, Color paint)
    {
        var k = new Kit(body, p, paint);
        k.LowerBody(0.12f);
        k.Cabin(0.16f, roofInset: 0.5f);
        k.Bumpers();
        k.Lamps();
        var stripe = new Material("Stripe", Color.FromHex("#1b1b1e")) { Smoothness = 0.6f };
        var hood = k.Front - (k.CabinCentre + (p.CabinLength / 2f));
        k.Part("Hood stripe", new Vector3(0.34f, 0.012f, hood - 0.15f), new Vector3(0, p.BeltHeight + 0.004f, k.Front - (hood / 2f)), stripe);
        var wingY = p.BeltHeight + 0.2f;
        k.Part("Wing", new Vector3(k.BodyWidth - 0.25f, 0.05f, 0.3f), new Vector3(0, wingY, k.Rear + 0.25f), stripe, 0.02f);
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            k.Part("Wing post", new Vector3(0.05f, 0.2f, 0.1f), new Vector3(x, wingY - 0.1f, k.Rear + 0.28f), stripe);
        }
    }

    public static void Suv(SceneObject body, VehiclePreset p, Color paint)
    {
        var k = new Kit(body, p, paint);
        k.LowerBody(0.08f);
        k.Cabin(0.09f, roofInset: 0.2f);
        k.Bumpers();
        k.Lamps();
        var cabinWidth = k.BodyWidth * p.CabinWidthShare;
        foreach (var x in new[] { -1f, 1f })
        {
            k.Part("Roof rail", new Vector3(0.05f, 0.05f, p.CabinLength - 0.4f), new Vector3(x * ((cabinWidth / 2f) - 0.12f), p.Height + 0.02f, k.CabinCentre), k.Trim);
        }

        k.Part("Cladding", new Vector3(k.BodyWidth + 0.02f, 0.16f, p.Length - 0.5f), new Vector3(0, p.GroundClearance + 0.1f, k.Middle), k.Trim);
        var spare = k.Mesh(ContentKit.Wheel(k.Cache, 0.33f, 0.22f, 16), new Vector3(0, p.BeltHeight - 0.05f, k.Rear - 0.1f), k.Tyre, k.Rim);
        spare.Name = "Spare wheel";
        spare.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    }

    public static void Truck(SceneObject body, VehiclePreset p, Color paint)
    {
        var k = new Kit(body, p, paint);
        var boxFront = k.CabinCentre + (p.CabinLength / 2f);
        var boxBottom = p.GroundClearance + 0.38f;
        var cabLength = k.Front - boxFront - 0.06f;
        var cabZ = boxFront + 0.06f + (cabLength / 2f);
        k.Part("Chassis", new Vector3(k.BodyWidth - 0.4f, 0.22f, p.Length - 0.3f), new Vector3(0, p.GroundClearance + 0.14f, k.Middle), k.Trim);
        k.Part("Cab", new Vector3(k.BodyWidth, p.BeltHeight - p.GroundClearance - 0.1f, cabLength), new Vector3(0, (p.GroundClearance + 0.1f + p.BeltHeight) / 2f, cabZ), k.Paint, 0.08f);
        var glassHeight = 0.62f;
        k.Part("Cab glass", new Vector3(k.BodyWidth - 0.08f, glassHeight, cabLength - 0.12f), new Vector3(0, p.BeltHeight + (glassHeight / 2f), cabZ - 0.04f), k.Glass, 0.1f);
        k.Part("Cab roof", new Vector3(k.BodyWidth - 0.04f, 0.1f, cabLength - 0.1f), new Vector3(0, p.BeltHeight + glassHeight + 0.05f, cabZ - 0.05f), k.Paint, 0.04f);
        var cargo = new Material("Cargo box", Color.FromHex("#ecebe6")) { Smoothness = 0.35f };
        k.Part("Cargo box", new Vector3(k.BodyWidth + 0.1f, p.Height - boxBottom, p.CabinLength), new Vector3(0, (boxBottom + p.Height) / 2f, k.CabinCentre), cargo, 0.05f);
        k.Bumpers();
        k.Lamps();
    }

    /// <summary>The shared parts and materials of the default looks.</summary>
    private readonly struct Kit
    {
        private readonly SceneObject _body;
        private readonly VehiclePreset _p;

        public Kit(SceneObject body, VehiclePreset preset, Color paint)
        {
            _body = body;
            _p = preset;
            Cache = body.Engine.Content;
            var cache = Cache;
            Paint = new Material(preset.Name + " paint", paint) { Smoothness = 0.7f };
            Glass = cache.GetOrCreate("material:vehicle glass", () => new Material("Glass", new Color(0.16f, 0.22f, 0.30f, 0.85f), MaterialKind.Transparent) { Smoothness = 0.9f });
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

        public float Middle => _p.BodyCenterZ;

        public float Front => _p.BodyCenterZ + (_p.Length / 2f);

        public float Rear => _p.BodyCenterZ - (_p.Length / 2f);

        public float CabinCentre => _p.BodyCenterZ + _p.CabinOffset;

        /// <summary>The body's width as drawn: the tyres stand a little proud of it, so they show from behind.</summary>
        public float BodyWidth => MathF.Min(_p.Width, _p.Track + (_p.WheelWidth * 0.5f));

        public void LowerBody(float bevel)
        {
            var p = _p;
            Part("Lower body", new Vector3(BodyWidth, p.BeltHeight - p.GroundClearance, p.Length), new Vector3(0, (p.GroundClearance + p.BeltHeight) / 2f, Middle), Paint, bevel);
        }

        public void Cabin(float bevel, float roofInset)
        {
            var p = _p;
            var width = BodyWidth * p.CabinWidthShare;
            var height = p.Height - p.BeltHeight - 0.07f;
            Part("Cabin", new Vector3(width, height, p.CabinLength), new Vector3(0, p.BeltHeight + (height / 2f), CabinCentre), Glass, bevel);
            Part("Roof", new Vector3(width - 0.06f, 0.08f, p.CabinLength - roofInset), new Vector3(0, p.Height - 0.04f, CabinCentre - 0.05f), Paint, 0.03f);
        }

        public void Bumpers()
        {
            var p = _p;
            var size = new Vector3(BodyWidth + 0.02f, 0.22f, 0.2f);
            Part("Bumper front", size, new Vector3(0, p.GroundClearance + 0.14f, Front - 0.05f), Trim, 0.05f);
            Part("Bumper rear", size, new Vector3(0, p.GroundClearance + 0.14f, Rear + 0.05f), Trim, 0.05f);
        }

        public void Lamps()
        {
            var p = _p;
            var x = (BodyWidth / 2f) - 0.26f;
            var y = p.BeltHeight - 0.12f;
            foreach (var side in new[] { -1f, 1f })
            {
                Part("Head lamp", new Vector3(0.32f, 0.12f, 0.05f), new Vector3(side * x, y, Front + 0.005f), Lamp);
                Part("Tail lamp", new Vector3(0.28f, 0.13f, 0.05f), new Vector3(side * x, y + 0.03f, Rear - 0.005f), Tail);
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
