/*
 * Checks how a camera turns world points into pixels and back, and which camera counts as the main
 * one. The projection tests get a one-camera scene from MakeCamera and compare with a screen whose
 * centre is (640, 360) and whose Y grows upwards. The main-camera test builds its own scene
 * because it needs a second, untagged camera.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0, 0, 10, 640, 360, 10)]     // straight ahead: the screen centre, depth = distance
    [InlineData(0, 0, -10, 640, 360, -10)]   // behind: negative depth says so
    [InlineData(10, 0, 10, 1280, 360, 10)]   // to the right at the edge of a 90° x 90°·aspect view
    public void WorldToScreenPoint_PixelsFromTheBottomLeft(float x, float y, float z, float sx, float sy, float depth)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        // The tangent of half the vertical angle is 1 / aspect, so half the horizontal angle has
        // tangent 1, or 45°. A point with x equal to z then lands on the right edge, at 1280.
        camera.FieldOfView = 2 * MathF.Atan(1f / host.Engine.Screen.Aspect) * 180 / MathF.PI;
        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_AboveTheCentreIsHigherOnTheScreen()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);
        Assert.True(camera.WorldToScreenPoint(new Vector3(-1, 0, 10)).X < 640);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yawed right: looks along +X
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitched down: looks at the ground
    [InlineData(30, 0, 0, 0, -0.5f, 0.866f)]
    public void Orientation_FromEulerAngles_PointsTheViewAxis(float ex, float ey, float ez, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(0, 5, 0), new Vector3(ex, ey, ez));
        // A point 20 units along the expected direction projects to the screen centre at depth 20
        // if the camera really faces that way. A pitch of 30 gives (0, -sin 30°, cos 30°).
        var ahead = camera.Transform.Position + (new Vector3(fx, fy, fz) * 20);
        var p = camera.WorldToScreenPoint(ahead);
        Assert.Equal(640, p.X, 1);
        Assert.Equal(360, p.Y, 1);
        Assert.Equal(20, p.Z, 2);
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), ray.Direction) < 1e-3f);
    }

    [Fact]
    public void ScreenAndViewport_RoundTrip()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(3, 2, -4), new Vector3(15, 40, 0));
        var world = new Vector3(5, 1, 8);
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-3f);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray starts on the near plane, not at the camera, so the direction to the point is
        // measured from the ray's own origin.
        var toPoint = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void MainCamera_IsTheEnabledOneTaggedMainCamera()
    {
        using var host = new HeadlessHost();
        Camera? main = null;
        host.Open(s =>
        {
            // The untagged camera comes first, so taking the first one found would fail. It also
            // stays enabled below, where null proves there is no fallback to it.
            s.Create("Other").AddComponent<Camera>();
            var obj = s.Create("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            main = obj.AddComponent<Camera>();
        });
        Assert.Same(main, Camera.FindMain(host.Engine));
        main!.Enabled = false;
        Assert.Null(Camera.FindMain(host.Engine));
    }

    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler)
    {
        // The builder runs before Open returns, so the camera is set by the time it is handed
        // back.
        Camera? camera = null;
        host.Open(s =>
        {
            var obj = s.Create("cam");
            obj.Transform.Position = position;
            obj.Transform.EulerAngles = euler;
            camera = obj.AddComponent<Camera>();
        });
        return camera!;
    }
}
