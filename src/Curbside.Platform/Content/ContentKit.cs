/*
 * Turns a request for a mesh, texture or sprite into a text key and a maker, and hands both to the
 * cache, which runs the maker only when the key is absent. The shortcuts build their key, pass
 * through Mesh, Texture or Sprite for the kind's prefix, and end in Get. No state is held here;
 * the cache passed in has no lock, so calls on one cache must not overlap. An argument that
 * changes the result has to be in the key, or a later request gets content made for other values.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// Cached generated content: every getter goes through the engine's <see cref="ContentCache"/>, so equal
/// requests share one object (keys are prefixed by kind: "mesh:", "texture:", "sprite:"). The typed
/// shortcuts build their keys from their arguments, e.g. <c>ContentKit.Wheel(engine.Content, 0.33f, 0.22f)</c>.
/// </summary>
public static class ContentKit
{
    /// <summary>
    /// Callers' own keys share one space with the shortcuts: a custom "box 1 1 1" is the same entry
    /// as Box with size (1, 1, 1), and whichever is made first serves both.
    /// </summary>
    public static Mesh Mesh(ContentCache cache, string key, Func<Mesh> create) => Get(cache, "mesh:" + key, create);

    public static Texture Texture(ContentCache cache, string key, Func<Texture> create) => Get(cache, "texture:" + key, create);

    public static Sprite Sprite(ContentCache cache, string key, Func<Sprite> create) => Get(cache, SpriteKey(key), create);

    /// <summary>
    /// Several cached sprites (as <see cref="Sprite"/> each): those not made yet are painted side by side on
    /// up to four worker threads, then filed in the cache on the caller's thread. The painters must be
    /// pixels only, touching nothing shared.
    /// </summary>
    public static Sprite[] SpritesAtOnce(ContentCache cache, IReadOnlyList<(string Key, Func<Sprite> Create)> wanted)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(wanted);
        var painted = new Sprite?[wanted.Count];
        // ToArray finishes these lookups on the caller's thread before the workers start, since
        // the cache must not be used from several threads. Contains also takes in content made
        // ahead, so that is not painted again.
        var missing = Enumerable.Range(0, wanted.Count).Where(i => !cache.Contains(SpriteKey(wanted[i].Key))).ToArray();
        // Each worker writes only its own slot, so the array needs no lock. A painter that throws
        // surfaces here as an AggregateException, before any sprite of the batch is filed. A key
        // listed twice is painted twice, but the first filed serves both places.
        Parallel.ForEach(missing, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 4) }, i => painted[i] = wanted[i].Create());
        var sprites = new Sprite[wanted.Count];
        for (var i = 0; i < wanted.Count; i++)
        {
            var at = i;
            // The maker runs inside this call, and only if the key is absent. It hands over the
            // painted sprite, or paints now if the slot is null because the key was cached at the
            // check and has gone since.
            sprites[i] = Sprite(cache, wanted[i].Key, () => painted[at] ?? wanted[at].Create());
        }

        return sprites;
    }

    /// <summary>The cache key <see cref="Sprite"/> files a sprite under, to ask whether it is made yet.</summary>
    public static string SpriteKey(string key) => "sprite:" + key;

    /// <summary>
    /// A size of (1, 2, 0.5) is filed as "mesh:box 1 2 0.5". The spaces matter: without them 1, 12
    /// and 11, 2 would run together into the same text.
    /// </summary>
    public static Mesh Box(ContentCache cache, Vector3 size) =>
        Mesh(cache, Key($"box {size.X} {size.Y} {size.Z}"), () => Shapes.Box(size));

    public static Mesh BevelledBox(ContentCache cache, Vector3 size, float bevel) =>
        Mesh(cache, Key($"bevelled box {size.X} {size.Y} {size.Z} {bevel}"), () => Shapes.BevelledBox(size, bevel));

    public static Mesh Cylinder(ContentCache cache, float radius, float height, int segments = 16) =>
        Mesh(cache, Key($"cylinder {radius} {height} {segments}"), () => Shapes.Cylinder(radius, height, segments));

    public static Mesh Cone(ContentCache cache, float radiusBottom, float radiusTop, float height, int segments = 16) =>
        Mesh(cache, Key($"cone {radiusBottom} {radiusTop} {height} {segments}"), () => Shapes.Cone(radiusBottom, radiusTop, height, segments));

    public static Mesh Sphere(ContentCache cache, float radius, int segments = 12, int rings = 8) =>
        Mesh(cache, Key($"sphere {radius} {segments} {rings}"), () => Shapes.Sphere(radius, segments, rings));

    public static Mesh Plane(ContentCache cache, float width, float length, int tilesX = 1, int tilesZ = 1) =>
        Mesh(cache, Key($"plane {width} {length} {tilesX} {tilesZ}"), () => Shapes.Plane(width, length, tilesX, tilesZ));

    /// <summary>
    /// Defaults are in the key too, so radius 0.33 and width 0.22 alone share "wheel 0.33 0.22 16"
    /// with a call that passes 16 itself.
    /// </summary>
    public static Mesh Wheel(ContentCache cache, float radius, float width, int segments = 16) =>
        Mesh(cache, Key($"wheel {radius} {width} {segments}"), () => Shapes.Wheel(radius, width, segments));

    /// <summary>A car's lower body (<see cref="CarShapes.Body"/>), shared by every car of one shape.</summary>
    public static Mesh CarBody(ContentCache cache, CarBodyShape shape) =>
        Mesh(cache, "car body " + shape.CacheKey(), () => CarShapes.Body(shape));

    /// <summary>
    /// CacheKey must differ whenever two glasshouses need different meshes, because the cache
    /// compares nothing else.
    /// </summary>
    public static Mesh CarGlasshouse(ContentCache cache, CarGlasshouse glasshouse) =>
        Mesh(cache, "car glasshouse " + glasshouse.CacheKey(), () => CarShapes.Glasshouse(glasshouse));

    public static Mesh ArchFlare(ContentCache cache, float radius, float thickness, float depth, int segments = 8) =>
        Mesh(cache, Key($"arch flare {radius} {thickness} {depth} {segments}"), () => CarShapes.ArchFlare(radius, thickness, depth, segments));

    public static Mesh Bumper(ContentCache cache, float halfWidth, float depth, float height, float cornerRadius) =>
        Mesh(cache, Key($"bumper {halfWidth} {depth} {height} {cornerRadius}"), () => CarShapes.Bumper(halfWidth, depth, height, cornerRadius));

    public static Mesh Ramp(ContentCache cache, float width, float length, float height) =>
        Mesh(cache, Key($"ramp {width} {length} {height}"), () => Shapes.Ramp(width, length, height));

    public static Mesh TrafficCone(ContentCache cache, float height = 0.7f) =>
        Mesh(cache, Key($"traffic cone {height}"), () => Shapes.TrafficCone(height));

    public static Mesh Barrier(ContentCache cache, float length, float height = 0.81f) =>
        Mesh(cache, Key($"barrier {length} {height}"), () => Shapes.Barrier(length, height));

    public static Mesh RoadStraight(ContentCache cache, float length, float width, int laneCount = 2) =>
        Mesh(cache, Key($"road straight {length} {width} {laneCount}"), () => Shapes.RoadStraight(length, width, laneCount));

    public static Mesh RoadCurve(ContentCache cache, float radius, float angleDegrees, float width, int segments = 16) =>
        Mesh(cache, Key($"road curve {radius} {angleDegrees} {width} {segments}"), () => Shapes.RoadCurve(radius, angleDegrees, width, segments));

    public static Mesh ParkingBay(ContentCache cache, float width, float length, float lineWidth = 0.1f) =>
        Mesh(cache, Key($"parking bay {width} {length} {lineWidth}"), () => RoadMarkings.ParkingBay(width, length, lineWidth));

    public static Texture Asphalt(ContentCache cache, int size = 256, int seed = 1) =>
        Texture(cache, Key($"asphalt {size} {seed}"), () => Textures.Asphalt(size, seed));

    /// <summary>
    /// A null centre line is keyed as PaintWhite, so leaving it out and passing that colour find
    /// the same texture; the maker still receives the null.
    /// </summary>
    public static Texture RoadWithMarkings(ContentCache cache, int widthPx = 256, int lengthPx = 256, int lanes = 2, Color? centreLine = null) =>
        Texture(cache, Key($"road {widthPx} {lengthPx} {lanes} {Hex(centreLine ?? Textures.PaintWhite)}"), () => Textures.RoadWithMarkings(widthPx, lengthPx, lanes, centreLine));

    public static Texture Grass(ContentCache cache, int size = 256, int seed = 1) =>
        Texture(cache, Key($"grass {size} {seed}"), () => Textures.Grass(size, seed));

    public static Texture Concrete(ContentCache cache, int size = 256, int seed = 1) =>
        Texture(cache, Key($"concrete {size} {seed}"), () => Textures.Concrete(size, seed));

    public static Texture Checker(ContentCache cache, int size = 256, int cells = 8) =>
        Texture(cache, Key($"checker {size} {cells}"), () => Textures.Checker(size, cells));

    public static Texture ParkingBayPaint(ContentCache cache, int size = 64, int seed = 1) =>
        Texture(cache, Key($"bay paint {size} {seed}"), () => Textures.ParkingBayPaint(size, seed));

    /// <summary>
    /// The kind enters the key by its enum name, as in "icon Gear 32" and then the colour, so
    /// reordering IconKind does not change the keys.
    /// </summary>
    public static Sprite Icon(ContentCache cache, IconKind kind, int size, Color color) =>
        Sprite(cache, Key($"icon {kind} {size} {Hex(color)}"), () => Sprites.Icon(kind, size, color));

    public static Sprite RoundedPanel(ContentCache cache, int width, int height, float radius, Color fill, Color outline = default, float outlineWidth = 0) =>
        Sprite(cache, Key($"panel {width} {height} {radius} {Hex(fill)} {Hex(outline)} {outlineWidth}"), () => Sprites.RoundedPanel(width, height, radius, fill, outline, outlineWidth));

    public static Sprite Circle(ContentCache cache, int size, Color color) =>
        Sprite(cache, Key($"circle {size} {Hex(color)}"), () => Sprites.Circle(size, color));

    public static Sprite SoftDot(ContentCache cache, int size = 64) =>
        Sprite(cache, Key($"soft dot {size}"), () => Sprites.SoftDot(size));

    /// <summary>
    /// Angles are keyed as given, so 90 and 450 degrees are two entries.
    /// </summary>
    public static Sprite Gradient(ContentCache cache, int width, int height, Color from, Color to, float angleDegrees = 90) =>
        Sprite(cache, Key($"gradient {width} {height} {Hex(from)} {Hex(to)} {angleDegrees}"), () => Sprites.Gradient(width, height, from, to, angleDegrees));

    private static T Get<T>(ContentCache cache, string key, Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(cache);
        // A key held with another type makes GetOrCreate throw; the kind prefixes keep a mesh and
        // a texture of the same name apart.
        return cache.GetOrCreate(key, create);
    }

    /// <summary>
    /// Taking a FormattableString leaves the numbers unformatted until the invariant culture is
    /// applied. Under the current culture 0.33 could become "0,33", and equal requests could get
    /// different keys.
    /// </summary>
    private static string Key(FormattableString key) => key.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Two digits per channel, zero-padded, so channels of 255, 128, 0 and 255 give "#ff8000ff".
    /// Colours that agree in these 8-bit values share one entry even if their float channels differ
    /// slightly.
    /// </summary>
    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"#{c.R8:x2}{c.G8:x2}{c.B8:x2}{c.A8:x2}");
}
