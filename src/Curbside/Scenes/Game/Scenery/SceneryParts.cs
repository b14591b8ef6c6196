using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Scenes.Game.Scenery;

/// <summary>
/// The materials, textures and furniture meshes of the town around the levels, each made once per run
/// through the content cache. A piece of furniture is one mesh with a sub-mesh per material, so each
/// is one renderer; all of them are static and the renderer merges them.
/// </summary>
internal static class SceneryParts
{
    /// <summary>A facade tile covers one window bay of one floor: metres across and up.</summary>
    public const float BayWidth = 3f;

    public const float FloorHeight = 3f;

    /// <summary>Paving slabs repeat every this many metres.</summary>
    public const float PavingTile = 1.5f;

    /// <summary>Wall colours of the buildings (the facade texture is pale, so they tint it).</summary>
    public static readonly Color[] WallColours =
    [
        Color.FromHex("#d9c7a7"), Color.FromHex("#b65f45"), Color.FromHex("#9fa8ad"), Color.FromHex("#e6dfd2"),
        Color.FromHex("#8c6a53"), Color.FromHex("#c9a86a"),
    ];

    public static Material Paving(ContentCache c) => Get(c, "paving", () => new Material("Paving", Color.FromHex("#d8d4cc")) { MainTexture = ContentKit.Concrete(c, seed: 11), Smoothness = 0.1f });

    public static Material KerbStone(ContentCache c) => Get(c, "kerb stone", () => new Material("Kerb stone", Color.FromHex("#c9c6bf")) { Smoothness = 0.15f });

    public static Material Yard(ContentCache c, int look) => look == 0
        ? Get(c, "yard paving", () => new Material("Yard paving", Color.FromHex("#b5b0a6")) { MainTexture = ContentKit.Concrete(c, seed: 17), Smoothness = 0.1f })
        : Get(c, "yard asphalt", () => new Material("Yard asphalt", Color.FromHex("#8d8f93")) { MainTexture = ContentKit.Asphalt(c, seed: 9), Smoothness = 0.1f });

    public static Material Facade(ContentCache c) => Get(c, "facade", () => new Material("Facade", Color.White) { MainTexture = FacadeTexture(c), Smoothness = 0.15f });

    public static Material Roof(ContentCache c) => Get(c, "roof", () => new Material("Roof", Color.FromHex("#5b5d61")) { Smoothness = 0.1f });

    public static Material Metal(ContentCache c) => Get(c, "street metal", () => new Material("Street metal", Color.FromHex("#3c4146")) { Smoothness = 0.45f });

    /// <summary>A lamp's head: pale and glowing, so it reads as a light by day and carries one at night.</summary>
    public static Material LampHead(ContentCache c) => Get(c, "lamp head", () => new Material("Lamp head", Color.FromHex("#fff6dc")) { Emission = new Color(0.85f, 0.8f, 0.62f), Smoothness = 0.7f });

    public static Material Wood(ContentCache c) => Get(c, "bench wood", () => new Material("Bench wood", Color.FromHex("#8a5a36")) { Smoothness = 0.15f });

    public static Material BinGreen(ContentCache c) => Get(c, "bin green", () => new Material("Bin green", Color.FromHex("#2f5d3e")) { Smoothness = 0.3f });

    public static Material SignBlue(ContentCache c) => Get(c, "sign blue", () => new Material("Sign blue", Color.FromHex("#1f5fbf"), MaterialKind.Unlit));

    public static Material Glass(ContentCache c) => Get(c, "shelter glass", () => new Material("Shelter glass", new Color(0.75f, 0.86f, 0.9f, 0.35f), MaterialKind.Transparent) { Smoothness = 0.9f });

    /// <summary>A garage's roof sheet: translucent, so the driving camera still sees the car and the bay under it.</summary>
    public static Material RoofSheet(ContentCache c) => Get(c, "roof sheet", () => new Material("Roof sheet", new Color(0.85f, 0.9f, 0.92f, 0.4f), MaterialKind.Transparent) { Smoothness = 0.6f, DoubleSided = true });

