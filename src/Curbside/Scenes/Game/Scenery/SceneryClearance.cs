using System.Numerics;
using Curbside.Content.Levels;

namespace Curbside.Scenes.Game.Scenery;

/// <summary>
/// What generated scenery must keep clear of in one level: its roads and lots, its track volume, the
/// things placed on it (obstacles, checkpoints, the bay and its gate, lifts, hand-placed props), the
/// autopilot's route and the fly-through camera's path. Each test takes the margin its kind of scenery needs.
/// </summary>
internal sealed class SceneryClearance
{
    /// <summary>Route and camera paths are checked at points this far apart, in metres.</summary>
    private const float PathStep = 1f;

    private readonly List<SceneryBox> _placed = [];
    private readonly Vector2[] _route;
    private readonly Vector3[] _camera;

    public SceneryClearance(LevelFile level)
    {
        Surfaces = [.. level.roads.Concat(level.lots).Select(Box)];
        var track = level.track.Length > 0 ? level.track.Select(Box) : Surfaces.Select(s => s with { Width = s.Width + 2, Length = s.Length + 2 });
        Track = [.. track];
        Things = [.. ThingsOf(level)];
        var spawn = level.spawn is { } s ? [new Vector2(s.x, s.z)] : Array.Empty<Vector2>();
        _route = [.. Samples(spawn.Concat(level.route.Select(p => new Vector2(p.x, p.z))).ToArray())];
        _camera = [.. Samples(level.flyThrough.Select(k => new Vector3(k.x, k.y, k.z)).ToArray())];
    }

    /// <summary>The roads and lots.</summary>
    public SceneryBox[] Surfaces { get; }

    /// <summary>The drivable area as the track volume has it.</summary>
    public SceneryBox[] Track { get; }

    /// <summary>Obstacles, checkpoint gates, the bay, its gate, lifts and decks, and the hand-placed props.</summary>
    public SceneryBox[] Things { get; }

    public static SceneryBox Box(Area a) => new(new Vector2(a.x, a.z), a.yaw, a.width, a.length);

    /// <summary>Whether a road or lot, grown by <paramref name="margin"/>, holds the point.</summary>
    public bool OnSurface(Vector2 point, float margin = 0)
    {
        for (var i = 0; i < Surfaces.Length; i++)
        {
            if (Surfaces[i].Contains(point, margin))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a building (or a shelter) of <paramref name="height"/> may stand on <paramref name="box"/>:
    /// clear of the surfaces by <paramref name="fromSurfaces"/> (a building stands beyond the pavement), of the
    /// track by <paramref name="fromTrack"/>, of everything on it and of the scenery placed so far, of the
    /// route by a car's swing and of the camera's path wherever it flies lower than the top.
    /// </summary>
    public bool Free(SceneryBox box, float height, float fromSurfaces, float fromTrack, float fromRoute, float fromCamera)
    {
        if (Any(Surfaces, box, fromSurfaces) || Any(Track, box, fromTrack) || Any(Things, box, 0.8f) || Any(_placed, box, 0.3f))
        {
            return false;
        }

        foreach (var p in _route)
        {
            if (box.Contains(p, fromRoute))
            {
                return false;
            }
        }

        foreach (var c in _camera)
        {
            if (c.Y < height + fromCamera && box.Contains(new Vector2(c.X, c.Z), fromCamera))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a patch of ground may be laid on <paramref name="box"/>: clear of the surfaces by <paramref name="fromSurfaces"/> and of the track and everything on it.</summary>
    public bool FreeGround(SceneryBox box, float fromSurfaces) =>
        !Any(Surfaces, box, fromSurfaces) && !Any(Track, box, 0.2f) && !Any(Things, box, 0.2f);

    /// <summary>Keeps later scenery off <paramref name="box"/>.</summary>
    public void Take(SceneryBox box) => _placed.Add(box);

    private static bool Any(IReadOnlyList<SceneryBox> boxes, SceneryBox box, float margin)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            if (box.Overlaps(boxes[i], margin))
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<SceneryBox> ThingsOf(LevelFile level)
    {
        foreach (var o in level.obstacles)
        {
            var (w, l) = o.kind switch
            {
                "wall" => (0.3f, o.length > 0 ? o.length : 4f),
                "barrier" => (0.6f, o.length > 0 ? o.length : 3f),
                "car" => (2.2f, 5.2f),
                _ => (0.4f, 0.4f),
            };
            yield return new SceneryBox(new Vector2(o.x, o.z), o.yaw, w, l);
            if (o.move is { } move)
            {
                // A moving obstacle needs the room at the far end of its path too.
                yield return new SceneryBox(new Vector2(move.x, move.z), o.yaw, w, l);
            }
        }

        foreach (var c in level.checkpoints)
        {
            // The gate's posts stand 5.4 m either side of the road's middle: room round them too.
            yield return new SceneryBox(new Vector2(c.x, c.z), c.yaw, 12.4f, 2f);
        }

        if (level.parking is { } p)
        {
            yield return new SceneryBox(new Vector2(p.x, p.z), p.yaw, 3.4f, 6f);
        }

        if (level.door is { } d)
        {
            yield return new SceneryBox(new Vector2(d.x, d.z), d.yaw, 6f, 9f);
        }

        foreach (var r in level.ramps)
        {
            yield return new SceneryBox(new Vector2(r.x, r.z), r.yaw, 4.4f, 6.6f);
            if (r.to is { } to)
            {
                yield return new SceneryBox(new Vector2(to.x, to.z + 1), to.yaw, 3f, 6f);
            }

            if (r.deck is { } deck)
            {
                yield return Box(deck);
            }
        }

        // The car park's ramps and storeys, with room for their walls and pillars.
        foreach (var sl in level.slopes)
        {
            yield return new SceneryBox(new Vector2(sl.x, sl.z), sl.yaw, sl.width + 2f, sl.length + 2f);
        }

        foreach (var deck in level.decks)
        {
            yield return new SceneryBox(new Vector2(deck.x, deck.z), deck.yaw, deck.width + 2f, deck.length + 2f);
        }

        // The pipe stacks and trenches stand beside their lanes: the lane and both sides kept clear.
        foreach (var pipe in level.pipes)
        {
            foreach (var lane in new[] { pipe.pickup, pipe.drop })
            {
                if (lane is not null)
                {
                    yield return new SceneryBox(new Vector2(lane.x, lane.z), lane.yaw, 14f, 10f);
                }
            }
        }

        foreach (var prop in level.props)
        {
            yield return SceneryProps.Footprint(prop);
        }
    }

    /// <summary>Points along a path on the ground, at most <see cref="PathStep"/> apart, the corners included.</summary>
    private static IEnumerable<Vector2> Samples(Vector2[] points) =>
        Samples([.. points.Select(p => new Vector3(p.X, 0, p.Y))]).Select(p => new Vector2(p.X, p.Z));

    /// <summary>Points along a path, at most <see cref="PathStep"/> apart, the corners included.</summary>
    private static IEnumerable<Vector3> Samples(Vector3[] points)
    {
        for (var i = 0; i < points.Length; i++)
        {
            yield return points[i];
            if (i + 1 < points.Length)
            {
                var steps = (int)MathF.Ceiling(Vector3.Distance(points[i], points[i + 1]) / PathStep);
                for (var k = 1; k < steps; k++)
                {
                    yield return Vector3.Lerp(points[i], points[i + 1], k / (float)steps);
                }
            }
        }
    }
}
