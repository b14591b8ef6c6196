/*
 * Checks the generated ground textures. A shared theory builds each entry of All and requires
 * opaque, repeatable pixels, and two further tests look closely at the asphalt and the marked
 * road. Pixels are read either as raw bytes, four to a pixel with alpha last, or through GetPixel.
 */
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Content;

public class TexturesTests
{
    private static readonly Dictionary<string, Func<Texture>> All = new()
    {
        ["asphalt"] = () => Textures.Asphalt(64, 2),
        ["road"] = () => Textures.RoadWithMarkings(64, 64),
        ["grass"] = () => Textures.Grass(64, 2),
        ["concrete"] = () => Textures.Concrete(64, 2),
        ["checker"] = () => Textures.Checker(64, 4),
        ["bay paint"] = () => Textures.ParkingBayPaint(32, 2),
    };

    public static TheoryData<string> Names => new(All.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Texture_IsOpaqueAndTheSameEveryTime(string name)
    {
        var first = All[name]();

        // The factory runs a second time here, so any grain must come from a fixed seed; the
        // arrays are compared byte by byte.
        Assert.Equal(first.Pixels, All[name]().Pixels);
        Assert.All(Enumerable.Range(0, first.Width * first.Height), i => Assert.Equal(255, first.Pixels[(i * 4) + 3]));
    }

    [Fact]
    public void Asphalt_IsDarkGreyWithGrain()
    {
        var t = Textures.Asphalt(64, 1);
        // Reads the red byte alone as the brightness, scaled to 0..1.
        var lum = Enumerable.Range(0, 64 * 64).Select(i => t.Pixels[i * 4] / 255f).ToArray();

        Assert.InRange(lum.Average(), 0.2f, 0.4f);
        Assert.True(lum.Distinct().Count() > 10);
        Assert.True(t.Mipmaps);
        Assert.Equal(TextureWrap.Repeat, t.Wrap);
    }

    [Fact]
    public void Road_HasWhiteEdgeLines_AndADashedCentreThatTilesAlong()
    {
        var t = Textures.RoadWithMarkings(256, 256);
        // Red above 0.8 counts as paint; asphalt is far darker, averaging at most 0.4 in the test
        // above.
        bool Paint(int x, int y) => t.GetPixel(x, y).R > 0.8f;

        Assert.True(Paint(15, 0) && Paint(15, 255), "left edge line runs the whole length");
        // Column 240 mirrors column 15 on a texture 256 wide (255 - 15).
        Assert.True(Paint(240, 128), "right edge line");
        Assert.True(Paint(128, 128), "a dash in the middle");
        // Both end rows fall in the gap, so repeated tiles join gap to gap and the dash stays
        // whole in the middle.
        Assert.False(Paint(128, 0) || Paint(128, 255), "the gap wraps round the ends");
        Assert.False(Paint(64, 128), "the lane itself is asphalt");
    }
}
