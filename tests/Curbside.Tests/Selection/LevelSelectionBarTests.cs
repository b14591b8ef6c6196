/*
 * Steps the level bar frame by frame from a set scale and checks the scales and flags on the way.
 * Each test first disables the pagination, which would otherwise set the expand flag itself, then
 * sets expand and counts frames.
 */
using System.Numerics;

namespace Curbside.Tests.Selection;

/// <summary>The level bar folding and unfolding, 60 frames a second at time scale 1.</summary>
public class LevelSelectionBarTests : SelectionFixture
{
    /// <summary>
    /// Compares X and Y only, within 0.02, so one frame of rounding does not matter; Z is left to
    /// the caller.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 scale)
    {
        Assert.InRange(scale.X, expected.X - 0.02f, expected.X + 0.02f);
        Assert.InRange(scale.Y, expected.Y - 0.02f, expected.Y + 0.02f);
    }

    [Fact]
    public void Folding_FlattensThePictureInASecond_ThenNarrowsTheBarInAnother()
    {
        Start();
        var bar = Bar;
        // Held still, so only the test sets the flag.
        Pagination.Enabled = false;
        bar.levelBar!.LocalScale = Vector3.One;
        bar.levelImage!.LocalScale = Vector3.One;
        bar.expand = false;
        Host.Step(30);
        Near(new Vector2(1, 0.5f), bar.levelImage.LocalScale);
        Assert.Equal(0f, bar.levelImage.LocalScale.Z);
        Near(new Vector2(1, 1), bar.levelBar.LocalScale);
        Host.Step(30);
        Near(new Vector2(1, 0), bar.levelImage.LocalScale);
        Near(new Vector2(1, 1), bar.levelBar.LocalScale);
        // The scale reaches 0 at frame 60, but the flag needs one more frame, and only then does
        // the bar begin to narrow.
        Host.Step();
        Assert.True(bar.imageContracted);
        Host.Step(61);
        Near(new Vector2(0, 1), bar.levelBar.LocalScale);
        Assert.True(bar.barContracted);
        Assert.False(bar.expanded);
    }

    [Fact]
    public void Unfolding_WidensTheBarInAThirdOfASecond_ThenRaisesThePicture()
    {
        Start();
        var bar = Bar;
        Pagination.Enabled = false;
        // Starts fully folded: the bar has no width and the picture no height.
        bar.levelBar!.LocalScale = new Vector3(0, 1, 0);
        bar.levelImage!.LocalScale = new Vector3(1, 0, 0);
        bar.expand = true;
        Host.Step(20);
        Assert.True(bar.barExpanded);
        // After 20 frames the bar is wide, but the picture must not be up yet, as it rises second.
        Assert.False(bar.imageExpanded);
        Host.Step(21);
        Assert.True(bar.expanded);
    }
}
