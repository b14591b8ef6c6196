/*
 * Checks that the typed helpers over the content cache return one shared object per request. What
 * makes two requests the same is the kind of content together with its name or its arguments, so
 * the tests vary one of these at a time and compare references. Counters inside the factories show
 * how often something was really made, both one by one and in a batch.
 */
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Content;

public class ContentKitTests
{
    [Fact]
    public void SameRequest_SharesOneObject_DifferentArgumentsDoNot()
    {
        var cache = new ContentCache();

        Assert.Same(ContentKit.Wheel(cache, 0.3f, 0.2f), ContentKit.Wheel(cache, 0.3f, 0.2f));
        Assert.NotSame(ContentKit.Wheel(cache, 0.3f, 0.2f), ContentKit.Wheel(cache, 0.3f, 0.25f));
        Assert.Same(ContentKit.Icon(cache, IconKind.Star, 32, Color.Yellow), ContentKit.Icon(cache, IconKind.Star, 32, Color.Yellow));
        // Colour is part of the key; without it, the second caller would get a yellow star.
        Assert.NotSame(ContentKit.Icon(cache, IconKind.Star, 32, Color.Yellow), ContentKit.Icon(cache, IconKind.Star, 32, Color.White));
        Assert.Same(ContentKit.Asphalt(cache, 32), ContentKit.Asphalt(cache, 32));
    }

    [Fact]
    public void CustomFactory_RunsOnce_AndKindsDoNotCollide()
    {
        var cache = new ContentCache();
        var made = 0;

        var a = ContentKit.Mesh(cache, "thing", () => { made++; return Shapes.Box(Vector3.One); });
        var b = ContentKit.Mesh(cache, "thing", () => { made++; return Shapes.Box(Vector3.One); });
        // The name is the same as the mesh's. If kinds shared keys, this request would find a mesh
        // where it needs a texture.
        var texture = ContentKit.Texture(cache, "thing", () => new Texture(1, 1));

        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.NotNull(texture);
    }

    [Fact]
    public void SpritesAtOnce_PaintsOnlyWhatIsMissing_AndSharesTheCacheWithSprite()
    {
        var cache = new ContentCache();
        var earlier = ContentKit.Sprite(cache, "a", () => new Sprite(new Texture(1, 1)));
        var painted = 0;
        Sprite Paint()
        {
            // Painters may run on several threads at once, and a plain increment could lose a
            // count.
            Interlocked.Increment(ref painted);
            return new Sprite(new Texture(2, 2));
        }

        var sprites = ContentKit.SpritesAtOnce(cache, [("a", Paint), ("b", Paint), ("c", Paint)]);

        // "a" was cached earlier, so only "b" and "c" are painted.
        Assert.Equal(2, painted);
        // Results come back in the order of the requests, whether cached or newly painted.
        Assert.Same(earlier, sprites[0]);
        Assert.Same(sprites[1], ContentKit.Sprite(cache, "b", Paint));
        // Sharing works in both directions: a batch also finds what an earlier batch stored.
        Assert.Same(sprites[2], ContentKit.SpritesAtOnce(cache, [("c", Paint)])[0]);
        Assert.Equal(2, painted);
    }
}
