/*
 * Checks the component that turns a parent's direct children anew every frame, first on a
 * hand-built rotor and then on the fan of the booted main menu. Each test sets up its scene, then
 * alternates Host.Step with reads of the children's local rotations. The first works each turn
 * about X out of the quaternion and gathers the angles, so that spread and repetition can be
 * judged over the whole run.
 */
using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Scenes;
using Curbside.Scenes.Menu;
using Curbside.Tests.Support;

namespace Curbside.Tests.Driving;

public class RandomRotationApplierTests : GameFixture
{
    [Fact]
    public void EveryDirectChild_GetsAFreshTurnAboutXEachFrame_WithYAt90_AndGrandchildrenAreLeftAlone()
    {
        SceneObject? grandchild = null;
        Transform? root = null;
        Open(s =>
        {
            var rotor = s.Create("Rotor");
            root = rotor.Transform;
            for (var i = 0; i < 4; i++)
            {
                rotor.CreateChild("Blade");
            }

            grandchild = rotor.Transform.Children[0].SceneObject.CreateChild("Bolt");
            grandchild.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
            rotor.AddComponent<RandomRotationApplier>();
        });

        var seen = new List<float[]>();
        for (var frame = 0; frame < 20; frame++)
        {
            Host.Step();
            var turns = new float[root!.Children.Count];
            for (var i = 0; i < turns.Length; i++)
            {
                // Euler (r, 90, 0) is the Y turn after the X turn: taking the Y turn off leaves a pure turn about X by r.
                var q = root.Children[i].LocalRotation;
                var aboutX = Quaternion.Inverse(Transform.FromEuler(0, 90, 0)) * q;
                // A turn about X leaves the X axis where it is, so right.X is 1 only if the Y turn
                // taken off was really 90 degrees.
                var right = Vector3.Transform(Vector3.UnitX, aboutX);
                Assert.Equal(1f, right.X, 3);
                var up = Vector3.Transform(Vector3.UnitY, aboutX);
                // The turned up vector is (0, cos r, sin r), and Atan2 gives r between -180 and
                // 180; adding 360 and taking the remainder maps -90 to 270.
                turns[i] = (MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI + 360f) % 360f;
            }

            seen.Add(turns);
        }

        Assert.True(Vector3.Distance(new Vector3(0, 0, 30), grandchild!.Transform.LocalEulerAngles) < 1e-3f, "the grandchild kept its own turn");
        var all = seen.SelectMany(t => t).ToList();
        Assert.All(all, r => Assert.InRange(r, 0f, 360f));
        // Drawn afresh: no two frames alike, and the angles spread over the whole turn.
        Assert.Equal(seen.Count, seen.Select(t => string.Join(',', t.Select(r => MathF.Round(r, 2)))).Distinct().Count());
        // Twenty frames of four blades give 80 angles; evenly spread draws would all miss the
        // lowest 60 degrees less than once in a million runs.
        Assert.True(all.Min() < 60f && all.Max() > 300f, $"angles from {all.Min()} to {all.Max()}");
    }

    [Fact]
    public void TheMainMenu_ExtractorFan_TurnsItsBladesEveryFrame()
    {
        MenuFlow.BootToMainMenu(Host);
        var rotor = Engine.Scenes.Find(MenuBackdrop.FanRotorName)!;
        Assert.NotNull(rotor.GetComponent<RandomRotationApplier>());
        Assert.Equal(3, rotor.Transform.Children.Count);
        var before = rotor.Transform.Children[0].LocalRotation;
        Host.Step();
        Assert.NotEqual(before, rotor.Transform.Children[0].LocalRotation);
    }
}
