using System.Numerics;
using Curbside.Content.Levels;

namespace Curbside.Scenes.Game.Scenery;

/// <summary>A strip of pavement along one side of a road or lot, from <c>Start</c> to <c>End</c> on the surface's edge, reaching out along <c>Outward</c>; its kerb runs from <c>KerbStart</c> to <c>End</c>.</summary>
internal sealed record PavementRun(Vector2 Start, Vector2 End, Vector2 KerbStart, Vector2 Outward, float Top);

/// <summary>A generated building: its footprint (its length runs away from the street), its height and one of the looks.</summary>
internal sealed record SceneryBuilding(SceneryBox Box, float Height, int Look);

/// <summary>A yard of town ground under a row of buildings.</summary>
internal sealed record SceneryPlot(SceneryBox Box, float Top, int Look);

/// <summary>A piece of street furniture (<c>lamp</c>, <c>bench</c>, <c>bin</c>, <c>bollard</c>, <c>sign</c>, <c>shelter</c>, <c>tree</c>) standing at <c>At</c>, its front facing <c>Yaw</c>.</summary>
internal sealed record SceneryItem(string Kind, Vector2 At, float Yaw, float Size = 1);

/// <summary>
/// Where the generated scenery of one level goes, worked out from its roads and lots alone, the same way
/// every run (seeded by the level's name): a pavement with a kerb along every side of every surface
/// (cut where another surface meets it), lamps, benches, bins, bollards, signs and now and then a bus
/// shelter on it, trees on the verge behind, and two rows of buildings set back beyond that, each row on
/// a yard of town ground. Nothing stands on a surface, the track, a checkpoint, the bay, a lift, the
/// route or the fly-through camera's path (<see cref="SceneryClearance"/>).
/// </summary>
internal sealed class SceneryLayout
{
    /// <summary>How far the pavement reaches out from a surface's edge, its kerb included.</summary>
    public const float PavementWidth = 2.6f;

    /// <summary>The top of a pavement; each side a little higher than the last, so overlapping corners never flicker.</summary>
    public const float PavementTop = 0.12f;

    /// <summary>The least distance from a surface's edge to a building: the pavement and a verge.</summary>
    public const float BuildingSetback = PavementWidth + 2.4f;

    /// <summary>How far furniture keeps from the route: the swing of a car's corner as it turns.</summary>
    public const float FurnitureFromRoute = 2.2f;

    /// <summary>How far buildings keep from the route.</summary>
    public const float BuildingFromRoute = 6f;

    private const float Step = 0.5f;

    private readonly SceneryClearance _clear;
    private readonly Random _random;
    private readonly int _roads;

    private SceneryLayout(LevelFile level)
    {
        _clear = new SceneryClearance(level);
        _random = new Random(Seed(level.name ?? string.Empty));
        _roads = level.roads.Length;
    }

    public List<PavementRun> Pavements { get; } = [];

    public List<SceneryBuilding> Buildings { get; } = [];

    public List<SceneryPlot> Plots { get; } = [];

    public List<SceneryItem> Items { get; } = [];

    public static SceneryLayout For(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var layout = new SceneryLayout(level);
        layout.Lay();
        return layout;
    }

