using System.Numerics;
using Curbside.Platform.Audio;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Driving;

/// <summary>
/// Parking sensors on the player's car: for each end (front, rear) and each of three sectors (left,
/// middle, right) the gap from the bumper to the nearest solid thing, by rays cast level with the bumper
/// against the physics world (the car's own body, triggers and the ground left out). They measure after
/// every physics step and, when <see cref="beeps"/> is on, beep on <see cref="beeper"/> faster as the gap
/// closes (a steady tone inside <see cref="SteadyTone"/>), panned to the obstacle's side: the rear while
/// reversing, the front while creeping forward. The beeps follow the effects volume and stop at 0.
/// Above <see cref="WorkingKmh"/> the sensors rest.
/// </summary>
public sealed class ProximitySensors : Behaviour
{
    public const int Sectors = 3;
    public const int Front = 0;
    public const int Rear = 1;

    /// <summary>Inside this gap, m, the beep is one steady tone.</summary>
    public const float SteadyTone = 0.3f;

    /// <summary>The bar colours by band: far (green), nearer (amber), close (red); unlit.</summary>
    public static readonly Color[] BandColors = [Color.FromHex("#3ddc6a"), Color.FromHex("#ffc533"), Color.FromHex("#ff3b30")];

    public static readonly Color Unlit = new(1f, 1f, 1f, 0.16f);

    /// <summary>Where each band lights: the gap, m, below which it shows (band 0 the farthest).</summary>
    public static readonly float[] BandGaps = [2.0f, 1.0f, 0.45f];

    private const int RaysPerSector = 3;
    private const float Inset = 0.15f;
    private const float OuterAngleDegrees = 35f;
    private const float SlowKmh = 15f;

    /// <summary>Above this speed, km/h, the sensors rest (they see nothing).</summary>
    public const float WorkingKmh = 20f;

    private readonly float[] _gaps = new float[2 * Sectors];
    private float _sinceBeep = float.MaxValue;

    /// <summary>The car whose shape and pose the sensors follow.</summary>
    public VehicleController? vehicle;

    /// <summary>How far the sensors see, m.</summary>
    public float range = 2.0f;

    /// <summary>Height of the rays above the bottom of the body, m (bumper height).</summary>
    public float height = 0.35f;

    public bool beeps = true;

    /// <summary>Plays the beeps (one-shots); none: silent sensors.</summary>
    public AudioSource? beeper;

    public AudioClip? beep;

    /// <summary>The effects volume, 0..1, read when a beep is due (the game's stored setting).</summary>
    public Func<float>? effectsVolume;

    /// <summary>Beeps started since the car was given sensors (a test listens by counting).</summary>
    public int BeepCount { get; private set; }

    /// <summary>The pan of the last beep, -1 left .. 1 right.</summary>
    public float LastPan { get; private set; }

    /// <summary>The gap, m, from the bumper of <paramref name="end"/> in <paramref name="sector"/> (0 left .. 2 right); infinite when nothing is in range.</summary>
    public float Gap(int end, int sector) => _gaps[(end * Sectors) + sector];

    /// <summary>The nearest gap at one end, and in which sector.</summary>
    public float Nearest(int end, out int sector)
    {
        sector = 1;
        var best = float.PositiveInfinity;
        for (var s = 0; s < Sectors; s++)
        {
            if (Gap(end, s) < best)
            {
                best = Gap(end, s);
                sector = s;
            }
        }

        return best;
    }

    /// <summary>How many bands a gap lights (0 to 3).</summary>
    public static int BandsLit(float gap)
    {
        var lit = 0;
        while (lit < BandGaps.Length && gap < BandGaps[lit])
        {
            lit++;
        }

        return lit;
    }

    /// <summary>Seconds from one beep to the next for a gap: 0 for the steady tone, infinite out of range.</summary>
    public float BeepInterval(float gap)
    {
        if (!(gap < range))
        {
            return float.PositiveInfinity;
        }

        if (gap < SteadyTone)
        {
            return 0f;
        }

        var t = (gap - SteadyTone) / MathF.Max(range - SteadyTone, 0.01f);
        return 0.12f + (0.68f * t);
    }

