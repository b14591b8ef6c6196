using Curbside.Platform.Scenes;

namespace Curbside.Scenes.Menu;

/// <summary>Turns its object slowly about the vertical axis, in game time, so a pause popup stops it too.</summary>
internal sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    public float degreesPerSecond = 14f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Y = (e.Y + (degreesPerSecond * Time.DeltaTime)) % 360f };
    }
}
