using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Scenes.LevelList;

/// <summary>
/// A level's picture for the level list: a top-down map painted from its level file (grass, kerbs,
/// lots, roads with their markings, the yellow bay, obstacles, the trees the game scene plants and the
/// start), framed on everything the level holds. Painted on the CPU once per level and size, stored
/// under the data folder, and cached while the list is open.
/// </summary>
internal static class LevelMap
{
    private const float Margin = 10f;
    private const float BayWidth = 3.0f;
    private const float BayLength = 5.6f;

    private static readonly Color GrassColor = Color.FromHex("#5b8f3e");
    private static readonly Color KerbColor = Color.FromHex("#b9b4a8");
    private static readonly Color AsphaltColor = Color.FromHex("#3b3e44");
    private static readonly Color LotColor = Color.FromHex("#45484f");
    private static readonly Color PaintColor = new(0.95f, 0.95f, 0.92f, 0.9f);
    private static readonly Color BayColor = Color.FromHex("#ffc533");

    /// <summary>The cached map of the level at <paramref name="position"/>.</summary>
    public static Sprite Of(ContentCache cache, int position, LevelFile level, int width, int height) =>
        ContentKit.Sprite(cache, MapKey(position, width, height), () => Paint(level, width, height));

    /// <summary>
    /// The cached maps of every level (null where a level file is missing). The ones not cached yet are
    /// read from <paramref name="folder"/> (see <see cref="LevelMapStore"/>) or painted there, side by side
    /// on worker threads, before this returns: painting is pixels only, nothing shared, and twenty maps
    /// painted one after another held the level list back for over a second.
    /// </summary>
    public static Sprite?[] OfAll(ContentCache cache, IReadOnlyList<LevelFile?> levels, int width, int height, string? folder = null)
    {
        var painted = new Sprite?[levels.Count];
        var missing = Enumerable.Range(0, levels.Count).Where(i => levels[i] is not null && !cache.Contains(ContentKit.SpriteKey(MapKey(i, width, height)))).ToArray();
        // A few at a time: each canvas holds a float picture, and twenty at once swelled the process by 70 MB.
        Parallel.ForEach(missing, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 4) }, i => painted[i] = Made(levels[i]!, width, height, null, folder));
        var maps = new Sprite?[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i] is not null)
            {
                var position = i;
                maps[i] = ContentKit.Sprite(cache, MapKey(position, width, height), () => painted[position] ?? Made(levels[position]!, width, height, null, folder));
            }
        }

        return maps;
    }

    /// <summary>The content cache key (without its kind) of the map of the level at <paramref name="position"/>.</summary>
    public static string MapKey(int position, int width, int height) => $"level map:{position}:{width}x{height}";

    /// <summary>The content cache key (without its kind) of a close-up.</summary>
    public static string CloseUpKey(int position, int width, int height) => $"level close-up:{position}:{width}x{height}";

    /// <summary>The cached close-up of the level's car park: <paramref name="span"/> metres across, centred on the bay.</summary>
    public static Sprite CloseUp(ContentCache cache, int position, LevelFile level, int width, int height, float span, string? folder = null) =>
        ContentKit.Sprite(cache, CloseUpKey(position, width, height), () => Made(level, width, height, span, folder));

    /// <summary>
    /// Lets go of the cached maps under <paramref name="keys"/> and of their GPU copies (the list that
    /// showed them has gone); the next list reads them back from the store.
    /// </summary>
    public static void Release(ContentCache cache, IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            if (cache.Remove(ContentKit.SpriteKey(key)) is Sprite map)
            {
                map.Texture.Release();
            }
        }
    }

    /// <summary>The map from the store in <paramref name="folder"/>, or painted (and stored there).</summary>
    private static Sprite Made(LevelFile level, int width, int height, float? span, string? folder)
    {
        if (folder is null)
        {
            return Paint(level, width, height, span);
        }

        var path = LevelMapStore.PathOf(folder, level, width, height, span);
        if (LevelMapStore.TryRead(path, width, height, "level map " + level.name) is { } stored)
        {
            stored.Wrap = TextureWrap.Clamp;
            stored.Filter = TextureFilter.Bilinear;
            return new Sprite(stored, "level map " + level.name);
        }

        var painted = Paint(level, width, height, span);
        LevelMapStore.Write(path, painted.Texture);
        return painted;
    }

    /// <summary>
    /// Paints the map of <paramref name="level"/> into a new texture: the whole level, or with
    /// <paramref name="span"/> the <paramref name="span"/> metres around its bay.
    /// </summary>
    public static Sprite Paint(LevelFile level, int width, int height, float? span = null)
    {
        var canvas = new TextureCanvas(width, height, "level map " + level.name);
        var view = span is { } metres && level.parking is { } focus
            ? new View(new Vector2(focus.x, focus.z), width / metres, width, height, Turned: false)
            : Frame(level, width, height);
        canvas.Fill(GrassColor).Noise(0.035f, 11, 40).Speckle(0.05f, Color.FromHex("#4a7a32"), 5);

        foreach (var lot in level.lots)
        {
            canvas.Polygon(view.Corners(lot, 0.6f), KerbColor);
        }

        foreach (var road in level.roads)
        {
            canvas.Polygon(view.Corners(road, 0.5f), KerbColor);
        }

        foreach (var lot in level.lots)
        {
            canvas.Polygon(view.Corners(lot, 0), LotColor);
            LotBays(canvas, view, lot);
        }

        foreach (var road in level.roads)
        {
            canvas.Polygon(view.Corners(road, 0), AsphaltColor);
            RoadMarkings(canvas, view, road);
        }

        if (level.parking is { } bay)
        {
            var area = new Area { x = bay.x, z = bay.z, yaw = bay.yaw, width = BayWidth, length = BayLength };
            canvas.Polygon(view.Corners(area, 0), BayColor with { A = 0.35f });
            canvas.Polyline(view.Corners(area, 0), MathF.Max(1.5f, 0.18f * view.Scale), BayColor, closed: true);

            // A ring round the goal, so the bay reads even on a big level's small map.
            var centre = view.Pixel(new Vector2(bay.x, bay.z));
            var radius = MathF.Max(8f, 4.2f * view.Scale);
            canvas.Ring(centre, radius - MathF.Max(2f, radius * 0.18f), radius, BayColor);
        }

        foreach (var o in level.obstacles)
        {
            Obstacle(canvas, view, o);
        }

        Trees(canvas, view, level);
        if (level.spawn is { } spawn)
        {
            Start(canvas, view, spawn);
        }

        var texture = canvas.Finish();
        texture.Wrap = TextureWrap.Clamp;
        texture.Filter = TextureFilter.Bilinear;
        return new Sprite(texture, "level map " + level.name);
    }

    /// <summary>Everything the level holds, with a margin, fitted into the picture and centred.</summary>
    private static View Frame(LevelFile level, int width, int height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(Vector2 p)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        foreach (var a in level.roads.Concat(level.lots))
        {
            foreach (var c in WorldCorners(a, 0))
            {
                Take(c);
            }
        }

        foreach (var o in level.obstacles)
        {
            Take(new Vector2(o.x, o.z));
        }

        if (level.spawn is { } s)
        {
            Take(new Vector2(s.x, s.z));
        }

        if (level.parking is { } p)
        {
            Take(new Vector2(p.x, p.z));
        }

        if (min.X > max.X)
        {
            min = new Vector2(-20);
            max = new Vector2(20);
        }

        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        var size = max - min;

        // A level that runs mostly forward is turned a quarter, so it runs along the wide picture.
        var turned = size.Y > size.X && width > height;
        var scale = turned ? MathF.Min(width / size.Y, height / size.X) : MathF.Min(width / size.X, height / size.Y);
        return new View((min + max) / 2, scale, width, height, turned);
    }

    private static Vector2[] WorldCorners(Area a, float grow)
    {
        var (along, across) = Axes(a.yaw);
        var c = new Vector2(a.x, a.z);
        var l = (a.length / 2) + grow;
        var w = (a.width / 2) + grow;
        return [c - (across * w) - (along * l), c + (across * w) - (along * l), c + (across * w) + (along * l), c - (across * w) + (along * l)];
    }

    /// <summary>The unit vectors along and across a heading, on the ground (x, z).</summary>
    private static (Vector2 Along, Vector2 Across) Axes(float yawDegrees)
    {
        var r = yawDegrees * MathF.PI / 180f;
        return (new Vector2(MathF.Sin(r), MathF.Cos(r)), new Vector2(MathF.Cos(r), -MathF.Sin(r)));
    }

    /// <summary>A dashed centre line and solid edge lines, as the game's road mesh carries.</summary>
    private static void RoadMarkings(TextureCanvas canvas, View view, Area road)
    {
        var (along, across) = Axes(road.yaw);
        var c = new Vector2(road.x, road.z);
        var half = road.length / 2;
        var line = MathF.Max(1f, 0.15f * view.Scale);
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = c + (across * side * ((road.width / 2) - 0.4f));
            canvas.Line(view.Pixel(edge - (along * half)), view.Pixel(edge + (along * half)), line, PaintColor);
        }

        for (var d = -half + 1.5f; d + 3f <= half; d += 6f)
        {
            canvas.Line(view.Pixel(c + (along * d)), view.Pixel(c + (along * (d + 3f))), line, PaintColor);
        }
    }

    /// <summary>Rows of painted bays along both long sides of a lot.</summary>
    private static void LotBays(TextureCanvas canvas, View view, Area lot)
    {
        var (along, across) = Axes(lot.yaw);
        var c = new Vector2(lot.x, lot.z);
        var line = MathF.Max(1f, 0.12f * view.Scale);
        var depth = MathF.Min(BayLength, lot.length / 3);
        foreach (var side in new[] { -1f, 1f })
        {
            var baseLine = c + (along * side * (lot.length / 2));
            for (var x = -lot.width / 2; x <= (lot.width / 2) + 0.01f; x += BayWidth)
            {
                var a = baseLine + (across * x);
                canvas.Line(view.Pixel(a), view.Pixel(a - (along * side * depth)), line, PaintColor with { A = 0.7f });
            }
        }
    }

    private static void Obstacle(TextureCanvas canvas, View view, Obstacle o)
    {
        var at = new Vector2(o.x, o.z);
        var (along, _) = Axes(o.yaw);
        switch (o.kind)
        {
            case "cone":
                canvas.Circle(view.Pixel(at), MathF.Max(1.5f, 0.35f * view.Scale), Color.FromHex("#ff7a1a"));
                break;
            case "bollard":
                canvas.Circle(view.Pixel(at), MathF.Max(1.5f, 0.25f * view.Scale), Color.FromHex("#2b2d31"));
                break;
            case "barrier":
            case "wall":
                var length = o.length > 0 ? o.length : o.kind == "wall" ? 4f : 3f;
                var a = view.Pixel(at - (along * (length / 2)));
                var b = view.Pixel(at + (along * (length / 2)));
                var width = MathF.Max(2f, (o.kind == "wall" ? 0.3f : 0.6f) * view.Scale);
                canvas.Line(a, b, width, o.kind == "wall" ? Color.FromHex("#9a948a") : Color.FromHex("#d9362b"));
                if (o.kind == "barrier")
                {
                    canvas.Line(a, b, width * 0.35f, Color.FromHex("#f4f1ea"));
                }

                break;
            case "car":
                var body = new Area { x = o.x, z = o.z, yaw = o.yaw, width = 1.9f, length = 4.2f };
                canvas.Polygon(view.Corners(body, 0.15f), new Color(0, 0, 0, 0.3f));
                canvas.Polygon(view.Corners(body, 0), CarColor(o.vehicle));
                var roof = new Area { x = o.x, z = o.z, yaw = o.yaw, width = 1.5f, length = 1.9f };
                canvas.Polygon(view.Corners(roof, 0), new Color(0.12f, 0.14f, 0.18f, 0.85f));
                break;
        }

    }

    private static Color CarColor(string? vehicle) => vehicle switch
    {
        "sports" => Color.FromHex("#e53935"),
        "suv" => Color.FromHex("#2f6fd6"),
        "truck" => Color.FromHex("#f2f2ee"),
        _ => Color.FromHex("#f0b429"),
    };

    /// <summary>The same trees, in the same places, as the game scene plants around the roads and lots.</summary>
    private static void Trees(TextureCanvas canvas, View view, LevelFile level)
    {
        var surfaces = level.roads.Concat(level.lots).ToArray();
        var random = new Random((level.name ?? string.Empty).Length * 7919);
        foreach (var area in surfaces)
        {
            var (along, across) = Axes(area.yaw);
            for (var d = -area.length / 2f; d <= area.length / 2f; d += 11f)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    var offset = (area.width / 2f) + 5f + ((float)random.NextDouble() * 6f);
                    var at = new Vector2(area.x, area.z) + (along * (d + ((float)random.NextDouble() * 4f))) + (across * side * offset);
                    var size = 0.8f + ((float)random.NextDouble() * 0.5f);
                    var kind = random.Next(3);
                    if (!surfaces.Any(a => Inside(a, at, 3.5f)))
                    {
                        var p = view.Pixel(at);
                        var r = MathF.Max(2f, 1.55f * size * view.Scale);
                        canvas.Circle(p + new Vector2(r * 0.35f, r * 0.35f), r, new Color(0, 0.05f, 0, 0.35f));
                        canvas.Circle(p, r, kind == 0 ? Color.FromHex("#2e5e2a") : Color.FromHex("#3f7a2f"));
                        canvas.Circle(p - new Vector2(r * 0.3f, r * 0.3f), r * 0.45f, Color.FromHex("#5e9c44"));
                    }
                }
            }
        }
    }

    private static bool Inside(Area a, Vector2 point, float margin)
    {
        var (along, across) = Axes(a.yaw);
        var local = point - new Vector2(a.x, a.z);
        return MathF.Abs(Vector2.Dot(local, across)) < (a.width / 2f) + margin && MathF.Abs(Vector2.Dot(local, along)) < (a.length / 2f) + margin;
    }

    /// <summary>The start: a white-rimmed green arrow pointing the way the vehicle faces.</summary>
    private static void Start(TextureCanvas canvas, View view, Placement spawn)
    {
        var (along, across) = Axes(spawn.yaw);
        var c = new Vector2(spawn.x, spawn.z);
        // At least a few pixels across, however big the level.
        var s = MathF.Max(1.8f, 7f / view.Scale);
        Vector2[] arrow = [view.Pixel(c + (along * s * 1.4f)), view.Pixel(c - (along * s) + (across * s)), view.Pixel(c - (along * s * 0.4f)), view.Pixel(c - (along * s) - (across * s))];
        canvas.Polyline(arrow, MathF.Max(1.5f, 0.3f * view.Scale), Color.White, closed: true);
        canvas.Polygon(arrow, Color.FromHex("#27b45a"));
    }

    /// <summary>World ground (x, z) to picture pixels: +z up the picture, or, turned, +z to the right and +x down.</summary>
    private readonly record struct View(Vector2 Centre, float Scale, int Width, int Height, bool Turned)
    {
        public Vector2 Pixel(Vector2 world)
        {
            var d = (world - Centre) * Scale;
            return Turned ? new Vector2((Width / 2f) + d.Y, (Height / 2f) + d.X) : new Vector2((Width / 2f) + d.X, (Height / 2f) - d.Y);
        }

        public Vector2[] Corners(Area a, float grow) => Array.ConvertAll(WorldCorners(a, grow), Pixel);
    }
}