    /// <summary>A hash of the name that is the same in every run (string hashes are not).</summary>
    private static int Seed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }

        return (int)(h & 0x7fffffff);
    }

    private readonly record struct Side(int Surface, Vector2 From, Vector2 Direction, float Length, Vector2 Outward, bool Road)
    {
        public Vector2 At(float t, float outward) => From + (Direction * t) + (Outward * outward);
    }

    private void Lay()
    {
        var sides = SidesOf(_clear.Surfaces, _roads).ToList();
        var index = 0;
        foreach (var side in sides)
        {
            foreach (var (from, to) in Runs(side))
            {
                var top = PavementTop + (0.003f * (index++ % 7));
                Pavements.Add(new PavementRun(side.At(from, 0), side.At(to, 0), side.At(Math.Max(from, 0), 0), side.Outward, top));
                Furnish(side, from, to);
            }
        }

        foreach (var side in sides)
        {
            Trees(side);
        }

        foreach (var side in sides)
        {
            Row(side, BuildingSetback + 0.6f + ((float)_random.NextDouble() * 1.5f), 7, 11, 1, 4);
        }

        foreach (var side in sides)
        {
            Row(side, BuildingSetback + 15f + ((float)_random.NextDouble() * 3f), 9, 14, 3, 7);
        }
    }

    /// <summary>The four sides of every surface (the roads first), each with its outward direction.</summary>
    private static IEnumerable<Side> SidesOf(SceneryBox[] surfaces, int roads)
    {
        for (var i = 0; i < surfaces.Length; i++)
        {
            var s = surfaces[i];
            var hw = s.Across * (s.Width / 2f);
            var hl = s.Along * (s.Length / 2f);
            Vector2[] corners = [s.Centre - hw - hl, s.Centre + hw - hl, s.Centre + hw + hl, s.Centre - hw + hl];
            for (var k = 0; k < 4; k++)
            {
                var a = corners[k];
                var b = corners[(k + 1) % 4];
                var length = Vector2.Distance(a, b);
                var direction = (b - a) / length;
                var outward = Vector2.Normalize(((a + b) / 2f) - s.Centre);
                yield return new Side(i, a, direction, length, outward, i < roads);
            }
        }
    }

    /// <summary>
    /// The stretches of a side where a pavement fits: it starts a pavement's width before the side's first
    /// corner (so each corner is paved once) and is cut wherever another surface lies under it.
    /// </summary>
    private IEnumerable<(float From, float To)> Runs(Side side)
    {
        float? start = null;
        var t = -PavementWidth;
        for (; t < side.Length - 1e-3f; t += Step)
        {
            var mid = t + (Step / 2f);
            var free = !_clear.OnSurface(side.At(mid, 0.1f), margin: 0.02f)
                && !_clear.OnSurface(side.At(mid, PavementWidth / 2f), margin: 0.02f)
                && !_clear.OnSurface(side.At(mid, PavementWidth - 0.1f), margin: 0.02f);
            if (free)
            {
                start ??= t;
            }
            else if (start is { } s)
            {
                if (t - s >= 1f)
                {
                    yield return (s, t);
                }

                start = null;
            }
        }

        if (start is { } open && side.Length - open >= 1f)
        {
            yield return (open, side.Length);
        }
    }

    /// <summary>Lamps, benches with bins, bollards where a pavement ends at a junction, a sign and now and then a shelter.</summary>
    private void Furnish(Side side, float from, float to)
    {
        var length = to - from;
        var facing = SceneryBox.YawOf(-side.Outward);
        var along = SceneryBox.YawOf(side.Direction);
        for (var t = from + 4f; t < to - 2f; t += 18f)
        {
            Place(new SceneryItem("lamp", side.At(t, 1.45f), facing), 0.4f, 0.4f, 6f);
        }

        if (length > 16 && side.Road)
        {
            Place(new SceneryItem("sign", side.At(from + 1.5f, 1.35f), facing), 0.6f, 0.3f, 2.8f);
        }

        if (length > 24 && side.Road && _random.NextDouble() < 0.45)
        {
            Place(new SceneryItem("shelter", side.At(from + (length * 0.5f), PavementWidth - 0.2f), facing), 4.2f, 1.8f, 2.6f);
        }

        for (var t = from + 10f; t < to - 6f; t += 12f + ((float)_random.NextDouble() * 14f))
        {
            if (_random.NextDouble() < 0.55 && Place(new SceneryItem("bench", side.At(t, PavementWidth - 0.45f), facing), 1.9f, 0.7f, 1f))
            {
                Place(new SceneryItem("bin", side.At(t + 1.6f, PavementWidth - 0.35f), facing), 0.6f, 0.6f, 1f);
            }
        }

        // Bollards guard a pavement's end where it meets a junction rather than a corner of its own surface.
        if (length > 6)
        {
            if (from > 0)
            {
                Bollards(side, from + 0.35f, along);
            }

            if (to < side.Length - 0.01f)
            {
                Bollards(side, to - 0.35f, along);
            }
        }
    }

    private void Bollards(Side side, float t, float yaw)
    {
        Place(new SceneryItem("bollard", side.At(t, 1.2f), yaw), 0.3f, 0.3f, 1f);
        Place(new SceneryItem("bollard", side.At(t, 2.1f), yaw), 0.3f, 0.3f, 1f);
    }

    /// <summary>Trees on the verge between the pavement and the buildings.</summary>
    private void Trees(Side side)
    {
        for (var t = 3f + ((float)_random.NextDouble() * 6f); t < side.Length - 2f; t += 10f + ((float)_random.NextDouble() * 8f))
        {
            var size = 0.8f + ((float)_random.NextDouble() * 0.5f);
            Place(new SceneryItem("tree", side.At(t, PavementWidth + 1.3f), (float)_random.NextDouble() * 360f, size), 2.4f * size, 2.4f * size, 6f * size);
        }
    }

    /// <summary>Whether the item fits where it is meant to stand; if it does, it is kept and its ground taken.</summary>
    private bool Place(SceneryItem item, float width, float length, float height)
    {
        var box = new SceneryBox(item.At, item.Yaw, width, length);
        if (!_clear.Free(box, height, fromSurfaces: 0.05f, fromTrack: 0.02f, fromRoute: FurnitureFromRoute, fromCamera: 1.5f))
        {
            return false;
        }

        _clear.Take(box);
        Items.Add(item);
        return true;
    }

    /// <summary>A row of buildings facing the side, <paramref name="setback"/> metres out, each on the yard of its row.</summary>
    private void Row(Side side, float setback, float leastDepth, float mostDepth, int leastFloors, int mostFloors)
    {
        var facing = SceneryBox.YawOf(side.Outward);
        var run = new List<SceneryBuilding>();
        var runFrom = 0f;
        var runTo = 0f;
        var t = -PavementWidth - 2f;
        while (t < side.Length + PavementWidth)
        {
            var width = 6f + MathF.Round((float)_random.NextDouble() * 8f);
            var depth = leastDepth + MathF.Round((float)_random.NextDouble() * (mostDepth - leastDepth));
            var floors = _random.Next(leastFloors, mostFloors + 1);
            var height = 0.8f + (floors * 3f);
            var box = new SceneryBox(side.At(t + (width / 2f), setback + (depth / 2f)), facing, width, depth);
            if (_clear.Free(box, height, fromSurfaces: BuildingSetback, fromTrack: 1.5f, fromRoute: BuildingFromRoute, fromCamera: 5f))
            {
                _clear.Take(box);
                var building = new SceneryBuilding(box, height, _random.Next(6));
                Buildings.Add(building);
                if (run.Count == 0)
                {
                    runFrom = t;
                }

                run.Add(building);
                runTo = t + width;
                t += width + 0.5f + MathF.Round((float)_random.NextDouble() * 3f);
            }
            else
            {
                Plot(side, run, runFrom, runTo, setback);
                run.Clear();
                t += 2f;
            }
        }

        Plot(side, run, runFrom, runTo, setback);
    }

    /// <summary>The yard under a run of buildings, where it keeps clear of the surfaces and the track.</summary>
    private void Plot(Side side, List<SceneryBuilding> run, float from, float to, float setback)
    {
        if (run.Count == 0)
        {
            return;
        }

        var deepest = run.Max(b => b.Box.Length);
        var near = setback - 1.2f;
        var far = setback + deepest + 1.2f;
        var box = new SceneryBox(side.At((from + to) / 2f, (near + far) / 2f), SceneryBox.YawOf(side.Outward), to - from + 2.4f, far - near);
        if (_clear.FreeGround(box, PavementWidth + 0.3f))
        {
            Plots.Add(new SceneryPlot(box, 0.015f + (0.004f * (Plots.Count % 5)), _random.Next(2)));
        }
    }
}
