using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Driving;

/// <summary>
/// Moves an obstacle back and forth between where it was built and a second place (a sliding gate, a
/// trolley crossing an alley): <see cref="seconds"/> each way at an even pace, then
/// <see cref="pause"/> seconds standing at each end. It keeps its heading. The obstacle carries a
/// kinematic body, so the vehicle meets it as a solid thing, and its own damage handler; the time it
/// goes by is the game's scaled time, so it stands still while the game is paused.
/// </summary>
public class MovingObstacle : Behaviour, IMovingHazard
{
    /// <summary>The end it starts at (world position, set when built).</summary>
    public Vector3 from;

    /// <summary>The other end.</summary>
    public Vector3 to;

    /// <summary>Seconds from one end to the other.</summary>
    public float seconds = 3f;

    /// <summary>Seconds standing at each end before going back.</summary>
    public float pause = 1f;

    /// <summary>Where in its cycle it starts, seconds: lets two movers on the same lane go out of step.</summary>
    public float offset;

    /// <summary>Half the footprint across and along the heading, metres (its collider's box, for <see cref="Covers"/>).</summary>
    public Vector2 halfSize = new(0.5f, 0.5f);

    private float _clock;

    /// <summary>Seconds for a whole cycle: there, a pause, back, a pause.</summary>
    public float Cycle => 2f * (MathF.Max(seconds, 0.01f) + MathF.Max(pause, 0f));

    protected override void Awake() => _clock = offset;

    protected override void Update()
    {
        _clock = (_clock + Time.DeltaTime) % Cycle;
        // The kinematic body follows its transform, as a traffic car's does.
        Transform.Position = PositionAt(_clock);
    }

    /// <summary>Where it stands <paramref name="clock"/> seconds into its cycle (any value; the cycle repeats).</summary>
    public Vector3 PositionAt(float clock)
    {
        var travel = MathF.Max(seconds, 0.01f);
        var rest = MathF.Max(pause, 0f);
        var t = clock % Cycle;
        if (t < 0)
        {
            t += Cycle;
        }

        // There, rest, back, rest.
        var share = t < travel ? t / travel
            : t < travel + rest ? 1f
            : t < (2f * travel) + rest ? 1f - ((t - travel - rest) / travel)
            : 0f;
        return Vector3.Lerp(from, to, share);
    }

    public bool MayReach(Vector3 point, float radius, float seconds)
    {
        // Nearest point of its path to the point asked about, on the ground.
        var path = new Vector2(to.X - from.X, to.Z - from.Z);
        var offset = new Vector2(point.X - from.X, point.Z - from.Z);
        var share = path.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(offset, path) / path.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(offset, path * share) <= radius + halfSize.Length();
    }

    public bool Covers(Vector3 point, float margin, float seconds) =>
        HazardFootprint.Contains(PositionAt(_clock + seconds), Transform.Forward, halfSize.X, halfSize.Y, margin, point);
}
