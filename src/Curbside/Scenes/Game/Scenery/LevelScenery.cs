using System.Numerics;
using System.Runtime.CompilerServices;
using Curbside.Content.Levels;
using Curbside.Platform.Content;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Play;

namespace Curbside.Scenes.Game.Scenery;

/// <summary>
/// Dresses a level as a place: the generated town of <see cref="SceneryLayout"/> (pavements and kerbs,
/// yards, buildings, street furniture, trees) and the level file's own <c>props</c>. Everything is
/// static and merged by the renderer; the one-off meshes of a level are made once per run.
/// Generated scenery stands off the track, where the off-track countdown already runs, so it is
/// harmless: buildings and trees are solid, the furniture and the kerbs are looks only (the kerbs
/// must never catch a wheel). Hand-placed props are all solid: buildings, garage posts and bus
/// shelters cost a life like walls; lamps, benches, bins and trees only stop the car.
/// </summary>
internal sealed class LevelScenery
{
    /// <summary>The child of a lamp at its head, where a night level puts the light.</summary>
    public const string LampLightName = "Lamp Light";

    private readonly ContentCache _cache;
    private readonly SceneObject _root;

    private LevelScenery(ContentCache cache, SceneObject root)
    {
        _cache = cache;
        _root = root;
    }

    private sealed record Built(SceneryLayout Layout, List<Mesh> Pavements, List<Mesh> Yards, List<Mesh> Buildings, List<SceneryBuilding> Solid);

    /// <summary>Builds the scenery of <paramref name="level"/> under <paramref name="group"/>, in a child named "Scenery".</summary>
    public static SceneObject Build(SceneObject group, ContentCache cache, LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(level);
        var built = cache.GetOrCreate("scenery:levels", () => new ConditionalWeakTable<LevelFile, Built>()).GetValue(level, Make);
        var scenery = new LevelScenery(cache, group.CreateChild("Scenery"));
        scenery.Town(built);
        foreach (var prop in level.props)
        {
            scenery.Prop(prop);
        }

        return scenery._root;
    }

    private static Built Make(LevelFile level)
    {
        var layout = SceneryLayout.For(level);
        // Hand-placed buildings join the generated ones in the merged mesh.
        var placed = level.props.Where(p => p.kind == "building")
            .Select(p => new SceneryBuilding(SceneryProps.Footprint(p), SceneryProps.Size(p).Y, (int)MathF.Abs((p.x * 3.1f) + p.z) % SceneryParts.WallColours.Length))
            .ToList();
        return new Built(layout, SceneryMeshes.Pavements(layout.Pavements), SceneryMeshes.Plots(layout.Plots), SceneryMeshes.Buildings(layout.Buildings.Concat(placed)), placed);
    }

    private void Town(Built built)
    {
        foreach (var mesh in built.Pavements)
        {
            Static("Pavements", mesh, [SceneryParts.Paving(_cache), SceneryParts.KerbStone(_cache)]);
        }

        foreach (var mesh in built.Yards)
        {
            Static("Yards", mesh, [SceneryParts.Yard(_cache, 0), SceneryParts.Yard(_cache, 1)]);
        }

        foreach (var mesh in built.Buildings)
        {
            Static("Buildings", mesh, [SceneryParts.Facade(_cache), SceneryParts.Roof(_cache)]);
        }

        var solids = _root.CreateChild("Building Walls");
        foreach (var b in built.Layout.Buildings)
        {
            Solid(solids, "Building", b.Box, b.Height);
        }

        foreach (var b in built.Solid)
        {
            Solid(solids, "Building", b.Box, b.Height).AddComponent<GameplayDamageHandler>();
        }

        foreach (var item in built.Layout.Items)
        {
            Item(item.Kind, At(item.At), item.Yaw, item.Size);
        }
    }

    private static Vector3 At(Vector2 p) => new(p.X, 0, p.Y);

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    private void Static(string name, Mesh mesh, Material[] materials)
    {
        var obj = _root.CreateChild(name);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        // The lit shader's shadow lookups are the dearest part of a pixel on a software renderer, and
        // facades fill much of the screen: the town neither casts nor takes the sun's shadows.
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.IsStatic = true;
    }

