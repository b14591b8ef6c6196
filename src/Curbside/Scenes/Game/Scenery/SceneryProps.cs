using System.Numerics;
using Curbside.Content.Levels;

namespace Curbside.Scenes.Game.Scenery;

/// <summary>The ground a hand-placed prop takes and the sizes it is built at, from the level file's fields and each kind's defaults.</summary>
internal static class SceneryProps
{
    /// <summary>The prop's width, length and height, the kind's defaults filled in for the sides left at 0.</summary>
    public static Vector3 Size(LevelProp prop)
    {
        var sizes = LevelFileLoader.SizesOf(prop.kind!);
        return new Vector3(
            LevelFileLoader.PropSize(sizes.Width, prop.width),
            LevelFileLoader.PropSize(sizes.Height, prop.height),
            LevelFileLoader.PropSize(sizes.Length, prop.length));
    }

    /// <summary>The ground the prop stands on (a small square for the things of a fixed size).</summary>
    public static SceneryBox Footprint(LevelProp prop)
    {
        var size = Size(prop);
        var (w, l) = prop.kind switch
        {
            "building" or "garage" => (size.X, size.Z),
            "bench" => (size.X, 0.7f),
            "shelter" => (size.X + 0.3f, 1.8f),
            "tree" => (2.4f, 2.4f),
            _ => (0.6f, 0.6f),
        };
        return new SceneryBox(new Vector2(prop.x, prop.z), prop.yaw, w, l);
    }
}