    /// <summary>A street lamp <paramref name="height"/> tall: pole, an arm along +z, the head at its end.</summary>
    public static Mesh Lamp(ContentCache c, float height) => ContentKit.Mesh(c, "scenery lamp " + height.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), () =>
    {
        var b = new MeshBuilder();
        using (b.WithTranslation(new Vector3(0, height / 2f, 0)))
        {
            b.Cylinder(0.075f, height, 8);
        }

        b.Box(new Vector3(0, 0.35f, 0), new Vector3(0.24f, 0.7f, 0.24f));
        b.Box(new Vector3(0, height - 0.08f, LampReach / 2f), new Vector3(0.08f, 0.08f, LampReach));
        b.SubMesh = 1;
        b.Box(new Vector3(0, height - 0.16f, LampReach), new Vector3(0.3f, 0.12f, 0.6f));
        return b.Build("Lamp");
    });

    /// <summary>How far a lamp's arm reaches out from its pole.</summary>
    public const float LampReach = 1.3f;

    public static Material[] LampMaterials(ContentCache c) => [Metal(c), LampHead(c)];

    public static Mesh Bench(ContentCache c, float width) => ContentKit.Mesh(c, "scenery bench " + width.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), () =>
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.45f, 0.02f), new Vector3(width, 0.06f, 0.42f));
        b.Box(new Vector3(0, 0.78f, -0.2f), new Vector3(width, 0.32f, 0.05f));
        b.SubMesh = 1;
        foreach (var x in new[] { -0.42f * width, 0.42f * width })
        {
            b.Box(new Vector3(x, 0.24f, 0), new Vector3(0.07f, 0.48f, 0.42f));
            b.Box(new Vector3(x, 0.7f, -0.21f), new Vector3(0.07f, 0.5f, 0.05f));
        }

        return b.Build("Bench");
    });

    public static Material[] BenchMaterials(ContentCache c) => [Wood(c), Metal(c)];

    public static Mesh Bin(ContentCache c) => ContentKit.Mesh(c, "scenery bin", () =>
    {
        var b = new MeshBuilder();
        using (b.WithTranslation(new Vector3(0, 0.42f, 0)))
        {
            b.Cylinder(0.24f, 0.84f, 10);
        }

        b.SubMesh = 1;
        using (b.WithTranslation(new Vector3(0, 0.88f, 0)))
        {
            b.Cylinder(0.27f, 0.08f, 10);
        }

        return b.Build("Bin");
    });

    public static Material[] BinMaterials(ContentCache c) => [BinGreen(c), Metal(c)];

    public static Mesh Bollard(ContentCache c) => ContentKit.Mesh(c, "scenery bollard", () =>
    {
        var b = new MeshBuilder();
        using (b.WithTranslation(new Vector3(0, 0.45f, 0)))
        {
            b.Cylinder(0.09f, 0.9f, 8);
        }

        b.SubMesh = 1;
        using (b.WithTranslation(new Vector3(0, 0.78f, 0)))
        {
            b.Cylinder(0.095f, 0.08f, 8);
        }

        return b.Build("Bollard");
    });

    public static Material[] BollardMaterials(ContentCache c) => [Metal(c), Materials.White(c)];

    /// <summary>A parking sign on a post, its face toward +z.</summary>
    public static Mesh Sign(ContentCache c) => ContentKit.Mesh(c, "scenery sign", () =>
    {
        var b = new MeshBuilder();
        using (b.WithTranslation(new Vector3(0, 1.3f, 0)))
        {
            b.Cylinder(0.045f, 2.6f, 8);
        }

        b.SubMesh = 1;
        b.Box(new Vector3(0, 2.3f, 0.06f), new Vector3(0.62f, 0.62f, 0.04f));
        b.SubMesh = 2;
        b.Box(new Vector3(0, 2.3f, 0.085f), new Vector3(0.52f, 0.52f, 0.02f));
        b.Box(new Vector3(-0.07f, 2.3f, 0.1f), new Vector3(0.08f, 0.36f, 0.02f));
        b.Box(new Vector3(0.03f, 2.41f, 0.1f), new Vector3(0.2f, 0.14f, 0.02f));
        return b.Build("Sign");
    });

    public static Material[] SignMaterials(ContentCache c) => [Metal(c), Materials.White(c), SignBlue(c)];

    /// <summary>A bus shelter <paramref name="width"/> wide, open toward +z: frame, roof, a bench and glass at the back and sides.</summary>
    public static Mesh Shelter(ContentCache c, float width) => ContentKit.Mesh(c, "scenery shelter " + width.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), () =>
    {
        var b = new MeshBuilder();
        const float depth = 1.5f;
        const float high = 2.45f;
        foreach (var x in new[] { -width / 2f, width / 2f })
        {
            foreach (var z in new[] { -depth / 2f, depth / 2f })
            {
                b.Box(new Vector3(x, high / 2f, z), new Vector3(0.08f, high, 0.08f));
            }
        }

        b.Box(new Vector3(0, high + 0.06f, 0), new Vector3(width + 0.3f, 0.12f, depth + 0.3f));
        b.Box(new Vector3(0, 0.45f, -depth / 2f + 0.25f), new Vector3(width - 0.6f, 0.05f, 0.35f));
        b.SubMesh = 1;
        b.Box(new Vector3(0, 1.3f, -depth / 2f), new Vector3(width, 2f, 0.03f));
        foreach (var x in new[] { -width / 2f, width / 2f })
        {
            b.Box(new Vector3(x, 1.3f, -0.15f), new Vector3(0.03f, 2f, depth - 0.4f));
        }

        return b.Build("Shelter");
    });

    public static Material[] ShelterMaterials(ContentCache c) => [Metal(c), Glass(c)];

    /// <summary>A tree of one of three kinds (0 a fir, else a broad crown), one unit tall in scale: trunk and crown.</summary>
    public static Mesh Tree(ContentCache c, int kind) => ContentKit.Mesh(c, "scenery tree " + (kind == 0 ? "fir" : "broad"), () =>
    {
        var b = new MeshBuilder();
        using (b.WithTranslation(new Vector3(0, 1.1f, 0)))
        {
            b.Cylinder(0.18f, 2.2f, 8);
        }

        b.SubMesh = 1;
        if (kind == 0)
        {
            using (b.WithTranslation(new Vector3(0, 3.4f, 0)))
            {
                b.Frustum(1.5f, 0f, 4.2f, 10);
            }
        }
        else
        {
            using (b.WithTranslation(new Vector3(0, 3.1f, 0)))
            {
                b.Sphere(1.55f, 10, 7);
            }
        }

        return b.Build("Tree");
    });

    public static Material[] TreeMaterials(ContentCache c, int kind) => [Materials.Bark(c), Materials.Leaves(c, kind)];

    /// <summary>
    /// One bay of one floor of a facade, pale so the wall colour tints it: a window with a light frame and
    /// a sill, the glass darker toward the top; a faint band where the floors meet.
    /// </summary>
    private static Texture FacadeTexture(ContentCache c) => ContentKit.Texture(c, "scenery facade", () =>
    {
        const int size = 128;
        var canvas = new TextureCanvas(size, size, "facade");
        canvas.Fill(Color.FromHex("#f2efe9"));
        canvas.Noise(0.05f, 21, 8);
        canvas.Noise(0.03f, 22);
        canvas.RoundedRect(new RectangleF(0, 0, size, 7), 0, Color.FromHex("#d6d2ca"));
        canvas.RoundedRect(new RectangleF(30, 24, 68, 80), 2, Color.FromHex("#fbfaf7"));
        canvas.LinearGradient(Color.FromHex("#35495a"), Color.FromHex("#6f8796"), 90, new RectangleF(35, 29, 58, 70));
        canvas.RoundedRect(new RectangleF(62, 29, 4, 70), 0, Color.FromHex("#fbfaf7"));
        canvas.RoundedRect(new RectangleF(26, 104, 76, 6), 1, Color.FromHex("#c9c4bb"));
        var texture = canvas.Finish();
        texture.Wrap = TextureWrap.Repeat;
        texture.Filter = TextureFilter.Trilinear;
        texture.Mipmaps = true;
        return texture;
    });

    private static Material Get(ContentCache c, string key, Func<Material> create) => c.GetOrCreate("material:scenery " + key, create);
}
