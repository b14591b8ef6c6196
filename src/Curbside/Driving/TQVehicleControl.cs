using System.Numerics;
using Curbside.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Ui;

namespace Curbside.Driving;

/// <summary>
/// Drives the player's vehicle from the main camera: every frame it turns the keys and the on-screen
/// controls into the vehicle controller's inputs, fires the nitro, handles the reset key and widens the
/// field of view with speed. It also keeps a recent pose of the vehicle for the reset button, and wires,
/// shows and hides the on-screen controls.
/// <para>The keys are the player's (<see cref="KeyBindings"/>). A gamepad drives beside them: its left
/// stick steers, the right trigger is the throttle, the left one the brake and reverse, South holds
/// the handbrake and West the nitro; a stick or trigger at rest leaves the keys and on-screen controls
/// in charge, so a pad left plugged in takes nothing away.</para>
/// </summary>
public class TQVehicleControl : Behaviour
{
    public const string NosEffectName = "NOSEffect";
    public const string NosGaugeName = "Image";

    private const int ResetCooldownFrames = 60;

    /// <summary>Triggers and stick deflections below this count as at rest.</summary>
    public const float PadDeadZone = 0.12f;

    public SteeringWheel? steeringWheel;

    public EventTrigger? steerLeftArrow;

    public EventTrigger? steerRightArrow;

    public EventTrigger? raceButton;

    public EventTrigger? breakButton;

    public EventTrigger? handBreakButton;

    public EventTrigger? resetButton;

    public EventTrigger? nosButton;

    /// <summary>Nitro capacity, in boosting frames.</summary>
    public float nosAmount = 100f;

    public float nosLeft;

    /// <summary>The nitro's acceleration along the vehicle's forward axis.</summary>
    public float nitroSpeed;

    /// <summary>The nitro control is held.</summary>
    public bool nosed;

    /// <summary>The handbrake button's looks: 0 engaged, 1 released.</summary>
    public Sprite[] handbrake_sprites = Array.Empty<Sprite>();

    public Image? handbrake;

    public SceneObject? _player;

    /// <summary>Throttle demand: 1 forward, -1 brake or reverse, 0 none.</summary>
    public int velocity;

    /// <summary>Steer demand of the arrows and keys: -1 left, 1 right, 0 straight.</summary>
    public int steer_value;

    /// <summary>The handbrake toggle.</summary>
    public bool brake;

    public static TQVehicleControl? instance;

    /// <summary>Frames left before the reset key acts again.</summary>
    public int resetTimer;

    public bool controlsHidden;

    /// <summary>The last recorded vehicle position; zero means none recorded yet.</summary>
    public Vector3 prevPosition;

    /// <summary>The last recorded vehicle rotation, Euler angles in degrees.</summary>
    public Vector3 prevRotation;

    // A control's trigger entries go in once, however often updateControls runs (on enable, before the
    // first frame, on every control-type change): a second handbrake entry would undo every press.
    private readonly HashSet<EventTrigger> _wired = new();

    private SceneObject? _nosEffectOwner;
    private SceneObject? _nosEffect;
    private EventTrigger? _gaugeOwner;
    private Image? _gauge;

    /// <summary>The vehicle: the cached one while it exists, else the object tagged "Player" (looked up and cached).</summary>
    public SceneObject? player
    {
        get
        {
            if (_player is { IsAlive: true })
            {
                return _player;
            }

            _player = FindWithTag("Player");
            return _player;
        }
    }

    public VehicleController? vc => player?.GetComponent<VehicleController>();

    public Rigidbody? m_rigidbody => player?.GetComponent<Rigidbody>();

    /// <summary>The player's steering source, read from the store on every use; setting it stores it and refreshes the live controls.</summary>
    public static ControlType controlType
    {
        get => (ControlType)GameRuntime.Store.GetInt(StoreKeys.ControlType, 0);
        set
        {
            GameRuntime.Store.SetInt(StoreKeys.ControlType, (int)value);
            if (instance is { IsAlive: true })
            {
                instance.updateControls();
            }
        }
    }

    public void VelocityInput(int value) => velocity = value;

    public void SteerInput(int value) => steer_value = value;

    public void HandBrake(bool value) => brake = value;

    public void nitrousDown() => nosed = true;

    public void nitrousUp() => nosed = false;

    public void showControls() => updateControls(true);

    public void hideControls() => updateControls(false);

    /// <summary>Records the vehicle's pose if it is moving.</summary>
    public void updatePrevTransform()
    {
        var body = m_rigidbody;
        if (body is not null && !IsStill(body.Velocity))
        {
            forceUpdateTransform();
        }
    }

