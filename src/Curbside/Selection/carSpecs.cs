namespace Curbside.Selection;

/// <summary>
/// The ratings of one vehicle, each the fill of its bar in 0..1. <see cref="suspension"/> is the
/// handling bar: the showroom fills it from the grip the vehicle holds in a turn.
/// </summary>
[Serializable]
public class carSpecs
{
    public float acceleration;

    public float braking;

    public float speed;

    public float suspension;

    /// <summary>The rating of bar <paramref name="bar"/> in the bars' order (acceleration, braking, speed, suspension); 0 past the fourth.</summary>
    public float this[int bar] => bar switch
    {
        0 => acceleration,
        1 => braking,
        2 => speed,
        3 => suspension,
        _ => 0f,
    };
}
