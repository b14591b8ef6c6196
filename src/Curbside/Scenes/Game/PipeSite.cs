using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Objectives;
using Curbside.Platform.Content;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Progression;

namespace Curbside.Scenes.Game;

/// <summary>
/// The pieces of a pipe delivery level: at each pickup a stack of pipes beside a marked loading lane
/// (the lane's trigger loads a pipe onto the vehicle's roof), at each drop a marked unloading lane with
/// the delivery trigger and, beside it, the trench the pipe is laid in once delivered; and the job that
/// keeps the bay closed until every pipe is in.
/// </summary>
internal static class PipeSite
{
    /// <summary>The layer of carried pipes and drop zones, which meet only each other.</summary>
    public const string CargoLayerName = "Cargo";
    public const int CargoLayer = 12;

    public const string HoldingPipeTag = "HoldingPipe";

    private const float PipeRadius = 0.18f;
    private const float PipeLength = 3.4f;

    /// <summary>The loading and unloading lanes: the trigger volumes are the size of the marked lane and a little more.</summary>
    private static readonly Vector2 LaneSize = new(3.6f, 7f);
    private static readonly Vector3 ZoneSize = new(5f, 4f, 8f);

    /// <summary>The stack and the trench stand this far to the right of their lane's centre line.</summary>
    private const float SideOffset = 3.6f;

    /// <summary>The bay's parts that the job switches: its parking spot, its paint and its glow.</summary>
    public readonly record struct Bay(SceneObject Spot, MeshRenderer Paint, SceneObject Glow);

    public static void Build(SceneObject group, GameHud hud, Pipe[] pipes, Bay bay, Transform arrowTarget)
    {
        var cache = group.Engine.Content;
        var carried = CarriedPipe(cache);
        var palette = AssistSettings.BayPalette(group.Engine.Settings);
        var pickups = new PipePickup[pipes.Length];
        var drops = new ActivatePipe[pipes.Length];
        for (var i = 0; i < pipes.Length; i++)
        {
            pickups[i] = Stack(group, cache, pipes[i].pickup!, carried);
            drops[i] = Drop(group, cache, pipes[i].drop!);
        }

        group.CreateChild("Pipe Job").AddComponent(new PipeDeliveryHandler
        {
            pipes = pickups,
            drops = drops,
            parkingSpot = bay.Spot,
            bayPaint = bay.Paint,
            openPaint = bay.Paint.SharedMaterial,
            closedPaint = ClosedBayPaint(cache, palette),
            bayGlow = bay.Glow,
            arrowTarget = arrowTarget,
            finalTarget = arrowTarget.Position,
            hintParent = hud.TaskPanel.SceneObject,
            hintText = hud.TaskText,
        });
        // Closed from the first frame: the spot must not start counting before the job has looked. Its
        // triggers are made now, so that opening the bay in the middle of the drive only switches them on.
        bay.Spot.SetActive(false);
        PhysicsWorld.Of(group.Engine).PrepareTriggers(bay.Spot);
        bay.Glow.SetActive(false);
        // The paint changes when the bay opens: kept out of the merged static scenery, which a changed
        // renderer would send into a rebuild (megabytes of merged vertices) in the middle of the drive.
        bay.Paint.IsStatic = false;
        bay.Paint.SharedMaterial = ClosedBayPaint(cache, palette);
    }