    public void forceUpdateTransform()
    {
        if (player is not { } vehicle)
        {
            return;
        }

        prevPosition = vehicle.Transform.Position;
        prevRotation = vehicle.Transform.EulerAngles;
    }

    /// <summary>Puts the vehicle back at the recorded pose (the level's spawn position when none was recorded), stopped.</summary>
    public void resetVehicle()
    {
        if (prevPosition == Vector3.Zero
            && FindObjectOfType<ZKGameplayManager>() is { } game
            && ZKLevelManager.instance is { } levels
            && game.levelData[levels.selectedLevelIndex].playerSpawn is { } spawn)
        {
            prevPosition = spawn.Transform.Position;
        }

        if (player is not { } vehicle)
        {
            return;
        }

        var rotation = Transform.FromEuler(prevRotation);
        if (m_rigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.Position = prevPosition;
            body.Rotation = rotation;
        }
        else
        {
            vehicle.Transform.SetPositionAndRotation(prevPosition, rotation);
        }
    }

    /// <summary>The handbrake button's press: engages or releases the handbrake and shows which.</summary>
    public void toggleHandbrake()
    {
        brake = !brake;
        var look = brake ? 0 : 1;
        if (handbrake is not null && look < handbrake_sprites.Length)
        {
            handbrake.Sprite = handbrake_sprites[look];
        }
    }

    /// <summary>Wires the controls and shows the steering control of the current control type (nothing while hidden).</summary>
    public void updateControls()
    {
        if (controlsHidden)
        {
            return;
        }

        var type = controlType;
        if (type == ControlType.Arrows)
        {
            Wire(steerLeftArrow, () => steer_value = -1, () => steer_value = 0);
            Wire(steerRightArrow, () => steer_value = 1, () => steer_value = 0);
        }

        steeringWheel?.SceneObject.SetActive(type == ControlType.Wheel);
        steerLeftArrow?.SceneObject.SetActive(type == ControlType.Arrows);
        steerRightArrow?.SceneObject.SetActive(type == ControlType.Arrows);

        Wire(raceButton, () => velocity = 1, () => velocity = 0);
        Wire(breakButton, () => velocity = -1, () => velocity = 0);
        Wire(nosButton, () => nosed = true, () => nosed = false);
        Wire(resetButton, resetVehicle, null);
        Wire(handBreakButton, toggleHandbrake, null);
    }

    /// <summary>Shows (true) or hides (false) the driving controls; showing brings back only the current type's steering.</summary>
    public void updateControls(bool val)
    {
        var type = controlType;
        if (steeringWheel is not null && (!val || type == ControlType.Wheel))
        {
            steeringWheel.SceneObject.SetActive(val);
        }

        if (!val || type == ControlType.Arrows)
        {
            steerLeftArrow?.SceneObject.SetActive(val);
            steerRightArrow?.SceneObject.SetActive(val);
        }

        raceButton?.SceneObject.SetActive(val);
        breakButton?.SceneObject.SetActive(val);
        resetButton?.SceneObject.SetActive(val);
        nosButton?.SceneObject.SetActive(val);
        handBreakButton?.SceneObject.SetActive(val);
        controlsHidden = !val;
    }

    protected override void OnEnable()
    {
        updateControls();
        InvokeRepeating(nameof(updatePrevTransform), 1f, 5f);
    }

    protected override void OnDisable() => CancelInvoke(nameof(updatePrevTransform));

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        if (player?.GetComponent<VehicleAudio>() is { } audio)
        {
            var volume = ZKAudioManager.sfxVolume;
            audio.EngineIdleVolume = volume;
            audio.EngineThrottleBoostVolume = volume;
            audio.EngineMaxVolume = volume;
            audio.SkidMaxVolume = volume;
            audio.WindMaxVolume = volume;
        }

