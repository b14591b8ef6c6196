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
        var texture = ContentKit.Texture(cache, "thing", () => new Texture(1, 1));

        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.NotNull(texture);
    }
}
