/*
 * Checks that the engine's sun is the directional light, even when a point and a spot light were
 * added earlier, and that it becomes null once that light is disabled.
 */
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Rendering;

public class LightTests
{
    [Fact]
    public void Sun_IsTheFirstDirectionalLight_NotALampSwitchedOnBeforeIt()
    {
        using var host = new HeadlessHost();
        Light? sun = null;
        host.Open(s =>
        {
            s.Create("Lamp").AddComponent(new Light { Type = LightType.Point, Range = 12 });
            s.Create("Beam").AddComponent(new Light { Type = LightType.Spot, Range = 20 });
            // No type is given here, so the test relies on a new light being directional.
            sun = s.Create("Sun").AddComponent<Light>();
        });

        Assert.Same(sun, host.Engine.Graphics.Sun);
        sun!.Enabled = false;
        Assert.Null(host.Engine.Graphics.Sun);
    }
}
