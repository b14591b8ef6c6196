namespace Curbside.Platform.Animation;

/// <summary>
/// A state as an animator plays it. <see cref="NormalizedTime"/> is the time in the state over the
/// clip's length (a state without a clip counts as one second long): 0 at entry, 1 at the end of the
/// first pass, 2.5 halfway through the third loop; it keeps rising after a non-looping clip ends.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
