using Curbside.Platform.Audio;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// The sounds of a vehicle, on its root next to the <see cref="VehicleController"/>. Each sound plays at
/// the game's volume for it (the seven volumes, 0..1) times a level the vehicle sets:
/// <list type="bullet">
/// <item>engine: an idle layer, loudest with the throttle off, and a throttle layer that grows with
/// the engine speed and the throttle, both pitched 0.8 + 1.2 × rpm / redline;</item>
/// <item>skid: tyre squeal from the worst tyre's slip, silent below 1 m/s and full at 6 m/s;</item>
/// <item>wind: (speed / top speed)²;</item>
/// <item>turbo: a whistle with throttle at high engine speed, and a blow-off when the throttle is lifted
/// above 70 % of the redline;</item>
/// <item>impact: a thud for a collision whose speed change or closing speed passes 2 m/s, louder up to 10 m/s.</item>
/// </list>
/// <para>The looping sources are copies of <see cref="AudioClipTemplate"/> (an audio source on a child
/// object) on children of their own, made when the behaviour wakes, so the game may deactivate the
/// template's object without silencing anything. The sounds are synthesised once per engine
/// (<see cref="VehicleSounds"/>). Steady state allocates nothing.</para>
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    private const float LevelSmoothing = 0.06f;
    private const float ImpactCooldown = 0.15f;
    private const float BlowOffCooldown = 0.6f;

    private float _engineIdleVolume = 1f;
    private float _engineMaxVolume = 1f;
    private float _engineThrottleBoostVolume = 1f;
    private float _skidMaxVolume = 1f;
    private float _windMaxVolume = 1f;
    private float _turboMaxVolume = 1f;
    private float _impactMaxVolume = 1f;
    private VehicleController? _controller;
    private float _gain = 1f;
    private float _idleLevel;
    private float _throttleLevel;
    private float _skidLevel;
    private float _windLevel;
    private float _turboLevel;
    private float _lastThrottle;
    private double _nextImpact;
    private double _nextBlowOff;

    public float EngineIdleVolume { get => _engineIdleVolume; set => _engineIdleVolume = Unit(value); }

    public float EngineMaxVolume { get => _engineMaxVolume; set => _engineMaxVolume = Unit(value); }

    public float EngineThrottleBoostVolume { get => _engineThrottleBoostVolume; set => _engineThrottleBoostVolume = Unit(value); }

    public float SkidMaxVolume { get => _skidMaxVolume; set => _skidMaxVolume = Unit(value); }

    public float WindMaxVolume { get => _windMaxVolume; set => _windMaxVolume = Unit(value); }

    public float TurboMaxVolume { get => _turboMaxVolume; set => _turboMaxVolume = Unit(value); }

    public float ImpactMaxVolume { get => _impactMaxVolume; set => _impactMaxVolume = Unit(value); }

    /// <summary>The source the looping sounds are copied from (its mute and volume carry over); none: plain sources.</summary>
    public AudioSource? AudioClipTemplate { get; set; }

    public AudioSource? EngineIdleSource { get; private set; }

    public AudioSource? EngineThrottleSource { get; private set; }

    public AudioSource? SkidSource { get; private set; }

    public AudioSource? WindSource { get; private set; }

    public AudioSource? TurboSource { get; private set; }

    /// <summary>Plays the impacts and the turbo's blow-off as one-shots.</summary>
    public AudioSource? EffectsSource { get; private set; }

    /// <summary>Impacts heard so far (for tests and diagnostics).</summary>
    public int ImpactCount { get; private set; }

    protected override void Awake()
    {
        _controller = GetComponent<VehicleController>();
        var cache = Engine.Content;
        _gain = AudioClipTemplate?.Volume ?? 1f;
        EngineIdleSource = Loop("Engine Idle Sound", VehicleSounds.EngineIdle(cache));
        EngineThrottleSource = Loop("Engine Throttle Sound", VehicleSounds.EngineThrottle(cache));
        SkidSource = Loop("Skid Sound", VehicleSounds.Skid(cache));
        WindSource = Loop("Wind Sound", VehicleSounds.Wind(cache));
        TurboSource = Loop("Turbo Sound", VehicleSounds.TurboWhistle(cache));
        EffectsSource = Copy("Effects Sound", null, loop: false);
        // The one-shots are made now, not at the first knock: making a sound mid-drive is a hitch.
        VehicleSounds.Impact(cache);
        VehicleSounds.TurboBlowOff(cache);
    }

    protected override void Update()
    {
        var controller = _controller;
        var dt = Engine.Time.UnscaledDeltaTime;
        var blend = 1f - MathF.Exp(-dt / LevelSmoothing);
        var running = controller is { IsActiveAndEnabled: true };
        var throttle = running ? controller!.DriveThrottle : 0f;
        var load = controller?.EngineLoad ?? 0f;
        var speed = controller is null ? 0f : MathF.Abs(controller.Speed);
        var top = controller?.Preset.TopSpeed ?? 1f;

        var idle = running ? 0.55f * (1f - (0.6f * throttle)) * (1f - (0.5f * load)) : 0f;
        var pull = running ? (0.4f * load) + (0.2f * throttle) : 0f;
        Smooth(ref _idleLevel, idle, blend);
        Smooth(ref _throttleLevel, pull, blend);
        Smooth(ref _skidLevel, Math.Clamp((WorstSlip(controller) - 1f) / 5f, 0f, 1f), blend);
        var wind = Math.Clamp(speed / top, 0f, 1f);
        Smooth(ref _windLevel, wind * wind, blend);
        Smooth(ref _turboLevel, running ? 0.3f * throttle * load * load : 0f, blend);

        var pitch = 0.8f + (1.2f * load);
        Set(EngineIdleSource, _engineIdleVolume * _idleLevel, pitch);
        var engine = (_engineMaxVolume * _throttleLevel) + (_engineThrottleBoostVolume * 0.15f * throttle);
        Set(EngineThrottleSource, Math.Min(engine, 1f), pitch);
        Set(SkidSource, _skidMaxVolume * _skidLevel, 0.92f + (0.16f * _skidLevel));
        Set(WindSource, _windMaxVolume * _windLevel, 0.7f + (0.6f * wind));
        Set(TurboSource, _turboMaxVolume * _turboLevel, 0.6f + (0.8f * load));

        // Lifting off at high engine speed dumps the boost.
        var now = Engine.Time.TimeAsDouble;
        if (running && _lastThrottle > 0.5f && throttle < 0.2f && load > 0.7f && now >= _nextBlowOff)
        {
            _nextBlowOff = now + BlowOffCooldown;
            EffectsSource?.PlayOneShot(VehicleSounds.TurboBlowOff(Engine.Content), _turboMaxVolume * _gain * 0.8f);
        }

        _lastThrottle = throttle;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = GetComponent<Rigidbody>();
        var change = body is null ? 0f : collision.Impulse.Length() / body.Mass;
        var closing = MathF.Abs(System.Numerics.Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        var strength = MathF.Max(change, closing);
        var now = Engine.Time.TimeAsDouble;
        if (strength <= 2f || now < _nextImpact)
        {
            return;
        }

        _nextImpact = now + ImpactCooldown;
        ImpactCount++;
        EffectsSource?.PlayOneShot(VehicleSounds.Impact(Engine.Content), _impactMaxVolume * _gain * Math.Clamp(strength / 10f, 0f, 1f));
    }

    private static float WorstSlip(VehicleController? controller)
    {
        if (controller is null)
        {
            return 0f;
        }

        var worst = 0f;
        var wheels = controller.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].IsGrounded)
            {
                worst = MathF.Max(worst, wheels[i].Slip);
            }
        }

        return worst;
    }

    private AudioSource Loop(string name, AudioClip clip)
    {
        var source = Copy(name, clip, loop: true);
        source.Play();
        return source;
    }

    /// <summary>A copy of the template on a child of its own.</summary>
    private AudioSource Copy(string name, AudioClip? clip, bool loop)
    {
        var template = AudioClipTemplate;
        var source = new AudioSource
        {
            Clip = clip,
            Loop = loop,
            PlayOnAwake = false,
            Mute = template?.Mute ?? false,
            Volume = loop ? 0f : 1f,
        };
        return SceneObject.CreateChild(name).AddComponent(source);
    }

    private void Set(AudioSource? source, float volume, float pitch)
    {
        if (source is null)
        {
            return;
        }

        source.Volume = volume * _gain;
        source.Pitch = pitch;
    }

    private static void Smooth(ref float level, float target, float blend) => level += (target - level) * blend;

    private static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
