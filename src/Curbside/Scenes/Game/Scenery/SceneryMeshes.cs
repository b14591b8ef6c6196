using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Scenes.Game.Scenery;

/// <summary>
/// The one-off geometry of a level's town, built in world space with world-scaled texture coordinates so
/// paving slabs and window bays keep their size on every strip and wall: the pavements with their kerbs,
/// the yards, and the buildings (wall colours in the vertex colours, so all facades share one material).
/// </summary>
internal static class SceneryMeshes
{
    /// <summary>A mesh is closed and another begun past this many vertices (a mesh holds 65,535).</summary>
    private const int MostVertices = 60000;

    /// <summary>The side of the squares the geometry is split by.</summary>
    private const float ChunkSize = 48f;

    private const float KerbWidth = 0.3f;

    private const float KerbRise = 0.04f;

    /// <summary>Pavements: sub-mesh 0 the paving (top and outer edge), 1 the kerb stones along the surface's edge.</summary>
    public static List<Mesh> Pavements(IEnumerable<PavementRun> runs) => Chunked(runs, r => (r.Start + r.End) / 2f, "Pavements", (b, run) =>
        {
            var along = Vector2.Normalize(run.End - run.Start);
            var u = V(along);
            var n = V(run.Outward);
            var length = Vector2.Distance(run.Start, run.End);
            var start = V(run.Start);
            b.SubMesh = 0;
            // The paving from behind the kerb to the outer edge; the first stretch of a run (the corner) is paved right up to the edge.
            var kerbFrom = Vector2.Distance(run.Start, run.KerbStart);
            Slab(b, start, u, n, 0, kerbFrom, 0, SceneryLayout.PavementWidth, run.Top);
            Slab(b, start, u, n, kerbFrom, length, KerbWidth, SceneryLayout.PavementWidth, run.Top);
            b.SubMesh = 1;
            Slab(b, start, u, n, kerbFrom, length, 0, KerbWidth, run.Top + KerbRise);
        });

    /// <summary>Yards: sub-mesh 0 paved, 1 asphalt; a flat top a few millimetres above the grass.</summary>
    public static List<Mesh> Plots(IEnumerable<SceneryPlot> plots) => Chunked(plots, p => p.Box.Centre, "Yards", (b, p) =>
        {
            b.SubMesh = p.Look;
            var (corner, u, n) = Frame(p.Box);
            Top(b, corner + new Vector3(0, p.Top, 0), u * p.Box.Width, n * p.Box.Length);
        });