    /// <summary>Measures every sector now, from the body's pose as of the last physics step.</summary>
    public void Measure()
    {
        Array.Fill(_gaps, float.PositiveInfinity);
        if (vehicle is not { IsAlive: true } car || car.Body is not { } body)
        {
            return;
        }

        var world = PhysicsWorld.Of(Engine);
        var p = car.Preset;
        var position = body.Position;
        var rotation = body.Rotation;
        var mask = CollidingLayers(world, car.SceneObject.Layer);
        var y = p.GroundClearance + height;
        var half = p.Width / 2f;
        for (var end = 0; end < 2; end++)
        {
            var sign = end == Front ? 1f : -1f;
            var bumper = p.BodyCenterZ + (sign * p.Length / 2f);
            for (var sector = 0; sector < Sectors; sector++)
            {
                var best = float.PositiveInfinity;
                for (var ray = 0; ray < RaysPerSector; ray++)
                {
                    // Sector 0 spans the left third of the bumper, looking straight out at its inner ray and
                    // turning out toward the corner; the middle looks straight out.
                    var across = -half + ((sector + ((ray + 0.5f) / RaysPerSector)) * p.Width / Sectors);
                    var turn = sector == 1 ? 0f : (sector == 0 ? -1f : 1f) * OuterAngleDegrees * ray / (RaysPerSector - 1) * (MathF.PI / 180f);
                    var local = new Vector3(MathF.Sin(turn), 0, sign * MathF.Cos(turn));
                    var origin = Vector3.Transform(new Vector3(across, y, bumper - (sign * Inset)), rotation) + position;
                    var direction = Vector3.Transform(local, rotation);
                    if (world.Raycast(origin, direction, out var hit, range + Inset, mask, QueryTriggerInteraction.Ignore, body) && hit.Normal.Y < 0.7f)
                    {
                        // The gap along the car's axis, so a wall square behind reads the same in every ray.
                        var gap = MathF.Max(0f, (hit.Distance * MathF.Cos(turn)) - Inset);
                        best = MathF.Min(best, gap);
                    }
                }

                _gaps[(end * Sectors) + sector] = best < range ? best : float.PositiveInfinity;
            }
        }
    }

    protected override void Update()
    {
        if (vehicle is { IsAlive: true } moving && MathF.Abs(moving.SpeedKmh) > WorkingKmh)
        {
            // Parking sensors work at parking speeds; faster, they would only flicker at passing traffic.
            Array.Fill(_gaps, float.PositiveInfinity);
            _sinceBeep = float.MaxValue;
            return;
        }

        Measure();
        if (!beeps || vehicle is not { IsAlive: true } car)
        {
            _sinceBeep = float.MaxValue;
            return;
        }

        // The end the car is heading for: the rear in reverse, the front while it creeps forward.
        var kmh = car.SpeedKmh;
        var end = car.IsReversing ? Rear : kmh > 0.5f && kmh < SlowKmh ? Front : -1;
        var sector = 1;
        var gap = end < 0 ? float.PositiveInfinity : Nearest(end, out sector);
        var interval = BeepInterval(gap);
        if (float.IsPositiveInfinity(interval))
        {
            _sinceBeep = float.MaxValue;
            return;
        }

        _sinceBeep += Time.DeltaTime;
        var every = MathF.Max(interval, SteadyInterval);
        if (_sinceBeep < every || Time.DeltaTime <= 0)
        {
            return;
        }

        _sinceBeep = 0;
        var volume = effectsVolume?.Invoke() ?? 1f;
        if (!(volume > 0) || beeper is null || beep is null)
        {
            return;
        }

        LastPan = (sector - 1) * 0.8f;
        beeper.PanStereo = LastPan;
        beeper.Volume = volume;
        beeper.PlayOneShot(beep);
        BeepCount++;
    }

    /// <summary>The steady tone is the beep played back to back.</summary>
    private float SteadyInterval => beep is { } b && b.Length > 0 ? b.Length * 0.9f : 0.08f;

    private static int CollidingLayers(PhysicsWorld world, int layer)
    {
        var mask = 0;
        for (var i = 0; i < Layers.Count; i++)
        {
            if (!world.GetIgnoreLayerCollision(layer, i))
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }
}
