using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Driving;

/// <summary>
/// A traffic car: drives a loop of waypoints at a steady speed without the vehicle physics, turned to
/// face the waypoint ahead, with its wheels turning. After the last waypoint it is put back at the
/// first (the loop is closed by a jump, not driven); a kinematic body and a damaging obstacle on the
/// same object make it cost a life when it hits the player.
/// </summary>
public class TrafficCar : Behaviour, IMovingHazard
{
    /// <summary>How near a waypoint counts as reached.</summary>
    public const float ReachedDistance = 1.0f;

    /// <summary>Degrees each wheel turns per frame (frames, not seconds: the eye only needs to see them roll).</summary>
    public const float WheelTurnPerFrame = 10f;

    /// <summary>The waypoints, in driving order.</summary>
    public Transform[] traficPoints = [];

    /// <summary>The waypoint being driven to.</summary>
    public int currentIndex;

    /// <summary>Metres per second.</summary>
    public float speed = 3f;

    /// <summary>The wheel models to spin.</summary>
    public Transform[] wheels = [];

    /// <summary>
    /// The jump back to the first waypoint waits while the player's vehicle is nearer the landing place
    /// than this (centre to centre, on the ground): half a long car and half a truck with a little to spare.
    /// </summary>
    public float landingClearance = 6f;

    /// <summary>
    /// The next car on the same loop, if any. A car closes up no nearer than <see cref="queueGap"/>
    /// behind it, and does not jump onto the first waypoint while it is still there: with the closing
    /// jump able to wait, cars behind a waiting one would otherwise drive into it and land with it, one
    /// on top of the other for ever after.
    /// </summary>
    public TrafficCar? carAhead;

    /// <summary>Centre to centre, metres: a truck's length with room to spare.</summary>
    public float queueGap = 7f;

    private SceneObject? _player;
    private Curbside.Platform.Physics.BoxCollider? _box;

    /// <summary>True while the car stands at the end of its loop waiting for the first waypoint to clear.</summary>
    public bool waitingToLand { get; private set; }

    protected override void Update()
    {
        // A loop with no waypoints has nowhere to go: stand still rather than index past the end.
        if (traficPoints.Length == 0)
        {
            return;
        }

        if (waitingToLand)
        {
            TryLand();
            return;
        }

        if ((uint)currentIndex >= (uint)traficPoints.Length)
        {
            currentIndex = 0;
        }

        if (Queued())
        {
            return;
        }

        var target = traficPoints[currentIndex].Position;
        var position = Transform.Position;
        var toTarget = target - position;
        var step = speed * Time.DeltaTime;
        var distance = toTarget.Length();
        Transform.Position = distance <= step ? target : position + (toTarget * (step / distance));
        Transform.LookAt(target);

        if (Vector3.Distance(Transform.Position, target) < ReachedDistance)
        {
            currentIndex++;
            if (currentIndex >= traficPoints.Length)
            {
                currentIndex = 0;
                waitingToLand = true;
                TryLand();
            }
        }

        // Each wheel about its own axle (its local x), so the car rolls the right way on any heading;
        // about world x a car driving sideways would tumble its wheels like coins. A paused game (no
        // time passing) leaves them still with the car.
        for (var i = 0; step > 0 && i < wheels.Length; i++)
        {
            wheels[i].Rotate(Vector3.UnitX, WheelTurnPerFrame, Space.Self);
        }
    }

    /// <summary>Jumps to the first waypoint unless the player's vehicle stands on it; then tries again next frame.</summary>
    private void TryLand()
    {
        var landing = traficPoints[0].Position;
        if (PlayerNear(landing) || (AheadOnLoop() is { } ahead && Flat(ahead.Transform.Position - landing) < landingClearance))
        {
            return;
        }

        waitingToLand = false;
        Transform.Position = landing;
        if (traficPoints.Length > 1)
        {
            Transform.LookAt(traficPoints[1].Position);
        }
    }

    /// <summary>True while the car ahead, going the same way, is nearer in front than the queue gap.</summary>
    private bool Queued()
    {
        if (AheadOnLoop() is not { } ahead)
        {
            return false;
        }

        var offset = ahead.Transform.Position - Transform.Position;
        offset.Y = 0;
        var forward = Transform.Forward;
        // Cars meeting head-on (a hairpin) never queue on each other, so two cars cannot wait for each other.
        return Vector3.Dot(offset, forward) > 0 && Vector3.Dot(ahead.Transform.Forward, forward) > 0 && offset.Length() < queueGap;
    }

    private TrafficCar? AheadOnLoop() => carAhead is { IsAlive: true } ahead && ahead != this ? ahead : null;

    private static float Flat(Vector3 offset) => MathF.Sqrt((offset.X * offset.X) + (offset.Z * offset.Z));

    /// <summary>
    /// Where the car will be, and which way it will face, <paramref name="seconds"/> from now if it keeps
    /// driving its loop at its speed (the closing jump taken at once; a wait to land or a queue would
    /// only hold it back, and a driver planning with this keeps a margin).
    /// </summary>
    public (Vector3 Position, Vector3 Forward) PredictPose(float seconds)
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        if (traficPoints.Length == 0 || waitingToLand)
        {
            return (position, forward);
        }

        var left = MathF.Max(seconds, 0f) * speed;
        var index = (uint)currentIndex < (uint)traficPoints.Length ? currentIndex : 0;
        // A lap at most: a driver looks seconds ahead, not minutes.
        for (var legs = 0; legs <= traficPoints.Length; legs++)
        {
            var target = traficPoints[index].Position;
            var leg = target - position;
            leg.Y = 0;
            var length = leg.Length();
            if (length > 1e-4f)
            {
                forward = leg / length;
            }

            if (left <= length)
            {
                return (position + (forward * left), forward);
            }

            left -= length;
            position = target;
            index++;
            if (index >= traficPoints.Length)
            {
                // The jump back to the start, then on toward the second waypoint.
                position = traficPoints[0].Position;
                index = traficPoints.Length > 1 ? 1 : 0;
            }
        }

        return (position, forward);
    }

    public bool MayReach(Vector3 point, float radius, float seconds)
    {
        var offset = Transform.Position - point;
        offset.Y = 0;
        // Half a truck's length beyond its centre; a jump to the first waypoint is another way in.
        var reach = radius + (speed * MathF.Max(seconds, 0f)) + 3f;
        if (offset.LengthSquared() <= reach * reach)
        {
            return true;
        }

        if (traficPoints.Length == 0)
        {
            return false;
        }

        var landing = traficPoints[0].Position - point;
        landing.Y = 0;
        return landing.LengthSquared() <= reach * reach;
    }

    public bool Covers(Vector3 point, float margin, float seconds)
    {
        _box ??= GetComponent<Curbside.Platform.Physics.BoxCollider>();
        var half = _box is { } box ? new Vector2(box.Size.X, box.Size.Z) / 2f : new Vector2(1f, 2.3f);
        var (at, forward) = PredictPose(seconds);
        return HazardFootprint.Contains(at, forward, half.X, half.Y, margin, point);
    }

    private bool PlayerNear(Vector3 point)
    {
        if (_player is not { IsAlive: true } || _player.Tag != "Player")
        {
            // The player's vehicle is replaced on a revive: look it up again.
            _player = FindWithTag("Player");
        }

        if (_player is null)
        {
            return false;
        }

        var offset = _player.Transform.Position - point;
        offset.Y = 0;
        return offset.LengthSquared() < landingClearance * landingClearance;
    }
}
