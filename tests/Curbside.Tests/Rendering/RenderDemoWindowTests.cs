using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Scenes.Demos;
using Curbside.Tests.Support;

namespace Curbside.Tests.Rendering;

/// <summary>The render demo in the real window: a screenshot whose pixels show the sky, lit and shadowed ground and the car.</summary>
public class RenderDemoWindowTests
{
    [DisplayFact]
    public void RenderDemo_DrawsSkyGroundShadowAndTheCar()
    {
        using var temp = new TempFolder();
        var shot = temp.File("render-demo.png");
        var run = GameProcess.Run(new[] { "--demo", "render", "--frames", "90", "--screenshot", shot, "--data-dir", temp.Path });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}\n{run.StandardOutput}");
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Sky: blue at the top of the picture, lighter towards the horizon.
        var top = image.Mean(640, 4);
        Assert.True(top.B > top.R + 0.1f, $"sky at the top {top}");
        var project = Projector();

        // The red car is where the camera puts it.
        // A point on the side of the body that faces the camera, below the windows.
        var side = Vector3.Transform(new Vector3(-0.85f, 0.55f, 0.6f), Transform.FromEuler(0, RenderDemo.CarYaw, 0));
        var car = project(RenderDemo.CarPosition + side);
        var paint = image.Mean(car.X, car.Y, 3);
        Assert.True(paint.R > paint.G + 0.2f && paint.R > paint.B + 0.2f, $"car body at {car} is {paint}");

        // The lone crate's shadow falls away from the sun; the ground beside it is in sunlight.
        var sun = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(RenderDemo.SunEuler));
        var top3 = RenderDemo.LoneCrate + new Vector3(0, 0.5f, 0);
        var shadowTip = top3 + (sun * (top3.Y / -sun.Y));
        var inShadow = project(Vector3.Lerp(RenderDemo.LoneCrate with { Y = 0 }, shadowTip, 0.75f));
        var inSun = project(RenderDemo.LoneCrate with { Y = 0 } + new Vector3(0, 0, 2.2f));
        var shadowed = PngImage.Luminance(image.Mean(inShadow.X, inShadow.Y, 2));
        var lit = PngImage.Luminance(image.Mean(inSun.X, inSun.Y, 2));
        Assert.True(lit > shadowed * 1.25f, $"lit ground {lit} at {inSun}, shadowed ground {shadowed} at {inShadow}");
    }

    /// <summary>World point to image pixel (row from the top) through a camera posed as the demo's.</summary>
    private static Func<Vector3, (int X, int Y)> Projector()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "probe", s =>
        {
            var obj = s.Create("cam");
            obj.Transform.Position = RenderDemo.CameraPosition;
            obj.Transform.LookAt(RenderDemo.CameraTarget);
            obj.AddComponent<Camera>().FieldOfView = RenderDemo.CameraFieldOfView;
        });
        host.LoadScene(0);
        var camera = host.Engine.Scenes.FindObjectOfType<Camera>()!;
        return world =>
        {
            var p = camera.WorldToScreenPoint(world);
            return ((int)MathF.Round(p.X), 719 - (int)MathF.Round(p.Y));
        };
    }
}