    private static SceneObject Solid(SceneObject parent, string name, SceneryBox box, float height)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.SetPositionAndRotation(At(box.Centre), Yaw(box.Yaw));
        obj.AddComponent(new BoxCollider { Center = new Vector3(0, height / 2f, 0), Size = new Vector3(box.Width, height, box.Length) });
        return obj;
    }

    /// <summary>One piece of furniture or a tree; its front (+z) faces <paramref name="yaw"/>.</summary>
    private SceneObject Item(string kind, Vector3 at, float yaw, float size, float height = 0, float width = 0)
    {
        var obj = _root.CreateChild(char.ToUpperInvariant(kind[0]) + kind[1..]);
        obj.Transform.SetPositionAndRotation(at, Yaw(yaw));
        (Mesh Mesh, Material[] Materials) look;
        switch (kind)
        {
            case "lamp":
                var tall = height > 0 ? height : 5.5f;
                look = (SceneryParts.Lamp(_cache, tall), SceneryParts.LampMaterials(_cache));
                var light = obj.CreateChild(LampLightName);
                light.Transform.LocalPosition = new Vector3(0, tall - 0.3f, SceneryParts.LampReach);
                break;
            case "bench":
                look = (SceneryParts.Bench(_cache, width > 0 ? width : 1.8f), SceneryParts.BenchMaterials(_cache));
                break;
            case "bin":
                look = (SceneryParts.Bin(_cache), SceneryParts.BinMaterials(_cache));
                break;
            case "bollard":
                look = (SceneryParts.Bollard(_cache), SceneryParts.BollardMaterials(_cache));
                break;
            case "sign":
                look = (SceneryParts.Sign(_cache), SceneryParts.SignMaterials(_cache));
                break;
            case "shelter":
                look = (SceneryParts.Shelter(_cache, width > 0 ? width : 4f), SceneryParts.ShelterMaterials(_cache));
                break;
            default:
                // A tree: its kind from where it stands, so a row is not all alike.
                var treeKind = (int)MathF.Abs(MathF.Floor((at.X * 0.37f) + (at.Z * 0.61f))) % 3;
                look = (SceneryParts.Tree(_cache, treeKind), SceneryParts.TreeMaterials(_cache, treeKind));
                obj.Transform.LocalScale = new Vector3(size);
                break;
        }

        obj.AddComponent<MeshFilter>().SharedMesh = look.Mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = look.Materials;
        // Off the track and off the sun's shadow box's business: see Static.
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.IsStatic = true;
        if (kind == "tree")
        {
            // Trees stand on verges the car may cross on its way off the track: a trunk stops it.
            obj.AddComponent(new BoxCollider { Center = new Vector3(0, 1.1f, 0), Size = new Vector3(0.4f, 2.2f, 0.4f) });
        }

        return obj;
    }

    /// <summary>A hand-placed prop: solid, and costing a life where a wall would.</summary>
    private void Prop(LevelProp prop)
    {
        var size = SceneryProps.Size(prop);
        var at = new Vector3(prop.x, 0, prop.z);
        switch (prop.kind)
        {
            case "building":
                // Drawn in the merged mesh and made solid in Town.
                return;
            case "garage":
                Garage(at, prop.yaw, size);
                return;
            case "tree":
                Item("tree", at, prop.yaw, size.Y / 5f).AddComponent<ObstacleDamageHandler>();
                return;
        }

        var obj = Item(prop.kind!, at, prop.yaw, 1, size.Y, size.X);
        var (centre, box) = prop.kind switch
        {
            "lamp" => (new Vector3(0, size.Y / 2f, 0), new Vector3(0.25f, size.Y, 0.25f)),
            "bench" => (new Vector3(0, 0.45f, 0), new Vector3(size.X, 0.9f, 0.6f)),
            "bin" => (new Vector3(0, 0.47f, 0), new Vector3(0.5f, 0.95f, 0.5f)),
            _ => (new Vector3(0, 1.3f, 0), new Vector3(size.X, 2.6f, 1.5f)),
        };
        obj.AddComponent(new BoxCollider { Center = centre, Size = box });
        if (prop.kind == "shelter")
        {
            obj.AddComponent<GameplayDamageHandler>();
        }
        else
        {
            obj.AddComponent<ObstacleDamageHandler>();
        }
    }

    /// <summary>
    /// A roofed garage (a carport): a frame on posts and a translucent roof sheet over bays, open on the
    /// side a car drives in from (its heading's back, local -z). Posts stand at the two front corners and
    /// along the back only, so no post is in a bay's way; each is solid and costs a life like a wall.
    /// </summary>
    private void Garage(Vector3 at, float yaw, Vector3 size)
    {
        var garage = _root.CreateChild("Garage");
        garage.Transform.SetPositionAndRotation(at, Yaw(yaw));
        var frame = garage.CreateChild("Frame");
        frame.AddComponent<MeshFilter>().SharedMesh = GarageMesh(size);
        var renderer = frame.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [SceneryParts.Metal(_cache), SceneryParts.RoofSheet(_cache)];
        renderer.IsStatic = true;
        foreach (var post in GaragePosts(size))
        {
            var obj = garage.CreateChild("Post");
            obj.Transform.LocalPosition = post;
            obj.AddComponent(new BoxCollider { Center = new Vector3(0, size.Y / 2f, 0), Size = new Vector3(PostSize, size.Y, PostSize) });
            obj.AddComponent<GameplayDamageHandler>();
        }
    }

    private const float PostSize = 0.16f;

    /// <summary>The feet of a garage's posts: the two front corners, then along the back at most 3.6 m apart.</summary>
    public static IEnumerable<Vector3> GaragePosts(Vector3 size)
    {
        var hw = (size.X / 2f) - (PostSize / 2f);
        var hl = (size.Z / 2f) - (PostSize / 2f);
        yield return new Vector3(-hw, 0, -hl);
        yield return new Vector3(hw, 0, -hl);
        var spans = Math.Max(1, (int)MathF.Ceiling(size.X / 3.6f));
        for (var i = 0; i <= spans; i++)
        {
            yield return new Vector3(-hw + (2 * hw * i / spans), 0, hl);
        }
    }

    private Mesh GarageMesh(Vector3 size) => ContentKit.Mesh(_cache, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"scenery garage {size.X:0.00} {size.Y:0.00} {size.Z:0.00}"), () =>
    {
        var b = new MeshBuilder();
        foreach (var post in GaragePosts(size))
        {
            b.Box(post + new Vector3(0, size.Y / 2f, 0), new Vector3(PostSize, size.Y, PostSize));
        }

        var top = size.Y;
        b.Box(new Vector3(0, top - 0.1f, (-size.Z / 2f) + 0.08f), new Vector3(size.X, 0.22f, 0.16f));
        b.Box(new Vector3(0, top - 0.1f, (size.Z / 2f) - 0.08f), new Vector3(size.X, 0.22f, 0.16f));
        foreach (var x in new[] { (-size.X / 2f) + 0.06f, (size.X / 2f) - 0.06f })
        {
            b.Box(new Vector3(x, top - 0.08f, 0), new Vector3(0.12f, 0.16f, size.Z));
        }

        var purlins = Math.Max(1, (int)MathF.Round(size.Z / 1.6f));
        for (var i = 1; i < purlins; i++)
        {
            b.Box(new Vector3(0, top - 0.02f, (-size.Z / 2f) + (size.Z * i / purlins)), new Vector3(size.X, 0.06f, 0.08f));
        }

        b.SubMesh = 1;
        b.Box(new Vector3(0, top + 0.03f, 0), new Vector3(size.X + 0.2f, 0.03f, size.Z + 0.2f));
        return b.Build("Garage");
    });
}