    /// <summary>The pipe on a roof: a trigger tagged "HoldingPipe" on the cargo layer, the pipe and two rack bars under it.</summary>
    public static Template CarriedPipe(ContentCache cache) => new("Carried Pipe", root =>
    {
        root.Tag = HoldingPipeTag;
        root.Layer = CargoLayer;
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(PipeRadius * 2.5f, PipeRadius * 2.5f, PipeLength) });
        var pipe = root.CreateChild("Pipe");
        pipe.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        pipe.AddComponent<MeshFilter>().SharedMesh = ContentKit.Cylinder(cache, PipeRadius, PipeLength, 14);
        pipe.AddComponent<MeshRenderer>().SharedMaterial = PipeOrange(cache);
        foreach (var z in new[] { -0.7f, 0.7f })
        {
            var bar = root.CreateChild("Rack Bar");
            bar.Transform.LocalPosition = new Vector3(0, -PipeRadius - 0.03f, z);
            bar.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(cache, new Vector3(1.25f, 0.05f, 0.07f));
            bar.AddComponent<MeshRenderer>().SharedMaterial = RackBlack(cache);
        }
    });

    /// <summary>A loading lane with a pyramid of pipes on timber bearers beside it; the top pipe is the one that goes.</summary>
    private static PipePickup Stack(SceneObject group, ContentCache cache, Placement at, Template carried)
    {
        var lane = Place(group, "Pipe Pickup", at);
        lane.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, ZoneSize.Y / 2f, 0), Size = ZoneSize });
        Marking(lane, cache, Materials.White(cache));

        var stack = lane.CreateChild("Pipe Stack");
        stack.Transform.LocalPosition = new Vector3(SideOffset, 0, 0);
        foreach (var z in new[] { -1.1f, 1.1f })
        {
            Part(stack, "Bearer", ContentKit.Box(cache, new Vector3(2.2f, 0.12f, 0.16f)), Timber(cache), new Vector3(0, 0.06f, z));
        }

        SceneObject top = null!;
        var gap = PipeRadius * 2.05f;
        for (int row = 0, count = 3; count > 0; row++, count--)
        {
            for (var i = 0; i < count; i++)
            {
                var x = (i - ((count - 1) / 2f)) * gap;
                var y = 0.12f + PipeRadius + (row * gap * 0.87f);
                top = Part(stack, "Stacked Pipe", ContentKit.Cylinder(cache, PipeRadius, PipeLength, 14), PipeOrange(cache), new Vector3(x, y, 0), new Vector3(90, 0, 0));
            }
        }

        // The stack never moves and is solid: a car that misses the lane stops against it.
        stack.AddComponent(new BoxCollider { Center = new Vector3(0, 0.55f, 0), Size = new Vector3(1.3f, 1.1f, PipeLength) });
        return lane.AddComponent(new PipePickup { carriedPipe = carried, stackTop = top });
    }

    /// <summary>The unloading lane (the delivery trigger, its marking going with it) and the trench beside it with the laid pipe, hidden until delivered.</summary>
    private static ActivatePipe Drop(SceneObject group, ContentCache cache, Placement at)
    {
        var site = Place(group, "Pipe Trench", at);
        var trench = site.CreateChild("Trench");
        // Above every lot and road surface (they stack up from 4 mm), below the painted lines.
        trench.Transform.LocalPosition = new Vector3(SideOffset, 0.03f, 0);
        trench.AddComponent<MeshFilter>().SharedMesh = ContentKit.Plane(cache, 1.3f, LaneSize.Y);
        trench.AddComponent<MeshRenderer>().SharedMaterial = TrenchDark(cache);
        Part(site, "Spoil Heap", ContentKit.BevelledBox(cache, new Vector3(1.3f, 0.7f, LaneSize.Y - 0.4f), 0.3f), Soil(cache), new Vector3(SideOffset + 1.5f, 0.35f, 0));
        foreach (var z in new[] { -LaneSize.Y / 2f, LaneSize.Y / 2f })
        {
            Part(site, "Cone", ContentKit.TrafficCone(cache, 0.7f), Materials.Cone(cache), new Vector3(SideOffset - 0.9f, 0, z));
        }

        var placed = Part(site, "Laid Pipe", ContentKit.Cylinder(cache, PipeRadius, PipeLength, 14), PipeOrange(cache), new Vector3(SideOffset, PipeRadius - 0.1f, 0), new Vector3(90, 0, 0));
        placed.SetActive(false);

        var zone = site.CreateChild("Pipe Drop");
        zone.Layer = CargoLayer;
        zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, ZoneSize.Y / 2f, 0), Size = ZoneSize });
        Marking(zone, cache, UnloadOrange(cache));
        return zone.AddComponent(new ActivatePipe { ActivatePipeObject = placed });
    }

    /// <summary>A lane painted on the ground, open at both ends: two side lines (on the default layer, whatever the parent's).</summary>
    private static void Marking(SceneObject parent, ContentCache cache, Material paint)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var line = parent.CreateChild("Marking");
            line.Layer = 0;
            line.Transform.LocalPosition = new Vector3(side * LaneSize.X / 2f, 0.034f, 0);
            line.AddComponent<MeshFilter>().SharedMesh = ContentKit.Plane(cache, 0.16f, LaneSize.Y);
            line.AddComponent<MeshRenderer>().SharedMaterial = paint;
        }
    }

    private static SceneObject Place(SceneObject group, string name, Placement at)
    {
        var obj = group.CreateChild(name);
        obj.Transform.SetPositionAndRotation(new Vector3(at.x, 0, at.z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.yaw * (MathF.PI / 180f)));
        return obj;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        if (euler is { } e)
        {
            part.Transform.LocalEulerAngles = e;
        }

        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }

    private static Material PipeOrange(ContentCache c) => Get(c, "pipe", () => new Material("Pipe", Color.FromHex("#d9772f")) { Smoothness = 0.35f });

    private static Material RackBlack(ContentCache c) => Get(c, "rack", () => new Material("Roof rack", Color.FromHex("#1c1e22")) { Smoothness = 0.3f });

    private static Material Timber(ContentCache c) => Get(c, "timber", () => new Material("Timber", Color.FromHex("#8a6a43")) { Smoothness = 0.05f });

    private static Material Soil(ContentCache c) => Get(c, "soil", () => new Material("Soil", Color.FromHex("#6e5136")) { Smoothness = 0.02f });

    private static Material TrenchDark(ContentCache c) => Get(c, "trench", () => new Material("Trench", Color.FromHex("#2a2119"), MaterialKind.Unlit));

    private static Material UnloadOrange(ContentCache c) => Get(c, "unload paint", () => new Material("Unloading paint", Color.FromHex("#ff8a1f"), MaterialKind.Unlit));

    /// <summary>The closed bay's lines: the bay's paint greyed (the yellow or the colour-blind blue), so it reads as not yet in use.</summary>
    private static Material ClosedBayPaint(ContentCache c, int palette) => palette == AssistSettings.ColourBlindPalette
        ? Get(c, "closed bay paint colour-blind", () => new Material("Closed bay paint", Color.FromHex("#5e6570"), MaterialKind.Unlit))
        : Get(c, "closed bay paint", () => new Material("Closed bay paint", Color.FromHex("#6f6b5e"), MaterialKind.Unlit));

    private static Material Get(ContentCache c, string key, Func<Material> create) => c.GetOrCreate("material:pipes " + key, create);
}
