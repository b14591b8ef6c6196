using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Physics;

/// <summary>
/// Static colliders are not polled every step: their transforms tell the world when they move. However the
/// move comes (its own transform, a parent's, twice between steps, or after something else read the pose),
/// the next step finds the collider at its new place.
/// </summary>
public class StaticColliderTests
{
    public static TheoryData<string, Action<SceneObject, SceneObject>> Moves => new()
    {
        { "its own transform", (wall, _) => wall.Transform.Position = new Vector3(0, 0, 20) },
        { "its parent's transform", (_, holder) => holder.Transform.Position = new Vector3(0, 0, 12) },
        { "twice before the step", (wall, _) => { wall.Transform.Position = new Vector3(0, 0, 30); wall.Transform.Position = new Vector3(0, 0, 20); } },
        { "read by someone else, then moved again", (wall, holder) => { wall.Transform.Position = new Vector3(0, 0, 30); var seen = wall.Transform.Position + holder.Transform.Position; Assert.NotEqual(Vector3.Zero, seen); wall.Transform.Position = new Vector3(0, 0, 20); } },
        { "turned by its parent", (_, holder) => holder.Transform.Rotation = Transform.FromEuler(0, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AStaticCollider_IsFoundWhereItWasMoved_AfterTheNextStep(string how, Action<SceneObject, SceneObject> move)
    {
        using var host = new HeadlessHost();
        SceneObject wall = null!;
        SceneObject holder = null!;
        host.Open(scene =>
        {
            holder = scene.Create("holder");
            holder.Transform.Position = new Vector3(0, 0, 0);
            wall = holder.CreateChild("wall");
            wall.Transform.LocalPosition = new Vector3(0, 0, 8);
            wall.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 1) });
        });
        host.Step(3);
        var physics = host.Engine.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var before, 100f));
        Assert.Equal(7.5f, before.Distance, 3);

        move(wall, holder);
        host.Step(3);

        var expected = wall.Transform.Position;
        if (expected.Z > 1f)
        {
            Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var after, 100f), how);
            Assert.Equal(expected.Z - 0.5f, after.Distance, 3);
        }
        else
        {
            // Turned a quarter about the holder: the wall now stands on +X.
            Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f), how);
            Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var after, 100f), how);
            Assert.Equal(expected.X - 0.5f, after.Distance, 3);
        }

        // And it stays put while nothing moves it: a step does not undo the move.
        host.Step(3);
        Assert.True(physics.Raycast(wall.Transform.Position - (Vector3.Normalize(wall.Transform.Position) * 5f), Vector3.Normalize(wall.Transform.Position), out var still, 100f), how);
        Assert.Equal(4.5f, still.Distance, 3);
    }
}
