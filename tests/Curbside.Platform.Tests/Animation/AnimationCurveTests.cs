/*
 * Checks the values that keyframe curves of numbers, vectors and rotations give between, on and
 * outside their keys. Each test fills its own curve through a collection initializer, which calls
 * Add once per key, then samples it with Evaluate, so no state is shared.
 */
using System.Numerics;
using Curbside.Platform.Animation;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]  // before the first key: the first value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 20f)]  // keys at uneven spacing
    [InlineData(3f, 30f)]
    [InlineData(9f, 30f)]  // after the last key: the last value
    public void Linear_RunsStraightFromKeyToKey_AndClampsOutside(float time, float expected)
    {
        var numbers = new FloatCurve { { 0, 0 }, { 1, 10 }, { 3, 30 } };
        // The same keys given out of order, so this also needs Add to sort them; Z mirrors X, so
        // one expected number checks both.
        var vectors = new Vector3Curve { { 3, new Vector3(30, 0, -30) }, { 0, Vector3.Zero }, { 1, new Vector3(10, 0, -10) } };
        Assert.Equal(expected, numbers.Evaluate(time), 4);
        AnimationRig.AssertNear(new Vector3(expected, 0, -expected), vectors.Evaluate(time));
    }

    [Theory]
    [InlineData(0.5f, 0.625f)] // Hermite with tangents 1 and 0
    [InlineData(1f, 1f)]       // through the key
    [InlineData(1.5f, 0.625f)]
    [InlineData(-2f, 0f)]
    [InlineData(4f, 0f)]
    public void Smooth_PassesThroughTheKeysOnACubic(float time, float expected)
    {
        var curve = new FloatCurve(CurveInterpolation.Smooth) { { 0, 0 }, { 1, 1 }, { 2, 0 } };
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Smooth_HasNoKinkAtAKey_EvenWithUnevenSpacing()
    {
        var path = new Vector3Curve(CurveInterpolation.Smooth) { { 0, Vector3.Zero }, { 1, new Vector3(2, 1, 0) }, { 3, new Vector3(3, 0, 4) } };
        const float h = 1e-3f;
        // One-sided slopes just before and after the key. Straight segments would give (2, 1, 0)
        // and (0.5, -0.5, 2), far outside the 0.02 allowed for the finite step.
        var before = (path.Evaluate(1) - path.Evaluate(1 - h)) / h;
        var after = (path.Evaluate(1 + h) - path.Evaluate(1)) / h;
        AnimationRig.AssertNear(before, after, 0.02f);
        AnimationRig.AssertNear(new Vector3(2, 1, 0), path.Evaluate(1), 1e-5f);
    }

    [Theory]
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(90f, 0.25f, 22.5f)]
    [InlineData(270f, 0.5f, 315f)] // the short way round: -90 halfway is -45
    public void Quaternion_Slerps(float endYaw, float time, float expectedYaw)
    {
        var curve = new QuaternionCurve { { 0, Quaternion.Identity }, { 1, Transform.FromEuler(0, endYaw, 0) } };
        var q = curve.Evaluate(time);
        Assert.Equal(1f, q.Length(), 4);
        // q and -q are the same rotation, hence the absolute value. The limit allows about half a
        // degree, so at time 0.25 a normalised linear blend, about 21.6 degrees, would fail.
        Assert.True(MathF.Abs(Quaternion.Dot(Transform.FromEuler(0, expectedYaw, 0), q)) > 0.99999f, $"{Transform.ToEuler(q)}");
    }

    [Fact]
    public void Add_KeepsTimeOrder_AndReplacesAKeyAtTheSameTime()
    {
        var curve = new FloatCurve { { 2, 5 }, { 0, 1 }, { 1, 3 }, { 2, 9 } };
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(9f, curve.Evaluate(2));
        // A curve without keys gives no rotation.
        Assert.Equal(Quaternion.Identity, new QuaternionCurve().Evaluate(1));
    }
}
