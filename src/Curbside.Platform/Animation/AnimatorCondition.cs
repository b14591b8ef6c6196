/*
 * Tests a parameter's value, passed as a double, against one stored mode and threshold.
 */
namespace Curbside.Platform.Animation;

/// <summary>One test a transition needs: parameter, mode and (for numbers) threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold)
{
    /// <summary>
    /// IsTrue and IsFalse ignore Threshold; NotEqual has no arm of its own and falls to the last
    /// one.
    /// </summary>
    internal bool Holds(double value) => Mode switch
    {
        AnimatorConditionMode.IsTrue => value != 0,
        AnimatorConditionMode.IsFalse => value == 0,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equal => value == Threshold,
        _ => value != Threshold,
    };
}
