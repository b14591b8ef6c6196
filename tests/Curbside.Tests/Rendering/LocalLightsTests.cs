/*
 * Checks how LocalLights.Pick chooses the point and spot lights for a frame and packs them into
 * vectors. Each test registers a scene whose callback builds the camera and lights and hands them
 * out through captured variables, which stay null until LoadScene has run it. A ViewSetup is then
 * made from the camera, Pick is called with the engine's lights, and the count and packed values
 * are read by slot. Slots run from nearest to farthest, and the same index is used across the
 * picker's arrays.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib.Rendering;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Rendering;

/// <summary>Which point and spot lights the renderer lights a frame with, without a window.</summary>
public class LocalLightsTests
{
    [Fact]
    public void Pick_KeepsTheNearestLightsInView_UpToTheLimit_WithoutAllocating()
    {
        using var host = new HeadlessHost();
        Camera camera = null!;
        var lamps = new List<Light>();
        Light behindButReaching = null!;
        host.Engine.Scenes.Register(0, "lights", scene =>
        {
            var eye = scene.Create("camera");
            camera = eye.AddComponent<Camera>();
            // A row of lamps ahead, further and further away, listed far ones first.
            for (var i = 11; i >= 0; i--)
            {
                // Depths run from 94 down to 6, so the order of adding is the reverse of the order
                // expected from the picker.
                lamps.Add(Lamp(scene, new Vector3(2, 3, 6 + (i * 8)), 6));
            }

            Lamp(scene, new Vector3(0, 2, -30), 6);                              // behind the camera, out of reach
            behindButReaching = Lamp(scene, new Vector3(0, 1, -3), 6);           // behind, but the camera stands in its light
            Lamp(scene, new Vector3(400, 0, 10), 6);                             // far off to the side
            Lamp(scene, new Vector3(0, 2, 5), 0);                                // no range
            var off = Lamp(scene, new Vector3(0, 2, 7), 6);
            off.Intensity = 0;
            // Left at the default type. The slots are compared exactly below, so the test fails if
            // this or another unwanted light takes one.
            scene.Create("sun").AddComponent<Light>();
        });
        host.LoadScene(0);
        var view = ViewSetup.For(camera, 16f / 9f, 0);
        var picker = new LocalLights();

        picker.Pick(host.Engine.Graphics.Lights, view);

        Assert.Equal(LocalLights.MaxLights, picker.Count);
        Assert.Same(behindButReaching, picker[0]);
        // The rest: the seven nearest lamps of the row, nearest first.
        var nearest = lamps.OrderBy(l => l.Transform.Position.Z).Take(LocalLights.MaxLights - 1).ToList();
        Assert.Equal(nearest, Enumerable.Range(1, LocalLights.MaxLights - 1).Select(i => picker[i]));
        var first = picker.PositionRange[1];
        // W holds one over the range, here 1/6, beside the position.
        Assert.Equal(new Vector4(nearest[0].Transform.Position, 1f / 6), first);
        // A point light has no cone. -2 is lower than any cosine, so it can't be mistaken for a
        // spot's edge.
        Assert.Equal(-2f, picker.ColorCone[1].W);

        // Every frame picks again, with nothing allocated.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The first Pick ran before the count was taken, so one-time costs of a first call are not
        // measured.
        for (var frame = 0; frame < 10; frame++)
        {
            picker.Pick(host.Engine.Graphics.Lights, view);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(LocalLights.MaxLights, picker.Count);
    }

    [Fact]
    public void Pick_PacksASpotsConeAndDirection_AndFindsNoneInAnEmptyScene()
    {
        using var host = new HeadlessHost();
        Camera camera = null!;
        Light spot = null!;
        host.Engine.Scenes.Register(0, "spot", scene =>
        {
            camera = scene.Create("camera").AddComponent<Camera>();
            var beam = scene.Create("beam");
            beam.Transform.Position = new Vector3(0, 1, 4);
            beam.Transform.EulerAngles = new Vector3(90, 0, 0);
            spot = beam.AddComponent(new Light { Type = LightType.Spot, SpotAngle = 60, Range = 10, Color = new Color(1, 0.5f, 0), Intensity = 2 });
        });
        host.LoadScene(0);
        var view = ViewSetup.For(camera, 16f / 9f, 0);
        var picker = new LocalLights();

        picker.Pick(host.Engine.Graphics.Lights, view);

        Assert.Equal(1, picker.Count);
        var cone = picker.ColorCone[0];
        // Green is not the plain product 0.5 x 2 = 1. Squaring the channel before scaling by the
        // intensity gives 0.25 x 2 = 0.5, and red stays 1 x 2 = 2.
        Assert.Equal(new Vector3(2, 0.5f, 0), new Vector3(cone.X, cone.Y, cone.Z));
        // SpotAngle is the full width of the cone: 60 degrees is stored as the cosine of 30, about
        // 0.866.
        Assert.Equal(MathF.Cos(MathF.PI / 6), cone.W, 5);
        Assert.True(picker.DirectionEdge[0].Y < -0.999f, $"the beam points down: {picker.DirectionEdge[0]}");
        Assert.True(picker.DirectionEdge[0].W > 0);

        spot.Enabled = false;
        // Picking again must drop the light kept by the previous call, not leave its slot counted.
        picker.Pick(host.Engine.Graphics.Lights, view);
        Assert.Equal(0, picker.Count);
    }

    private static Light Lamp(Scene scene, Vector3 at, float range)
    {
        var obj = scene.Create("lamp");
        obj.Transform.Position = at;
        return obj.AddComponent(new Light { Type = LightType.Point, Range = range });
    }
}
