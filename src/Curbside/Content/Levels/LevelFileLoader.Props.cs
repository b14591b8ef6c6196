using System.Globalization;

namespace Curbside.Content.Levels;

/// <summary>The checks of the <c>props</c> list, and the sizes each kind of prop may take.</summary>
public static partial class LevelFileLoader
{
    /// <summary>The prop kinds a level file may use.</summary>
    public static readonly string[] PropKinds = ["building", "garage", "lamp", "bench", "bin", "shelter", "tree"];

    /// <summary>
    /// One side of a prop kind: its least and most size in metres and the size a 0 gives; null for a side
    /// the kind does not take (it must be 0 or left out).
    /// </summary>
    public sealed record PropSide(float Least, float Most, float Default);

    /// <summary>The sides of a prop kind: width across its heading, length along it, height.</summary>
    public sealed record PropSizes(PropSide? Width, PropSide? Length, PropSide? Height);

    /// <summary>
    /// What each kind may measure. A garage's roof stands at least 2.8 m high, clear of the tallest
    /// vehicle (the small truck, 2.3 m) with room to spare, and is long enough to cover a parked car.
    /// </summary>
    public static PropSizes SizesOf(string kind) => kind switch
    {
        "building" => new(new(3, 100, 10), new(3, 100, 10), new(3, 80, 9)),
        "garage" => new(new(3, 40, 3.4f), new(5, 12, 6.4f), new(2.8f, 5, 3)),
        "lamp" => new(null, null, new(3, 10, 5.5f)),
        "bench" => new(new(1, 4, 1.8f), null, null),
        "bin" => new(null, null, null),
        "shelter" => new(new(3, 8, 4), null, null),
        "tree" => new(null, null, new(3, 12, 5)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a prop kind"),
    };

    /// <summary>The size of one side of a prop: the file's value, or the kind's default for a 0 (0 for a side it does not take).</summary>
    public static float PropSize(PropSide? side, float value) => side is null ? 0 : value == 0 ? side.Default : value;

    private static string? Props(LevelProp[] props) =>
        Each(props, "props", p =>
        {
            if (p.kind is null || Array.IndexOf(PropKinds, p.kind) < 0)
            {
                return $"\"kind\" must be one of {string.Join(", ", PropKinds)}";
            }

            var sizes = SizesOf(p.kind);
            return Place(string.Empty, p.x, p.z, p.yaw)
                ?? Side(p.kind, "width", sizes.Width, p.width)
                ?? Side(p.kind, "length", sizes.Length, p.length)
                ?? Side(p.kind, "height", sizes.Height, p.height);
        });

    private static string? Side(string kind, string name, PropSide? side, float value)
    {
        if (side is null)
        {
            return value == 0 ? null : $"a {kind} has a fixed {name}: leave \"{name}\" out";
        }

        return value == 0 || (value >= side.Least && value <= side.Most)
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"a {kind}'s {name} must be {side.Least} to {side.Most} m (0 or left out: {side.Default} m); it is {value}");
    }
}