    /// <summary>Buildings: sub-mesh 0 the facades (one window bay per tile, tinted by the wall colour), 1 the roofs with a plant room on some.</summary>
    public static List<Mesh> Buildings(IEnumerable<SceneryBuilding> buildings) => Chunked(buildings, b => b.Box.Centre, "Buildings", (b, building) =>
        {
            var (corner, u, n) = Frame(building.Box);
            var w = building.Box.Width;
            var l = building.Box.Length;
            var h = building.Height;
            b.SubMesh = 0;
            b.Color = SceneryParts.WallColours[building.Look % SceneryParts.WallColours.Length];
            // Four walls, each faced outward, the texture running round the corners.
            Vector3[] at = [corner, corner + (u * w), corner + (u * w) + (n * l), corner + (n * l)];
            Vector3[] dirs = [u, n, -u, -n];
            float[] spans = [w, l, w, l];
            for (var k = 0; k < 4; k++)
            {
                Wall(b, at[k], dirs[k], spans[k], h);
            }

            b.SubMesh = 1;
            b.Color = Color.White;
            Top(b, corner + new Vector3(0, h, 0), u * w, n * l);
            if (building.Look % 3 == 0 && w > 5 && l > 5)
            {
                // A plant room on the roof, so a row of flat tops is not all alike.
                var centre = corner + (u * (w * 0.35f)) + (n * (l * 0.6f)) + new Vector3(0, h + 0.7f, 0);
                using (b.WithTransform(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, building.Box.Yaw * (MathF.PI / 180f))))
                {
                    b.Box(Vector3.Zero, new Vector3(2.4f, 1.4f, 2.0f));
                }
            }
        });

    private static Vector3 V(Vector2 p) => new(p.X, 0, p.Y);

    /// <summary>A box's near-left corner on the ground and its two edge directions: across (width) and along (length).</summary>
    private static (Vector3 Corner, Vector3 Across, Vector3 Along) Frame(SceneryBox box)
    {
        var u = V(box.Across);
        var n = V(box.Along);
        var corner = V(box.Centre) - (u * (box.Width / 2f)) - (n * (box.Length / 2f));
        return (corner, u, n);
    }

    /// <summary>A slab from <paramref name="t0"/> to <paramref name="t1"/> along u and <paramref name="o0"/> to <paramref name="o1"/> out along n, its top at <paramref name="top"/>: the top, the outer and the inner face and the two ends.</summary>
    private static void Slab(MeshBuilder b, Vector3 start, Vector3 u, Vector3 n, float t0, float t1, float o0, float o1, float top)
    {
        if (t1 - t0 < 0.01f)
        {
            return;
        }

        var a = start + (u * t0) + (n * o0);
        var along = u * (t1 - t0);
        var across = n * (o1 - o0);
        // The corners walk so that the face's normal is up or outward (left-handed, as the builder's boxes are).
        var side = along;
        var outward = across;
        if (Vector3.Cross(side, outward).Y < 0)
        {
            (side, outward) = (outward, side);
        }

        Top(b, a + new Vector3(0, top, 0), side, outward);
        Wall(b, a, Vector3.Normalize(along), t1 - t0, top, flip: Vector3.Dot(Vector3.Cross(Vector3.UnitY, along), across) > 0);
        Wall(b, a + across, Vector3.Normalize(along), t1 - t0, top, flip: Vector3.Dot(Vector3.Cross(Vector3.UnitY, along), across) < 0);
        Wall(b, a, Vector3.Normalize(across), o1 - o0, top, flip: Vector3.Dot(Vector3.Cross(Vector3.UnitY, across), along) > 0);
        Wall(b, a + along, Vector3.Normalize(across), o1 - o0, top, flip: Vector3.Dot(Vector3.Cross(Vector3.UnitY, across), along) < 0);
    }

    /// <summary>A level quad from <paramref name="a"/> spanned by <paramref name="s"/> and <paramref name="t"/>, facing up, textured by world position.</summary>
    private static void Top(MeshBuilder b, Vector3 a, Vector3 s, Vector3 t)
    {
        if (Vector3.Cross(s, t).Y < 0)
        {
            (s, t) = (t, s);
        }

        Vector3[] p = [a, a + s, a + s + t, a + t];
        b.Quad(p[0], p[1], p[2], p[3], Uv(p[0]), Uv(p[1]), Uv(p[2]), Uv(p[3]));

        static Vector2 Uv(Vector3 q) => new(q.X / SceneryParts.PavingTile, q.Z / SceneryParts.PavingTile);
    }

    /// <summary>
    /// An upright quad from <paramref name="from"/> along <paramref name="dir"/> for <paramref name="span"/>
    /// metres, <paramref name="height"/> tall, facing the side <c>dir</c> turned a quarter to its left
    /// (or right when <paramref name="flip"/>); one facade tile per window bay and floor.
    /// </summary>
    private static void Wall(MeshBuilder b, Vector3 from, Vector3 dir, float span, float height, bool flip = false)
    {
        var to = from + (dir * span);
        var up = new Vector3(0, height, 0);
        var u0 = 0f;
        var u1 = span / SceneryParts.BayWidth;
        var v1 = height / SceneryParts.FloorHeight;
        if (!flip)
        {
            b.Quad(from, from + up, to + up, to, new Vector2(u0, 0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, 0));
        }
        else
        {
            b.Quad(to, to + up, from + up, from, new Vector2(u1, 0), new Vector2(u1, v1), new Vector2(u0, v1), new Vector2(u0, 0));
        }
    }

    /// <summary>
    /// One mesh per square of <see cref="ChunkSize"/> metres (more where one would pass <see cref="MostVertices"/>),
    /// so the renderer's merged batches stay apart by place and the ones out of view are skipped.
    /// </summary>
    private static List<Mesh> Chunked<T>(IEnumerable<T> items, Func<T, Vector2> at, string name, Action<MeshBuilder, T> add)
    {
        var meshes = new List<Mesh>();
        var b = new MeshBuilder(4096);
        foreach (var chunk in items.GroupBy(i => (MathF.Floor(at(i).X / ChunkSize), MathF.Floor(at(i).Y / ChunkSize))).OrderBy(g => g.Key))
        {
            foreach (var item in chunk)
            {
                add(b, item);
                if (b.VertexCount > MostVertices)
                {
                    meshes.Add(b.Build(name));
                    b.Clear();
                }
            }

            if (b.VertexCount > 0)
            {
                meshes.Add(b.Build(name));
                b.Clear();
            }
        }

        return meshes;
    }
}