        instance = this;
        updateControls();
        nosLeft = nosAmount;
    }

    protected override void Update()
    {
        if (player is not { } vehicle)
        {
            return;
        }

        var body = m_rigidbody;
        var speed = body?.Velocity.Length() ?? 0f;
        var camera = Camera.FindMain(Engine);

        // Wider view with speed, until it reaches 80 degrees.
        if (camera is not null && camera.FieldOfView < 80f)
        {
            camera.FieldOfView = speed + 60f;
        }

        ReadKeys();

        if (resetTimer > 0)
        {
            resetTimer--;
        }
        else if (KeyBindings.IsHeld(Input, GameRuntime.Store, DrivingAction.Reset) || Input.GetGamepadButton(GamepadButton.North))
        {
            vc?.ResetVehicle();
            resetTimer = ResetCooldownFrames;
        }

        var blur = camera?.GetComponent<RadialBlur>();
        var nitro = nosed || KeyBindings.IsHeld(Input, GameRuntime.Store, DrivingAction.Nitro) || Input.GetGamepadButton(GamepadButton.West);
        if (nitro && nosLeft > 0)
        {
            // Once per rendered frame, as an acceleration so every vehicle gets the same push.
            body?.AddForce(vehicle.Transform.Forward * nitroSpeed, ForceMode.Acceleration);
            nosLeft -= 1f;
            NosEffect(vehicle)?.SetActive(true);
            if (blur is not null)
            {
                blur.BlurWidth = speed * 0.00002f;
            }
        }
        else
        {
            if (!nitro && nosLeft < nosAmount)
            {
                nosLeft += 0.1f;
            }

            NosEffect(vehicle)?.SetActive(false);
            if (blur is not null)
            {
                blur.BlurWidth = 0f;
            }
        }

        if (NosGauge() is { } gauge)
        {
            gauge.FillAmount = nosLeft * 0.01f;
        }

        if (vc is { } controller)
        {
            DriveInputs(controller);
        }
    }

    /// <summary>A velocity this small counts as standing still (the engine's tolerance for equal vectors).</summary>
    private static bool IsStill(Vector3 v) => v.LengthSquared() < 1e-10f;

    private void ReadKeys()
    {
        var input = Input;
        var store = GameRuntime.Store;
        if (KeyBindings.IsHeld(input, store, DrivingAction.Throttle))
        {
            velocity = 1;
        }

        if (KeyBindings.IsHeld(input, store, DrivingAction.BrakeReverse))
        {
            velocity = -1;
        }

        if (KeyBindings.IsHeld(input, store, DrivingAction.SteerLeft))
        {
            steer_value = -1;
        }

        if (KeyBindings.IsHeld(input, store, DrivingAction.SteerRight))
        {
            steer_value = 1;
        }

        if (KeyBindings.WentUp(input, store, DrivingAction.SteerLeft) || KeyBindings.WentUp(input, store, DrivingAction.SteerRight))
        {
            steer_value = 0;
        }

        if (KeyBindings.WentUp(input, store, DrivingAction.Throttle) || KeyBindings.WentUp(input, store, DrivingAction.BrakeReverse))
        {
            velocity = 0;
        }
    }

    private void DriveInputs(VehicleController controller)
    {
        controller.ThrottleInput = velocity;
        switch (controlType)
        {
            case ControlType.Arrows:
                controller.SteerInput = steer_value;
                break;
            case ControlType.Wheel when steeringWheel is not null:
                controller.SteerInput = steeringWheel.GetClampedValue();
                break;
            case ControlType.Tilt:
                // Follow the device tilt smoothly: 5 % of the way each frame.
                var current = controller.SteerInput;
                controller.SteerInput = current + ((Input.Acceleration.X - current) * 0.05f);
                break;
        }

        // The pad's stick and triggers, when off rest, over whatever the steering type gave.
        var input = Input;
        if (input.GamepadConnected)
        {
            var stick = input.LeftStick.X;
            if (MathF.Abs(stick) >= PadDeadZone)
            {
                controller.SteerInput = stick;
            }

            var pedal = input.RightTrigger - input.LeftTrigger;
            if (MathF.Abs(pedal) >= PadDeadZone)
            {
                controller.ThrottleInput = pedal;
            }
        }

        var held = KeyBindings.IsHeld(input, GameRuntime.Store, DrivingAction.Handbrake) || input.GetGamepadButton(GamepadButton.South);
        controller.HandbrakeInput = brake || held ? 1f : 0f;
    }

    private void Wire(EventTrigger? trigger, Action down, Action? up)
    {
        if (trigger is null || !_wired.Add(trigger))
        {
            return;
        }

        trigger.Add(EventTriggerType.PointerDown, _ => down());
        if (up is not null)
        {
            trigger.Add(EventTriggerType.PointerUp, _ => up());
        }
    }

    private SceneObject? NosEffect(SceneObject vehicle)
    {
        if (_nosEffectOwner != vehicle)
        {
            _nosEffectOwner = vehicle;
            _nosEffect = vehicle.FindChild(NosEffectName);
        }

        return _nosEffect;
    }

    private Image? NosGauge()
    {
        if (_gaugeOwner != nosButton)
        {
            _gaugeOwner = nosButton;
            _gauge = nosButton?.SceneObject.FindChild(NosGaugeName)?.GetComponent<Image>();
        }

        return _gauge;
    }
}
