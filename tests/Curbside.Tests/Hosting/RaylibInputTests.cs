/*
 * Checks the static conversions in RaylibInput that turn raylib's keys, buttons, axes and
 * coordinates into the engine's own. They are pure functions of their arguments, so no window or
 * device is needed. The two map tests walk whole enums, and the rest use worked values, with both
 * tilt tests sharing AssertTilt.
 */
using System.Numerics;
using Curbside.Platform.Input;
using Curbside.Platform.Raylib;
using Raylib_cs;

namespace Curbside.Tests.Hosting;

public class RaylibInputTests
{
    [Fact]
    public void KeyMap_EveryEngineKeyHasItsOwnRaylibKey()
    {
        // None and Count are members of the enum but not keys, so they need no mapping.
        var keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();
        var mapped = keys.Select(RaylibInput.ToRaylib).ToArray();

        // The distinct count alone would let a single key mapped to Null through.
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(keys.Length, mapped.Distinct().Count());
        // Swapped keys would still be distinct, so a few pairs are checked by name.
        Assert.Equal(KeyboardKey.Q, RaylibInput.ToRaylib(Key.Q));
        Assert.Equal(KeyboardKey.Seven, RaylibInput.ToRaylib(Key.Digit7));
        Assert.Equal(KeyboardKey.F12, RaylibInput.ToRaylib(Key.F12));
    }

    [Fact]
    public void PadMap_EveryEngineButtonHasItsOwnRaylibButton()
    {
        // Both namespaces declare a GamepadButton, hence the full names.
        var buttons = Enum.GetValues<Curbside.Platform.Input.GamepadButton>().Where(b => b != Curbside.Platform.Input.GamepadButton.Count).ToArray();
        var mapped = buttons.Select(RaylibInput.ToRaylib).ToArray();
        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, mapped);
        Assert.Equal(buttons.Length, mapped.Distinct().Count());
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, RaylibInput.ToRaylib(Curbside.Platform.Input.GamepadButton.South));
        Assert.Equal(Raylib_cs.GamepadButton.MiddleRight, RaylibInput.ToRaylib(Curbside.Platform.Input.GamepadButton.Start));
    }

    /// <summary>
    /// The rows fit (axis + 1) / 2 held to 0..1: 0 gives 0.5, and 1.5 gives 1.25, cut to 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-1.2f, 0f)]
    [InlineData(1.5f, 1f)]
    public void TriggerFromAxis_RestAtMinusOneIsZero_FullPullIsOne(float axis, float trigger) =>
        Assert.Equal(trigger, RaylibInput.TriggerFromAxis(axis), 4);

    [Theory]
    [InlineData(10, 0, 720, 10, 720)]
    [InlineData(10, 720, 720, 10, 0)]
    [InlineData(5, 100, 600, 5, 500)]
    public void FlipY_TopLeftBecomesBottomLeftYUp(float x, float y, float height, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), RaylibInput.FlipY(new Vector2(x, y), height));

    /// <summary>
    /// Z completes a unit vector: one arrow gives -sqrt(1 - 0.36) = -0.8, two give -sqrt(1 - 0.72)
    /// = -0.529. Opposite arrows cancel.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0, 0, -1)]
    [InlineData(true, false, false, false, -0.6, 0, -0.8)]
    [InlineData(false, true, false, false, 0.6, 0, -0.8)]
    [InlineData(false, false, true, false, 0, 0.6, -0.8)]
    [InlineData(false, false, false, true, 0, -0.6, -0.8)]
    [InlineData(true, true, false, false, 0, 0, -1)]
    [InlineData(false, true, true, false, 0.6, 0.6, -0.5291503)]
    public void TiltFromKeys_ArrowsTiltBySixTenthsOfAG(bool left, bool right, bool up, bool down, float x, float y, float z) =>
        AssertTilt(new Vector3(x, y, z), RaylibInput.TiltFromKeys(left, right, up, down));

    /// <summary>
    /// Stick Y is negative upwards, so its sign flips. A corner push of (1, 1) is longer than 1 and
    /// is scaled to 0.7071 each, leaving Z at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, -1)]
    [InlineData(0.6, 0, 0.6, 0, -0.8)]
    [InlineData(0, -1, 0, 1, 0)]
    [InlineData(0, 0.6, 0, -0.6, -0.8)]
    [InlineData(1, 1, 0.70710677, -0.70710677, 0)]
    public void TiltFromStick_StickUpTiltsForwardAndStaysUnitLength(float sx, float sy, float x, float y, float z) =>
        AssertTilt(new Vector3(x, y, z), RaylibInput.TiltFromStick(new Vector2(sx, sy)));

    private static void AssertTilt(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.001f);
        Assert.Equal(expected.Y, actual.Y, 0.001f);
        Assert.Equal(expected.Z, actual.Z, 0.001f);
        Assert.Equal(1f, actual.Length(), 0.001f);
    }
}
