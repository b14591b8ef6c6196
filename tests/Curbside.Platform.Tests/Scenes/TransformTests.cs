/*
 * Checks the rotation convention, parent and child poses, turning methods and sibling order of
 * transforms. The Euler tests use the static conversions alone, while the others build small
 * hierarchies in a headless host. Angles are in degrees, forward is +Z, and a positive pitch looks
 * down. Vectors are compared through AssertNear, because rotations leave small rounding errors.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Scenes;

public class TransformTests
{
    private const float Eps = 1e-4f;

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]   // yaw right: forward becomes right
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]  // pitch down: forward becomes down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]   // roll: right becomes up
    [InlineData(0, 180, 0, 0, 0, 1, 0, 0, -1)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    public void Euler_TurnsAxesAsTheConventionSays(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Transform.FromEuler(x, y, z));
        AssertNear(new Vector3(ex, ey, ez), turned);
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var combined = Transform.FromEuler(30, 40, 50);
        // A quaternion product applies its right-hand factor first, so this turns by Z, then X,
        // then Y.
        var stepwise = Transform.FromEuler(0, 40, 0) * Transform.FromEuler(30, 0, 0) * Transform.FromEuler(0, 0, 50);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        AssertNear(Vector3.Transform(v, stepwise), Vector3.Transform(v, combined));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 270, 0)]
    [InlineData(350, 5, 180)]
    [InlineData(300, 123, 271)]
    [InlineData(89.9f, 12, 0)]
    public void Euler_RoundTripsThroughAQuaternion(float x, float y, float z)
    {
        var back = Transform.ToEuler(Transform.FromEuler(x, y, z));
        Assert.InRange(back.X, 0, 360);
        var again = Transform.FromEuler(back);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(again, Transform.FromEuler(x, y, z))) > 0.99999f, $"{back}");
        // The angles can be compared one by one because the X inputs stay within 90 degrees of
        // level (300 is -60). A steeper pitch could come back as a different but equal set of
        // angles.
        Assert.Equal(Normalize(x), back.X, 2);
        Assert.Equal(Normalize(y), back.Y, 2);
        Assert.Equal(Normalize(z), back.Z, 2);
    }

    [Fact]
    public void Euler_StraightDown_KeepsTheHeadingInYaw()
    {
        // At a pitch of 90, yaw and roll turn about the same line, so many pairs give this
        // rotation. The test expects the whole turn back as yaw.
        var back = Transform.ToEuler(Transform.FromEuler(90, 30, 0));
        Assert.Equal(90, back.X, 2);
        Assert.Equal(30, back.Y, 2);
    }

    [Fact]
    public void WorldPose_FollowsTheParentChain()
    {
        using var host = new HeadlessHost();
        var scene = host.Open(_ => { });
        var parent = scene.Create("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.Create("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then moved
        // by 10 to (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(new Vector3(1, 0, 0), child.Forward);
        AssertNear(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A direction is rotated only, giving length 1, while a vector is also scaled, giving
        // length 2. Neither takes the parent's position.
        AssertNear(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        AssertNear(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));

        // Setting the world position rewrites the local one: the offset (0, 4, 0) divided by the
        // scale 2 is (0, 2, 0). Moving the parent afterwards carries the child along.
        child.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.LocalPosition);
        parent.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 4, 0), child.Position);
    }

    [Fact]
    public void SetParent_KeepsTheWorldPoseOrTheLocalOne()
    {
        using var host = new HeadlessHost();
        var scene = host.Open(_ => { });
        var parent = scene.Create("p").Transform;
        parent.Position = new Vector3(0, 5, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);

        var kept = scene.Create("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        kept.SetParent(parent);
        AssertNear(new Vector3(1, 2, 3), kept.Position);
        AssertNear(Vector3.UnitZ, kept.Forward);

        var moved = scene.Create("moved").Transform;
        moved.Position = new Vector3(1, 2, 3);
        // The local values are kept, so the world position changes: the yaw turns (1, 2, 3) into
        // (3, 2, -1), and the parent's height of 5 makes it (3, 7, -1).
        moved.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(1, 2, 3), moved.LocalPosition);
        AssertNear(new Vector3(3, 7, -1), moved.Position);

        moved.SetParent(null);
        AssertNear(new Vector3(3, 7, -1), moved.Position);
        Assert.Contains(moved.SceneObject, scene.RootObjects);
        // kept is a child of parent by now, so this would close a loop in the hierarchy and must
        // be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(kept));
    }

    [Fact]
    public void LookAt_Rotate_RotateAround()
    {
        using var host = new HeadlessHost();
        var t = host.Open(_ => { }).Create("t").Transform;
        t.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, t.Forward);
        AssertNear(Vector3.UnitY, t.Up);
        // The target is 10 below and 10 ahead, so the pitch is 45, positive because it looks down.
        t.LookAt(new Vector3(0, -10, 10));
        AssertNear(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.Equal(45, t.EulerAngles.X, 2);

        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0));
        // Rotate uses the transform's own axes by default. After the yaw it faces +X, and the
        // pitch about its own right axis then points it straight down.
        t.Rotate(new Vector3(90, 0, 0));
        AssertNear(new Vector3(0, -1, 0), t.Forward);
        t.Rotation = Transform.FromEuler(0, 90, 0);
        // It faces +X here, so a turn about the world's Z lifts forward to +Y. About its own Z
        // this would be a roll, and forward would not move.
        t.Rotate(new Vector3(0, 0, 90), Space.World);
        AssertNear(new Vector3(0, 1, 0), t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1, 0, 0);
        // Both the position and the facing turn about the pivot: (1, 0, 0) goes to (0, 0, -1), and
        // forward goes from +Z to +X.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        AssertNear(new Vector3(0, 0, -1), t.Position);
        AssertNear(new Vector3(1, 0, 0), t.Forward);
    }

    [Fact]
    public void SiblingIndex_OrdersChildrenAndRoots()
    {
        using var host = new HeadlessHost();
        var scene = host.Open(_ => { });
        var p = scene.Create("p");
        var a = p.CreateChild("a").Transform;
        var b = p.CreateChild("b").Transform;
        var c = p.CreateChild("c").Transform;
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, p.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(2, a.GetSiblingIndex());
        c.SetAsFirstSibling();
        // Moving c to the front already gives c, b, a, so b is at index 1 and must stay there.
        b.SetSiblingIndex(1);
        Assert.Equal(new[] { "c", "b", "a" }, p.Transform.Children.Select(t => t.SceneObject.Name));

        var q = scene.Create("q");
        // Without a parent, the order among siblings is the order of the scene's root objects; p
        // was created first and has to give way.
        q.Transform.SetAsFirstSibling();
        Assert.Equal(0, q.Transform.GetSiblingIndex());
        Assert.Equal("q", scene.RootObjects[0].Name);
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so 360 is added before the second one: -90
    /// becomes 270, and 360 becomes 0.
    /// </summary>
    private static float Normalize(float degrees) => ((degrees % 360) + 360) % 360;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
}
