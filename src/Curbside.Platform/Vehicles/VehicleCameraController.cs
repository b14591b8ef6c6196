using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// Follows a vehicle with the main camera (put it on the camera's object). It works in LateUpdate, from
/// the vehicle's drawn (interpolated) pose, so the picture is smooth at any frame rate; while disabled
/// it leaves the camera alone.
/// <para>Target. <see cref="Target"/> is the transform followed. Whenever the controller runs without
/// one (enabled without a target, its target destroyed, or reset with none) it asks
/// <see cref="TargetProvider"/>, the game's hook to its player vehicle. The target's child
/// "CamFollowTarget" is the hood view's fixed viewpoint.</para>
/// <para>Views. <see cref="Views"/> (by default chase, far chase, top-down, hood, orbit), chosen by
/// <see cref="FollowViewIndex"/>, which wraps. Places and headings are smoothed exponentially; the world
/// stays level (no roll, bob or shake). A chase view sits behind the heading, turning toward the
/// direction of travel above 5 m/s and looking ahead, and stays behind the heading when reversing or
/// slow. Something solid between the vehicle and the camera pulls the camera in at once (a sphere
/// cast), and it eases back out. The orbit view turns with drags of the pointer, ignoring drags that
/// start over the UI (<see cref="IsPointerOverUi"/>, by default the engine's UI event system: a press
/// on a pedal or on the steering wheel is the UI's, not the camera's), and zooms with the scroll wheel.</para>
/// <para><see cref="ResetCamera"/>: the next update jumps to the view's pose instead of sweeping there,
/// then clears the flag. Enabled again after something else moved the camera (a fly-through), it
/// sweeps from where the camera is; a new target, or the first update, jumps. The field of view is the
/// game's.</para>
/// </summary>
public sealed class VehicleCameraController : Behaviour
{
    public const float CollisionRadius = 0.3f;

    private const float CollisionMargin = 0.2f;
    private const float CollisionEaseOut = 0.5f;
    private const float HeightTime = 0.2f;
    private const float MaxHeightLag = 0.25f;
    private const float LookAheadSmoothing = 0.3f;
    private const float MaxLookAhead = 8f;
    private const float TravelSpeed = 5f;
    private const float DragDegreesPerPixel = 0.3f;

    private readonly List<VehicleCameraView> _views = new(VehicleCameraView.Defaults);
    private Transform? _target;
    private Transform? _resolvedFor;
    private Transform? _viewpoint;
    private Rigidbody? _targetBody;
    private int _viewIndex;
    private int _lastView = -1;
    private bool _snap = true;
    private bool _seed;
    private float _yaw;
    private float _height;
    private Vector3 _offset;
    private Vector3 _lookAhead;
    private Vector3 _lastTargetPosition;
    private float _pull = float.PositiveInfinity;
    private int _dragId = -1;

    /// <summary>The transform followed (a vehicle's root).</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Asked for a target whenever the controller runs without one (the game's player vehicle).</summary>
    public Func<Transform?>? TargetProvider { get; set; }

    /// <summary>
    /// Whether pointer <c>id</c> (0 the mouse, touches from 1) is over the UI; drags that start there do
    /// not orbit. None: the engine's UI event system answers (and with no UI at all, nothing is over it).
    /// </summary>
    public Func<int, bool>? IsPointerOverUi { get; set; }

    /// <summary>Set it to make the next update jump to the target; the controller clears it then.</summary>
    public bool ResetCamera { get; set; }

    /// <summary>The follow views; the game may change the list.</summary>
    public List<VehicleCameraView> Views => _views;

    /// <summary>Which of <see cref="Views"/> is used; any value is taken modulo their number.</summary>
    public int FollowViewIndex
    {
        get => _viewIndex;
        set
        {
            var n = _views.Count;
            _viewIndex = n == 0 ? 0 : ((value % n) + n) % n;
        }
    }

    public VehicleCameraView? CurrentView => _views.Count == 0 ? null : _views[FollowViewIndexSafe];

    /// <summary>The hood view's viewpoint: the target's child "CamFollowTarget" (none when it has none).</summary>
    public Transform? Viewpoint
    {
        get
        {
            Resolve();
            return _viewpoint;
        }
    }

    /// <summary>Orbit view: yaw around the vehicle relative to behind it, pitch above the horizon (degrees), distance (m).</summary>
    public float OrbitYaw { get; set; }

    public float OrbitPitch { get; set; } = 20f;

    public float OrbitDistance { get; set; } = 7f;

    /// <summary>Layers that pull the camera in.</summary>
    public int CollisionMask { get; set; } = PhysicsWorld.DefaultRaycastLayers;

    private int FollowViewIndexSafe => Math.Clamp(_viewIndex, 0, Math.Max(_views.Count - 1, 0));

    /// <summary>Steps to the next view, wrapping to the first.</summary>
    public void NextView() => FollowViewIndex = _viewIndex + 1;

    protected override void OnEnable()
    {
        if (!IsLive(_target))
        {
            _target = TargetProvider?.Invoke();
        }

        // Handed back after something else moved the camera: sweep from where it is (a reset jumps).
        _seed = true;
    }

    protected override void LateUpdate()
    {
        if (ResetCamera)
        {
            ResetCamera = false;
            _snap = true;
        }

        if (!IsLive(_target))
        {
            _target = TargetProvider?.Invoke();
            _snap = true;
            if (!IsLive(_target))
            {
                return;
            }
        }

        if (_views.Count == 0)
        {
            return;
        }

        Resolve();
        var view = _views[FollowViewIndexSafe];
        if (_lastView != FollowViewIndexSafe)
        {
            _lastView = FollowViewIndexSafe;
            _dragId = -1;
            _pull = float.PositiveInfinity;
        }

        Follow(_target!, view, Engine.Time.DeltaTime);
        _snap = false;
        _seed = false;
    }

    private void Follow(Transform target, VehicleCameraView view, float dt)
    {
        var snap = _snap;
        var position = target.Position;
        var forward = target.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        var heading = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) : _yaw;
        var velocity = _targetBody is { IsAlive: true } body ? body.Velocity : dt > 0 && !snap ? (position - _lastTargetPosition) / dt : Vector3.Zero;
        _lastTargetPosition = position;
        var travel = new Vector3(velocity.X, 0, velocity.Z);
        var along = flat.LengthSquared() > 1e-6f ? Vector3.Dot(travel, Vector3.Normalize(flat)) : 0f;

        // Sit behind the heading; moving forward briskly, turn partly toward where the car is going.
        var desiredYaw = heading;
        var brisk = Math.Clamp((along - TravelSpeed) / 10f, 0f, 1f);
        if (brisk > 0)
        {
            desiredYaw = heading + (WrapPi(MathF.Atan2(travel.X, travel.Z) - heading) * 0.5f * brisk);
        }

        _yaw = snap ? desiredYaw : _yaw + (WrapPi(desiredYaw - _yaw) * Blend(dt, view.YawTime));
        // Height is smoothed against bumps only: the lag is held small so a jump is followed at once.
        _height = snap ? position.Y : _height + ((position.Y - _height) * Blend(dt, HeightTime));
        _height = Math.Clamp(_height, position.Y - MaxHeightLag, position.Y + MaxHeightLag);
        var pivot = new Vector3(position.X, _height, position.Z);
        if (_seed && !snap)
        {
            _offset = Transform.Position - pivot;
            _pull = float.PositiveInfinity;
        }

        var facing = new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));

        var ahead = view.Kind == VehicleCameraViewKind.Chase && brisk > 0 ? travel * (view.LookAheadTime * brisk) : Vector3.Zero;
        if (ahead.LengthSquared() > MaxLookAhead * MaxLookAhead)
        {
            ahead *= MaxLookAhead / ahead.Length();
        }

        _lookAhead = snap ? ahead : _lookAhead + ((ahead - _lookAhead) * Blend(dt, LookAheadSmoothing));

        Vector3 camera;
        Quaternion rotation;
        switch (view.Kind)
        {
            case VehicleCameraViewKind.Hood:
            {
                var eye = _viewpoint ?? target;
                camera = _viewpoint is null ? position + (target.Up * 1.3f) + (forward * 0.5f) : eye.Position;
                var look = eye.Forward;
                rotation = Transform.LookRotation(look.LengthSquared() > 1e-6f ? look : Vector3.UnitZ, Vector3.UnitY);
                _offset = camera - pivot;
                Transform.SetPositionAndRotation(camera, rotation);
                return;
            }

            case VehicleCameraViewKind.TopDown:
                camera = pivot + Smooth(new Vector3(0, view.Distance, 0), view, dt, snap);
                rotation = Transform.LookRotation(-Vector3.UnitY, facing);
                break;

            case VehicleCameraViewKind.Orbit:
            {
                Orbit(view);
                var yaw = _yaw + (OrbitYaw * (MathF.PI / 180f));
                var pitch = OrbitPitch * (MathF.PI / 180f);
                var around = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
                var focus = pivot + new Vector3(0, view.LookHeight, 0);
                camera = pivot + Smooth(new Vector3(0, view.LookHeight, 0) + (around * OrbitDistance), view, dt, snap);
                camera = PullIn(focus, camera, view, dt, snap);
                rotation = Transform.LookRotation(focus - camera, Vector3.UnitY);
                break;
            }

            default:
            {
                var focus = pivot + new Vector3(0, view.LookHeight, 0);
                camera = pivot + Smooth((-facing * view.Distance) + new Vector3(0, view.Height, 0), view, dt, snap);
                camera = PullIn(focus, camera, view, dt, snap);
                var look = focus + _lookAhead - camera;
                rotation = Transform.LookRotation(look.LengthSquared() > 1e-6f ? look : facing, Vector3.UnitY);
                break;
            }
        }

        Transform.SetPositionAndRotation(camera, rotation);
    }

    /// <summary>The camera's offset from the vehicle, eased toward <paramref name="desired"/>.</summary>
    private Vector3 Smooth(Vector3 desired, VehicleCameraView view, float dt, bool snap)
    {
        _offset = snap ? desired : _offset + ((desired - _offset) * Blend(dt, view.PositionTime));
        return _offset;
    }

    /// <summary>Moves the camera toward <paramref name="focus"/> when a solid is in the way: at once in, eased out.</summary>
    private Vector3 PullIn(Vector3 focus, Vector3 camera, VehicleCameraView view, float dt, bool snap)
    {
        if (!view.Collides)
        {
            return camera;
        }

        var delta = camera - focus;
        var length = delta.Length();
        if (length < 1e-4f)
        {
            return camera;
        }

        var world = PhysicsWorld.Of(Engine);
        if (world.SphereCast(focus, CollisionRadius, delta, out var hit, length, CollisionMask, QueryTriggerInteraction.Ignore, _targetBody))
        {
            var allowed = MathF.Max(hit.Distance - CollisionMargin, 0f);
            _pull = snap || allowed < _pull ? allowed : _pull + ((allowed - _pull) * Blend(dt, CollisionEaseOut));
        }
        else
        {
            // Nothing in the way: ease back out, and once out, nothing holds the camera in.
            _pull = snap || _pull >= length ? float.PositiveInfinity : _pull + ((length - _pull) * Blend(dt, CollisionEaseOut));
        }

        return _pull >= length ? camera : focus + (delta * (_pull / length));
    }

    private void Orbit(VehicleCameraView view)
    {
        var input = Engine.Input;
        var pointers = input.Pointers;
        if (_dragId < 0)
        {
            for (var i = 0; i < pointers.Count; i++)
            {
                var p = pointers[i];
                if (p.WentDown)
                {
                    if (!OverUi(p.Id))
                    {
                        _dragId = p.Id;
                    }

                    break;
                }
            }
        }
        else
        {
            var found = false;
            for (var i = 0; i < pointers.Count; i++)
            {
                var p = pointers[i];
                if (p.Id != _dragId)
                {
                    continue;
                }

                found = p.IsPressed;
                if (found && !p.WentDown)
                {
                    OrbitYaw += p.Delta.X * DragDegreesPerPixel;
                    OrbitPitch += p.Delta.Y * DragDegreesPerPixel;
                }

                break;
            }

            if (!found)
            {
                _dragId = -1;
            }
        }

        OrbitYaw = WrapDegrees(OrbitYaw);
        OrbitPitch = Math.Clamp(float.IsFinite(OrbitPitch) ? OrbitPitch : view.Pitch, view.MinPitch, view.MaxPitch);
        var distance = float.IsFinite(OrbitDistance) ? OrbitDistance : view.Distance;
        var scroll = input.ScrollDelta.Y;
        if (scroll != 0)
        {
            distance *= MathF.Pow(0.9f, scroll);
        }

        OrbitDistance = Math.Clamp(distance, view.MinDistance, view.MaxDistance);
    }

    /// <summary>The hook's answer, else the UI event system's, which has routed this frame's pointers before any update.</summary>
    private bool OverUi(int pointerId) =>
        IsPointerOverUi is { } hook ? hook(pointerId) : Engine.Systems.Get<Ui.UiEventSystem>()?.IsPointerOverUi(pointerId) == true;

    /// <summary>The target's viewpoint and body, looked up once per target.</summary>
    private void Resolve()
    {
        if (_resolvedFor == _target)
        {
            return;
        }

        _resolvedFor = _target;
        _viewpoint = _target?.Find(VehicleBuilder.CamFollowTargetName);
        _targetBody = _target?.SceneObject.GetComponent<Rigidbody>();
        _snap = true;
    }

    private static bool IsLive(Transform? t) => t is not null && t.SceneObject.IsAlive;

    /// <summary>The share of the gap an exponential smoothing with time constant <paramref name="tau"/> closes in <paramref name="dt"/>.</summary>
    private static float Blend(float dt, float tau) => tau <= 0 ? 1f : 1f - MathF.Exp(-MathF.Max(dt, 0f) / tau);

    private static float WrapPi(float angle)
    {
        angle %= 2f * MathF.PI;
        return angle > MathF.PI ? angle - (2f * MathF.PI) : angle < -MathF.PI ? angle + (2f * MathF.PI) : angle;
    }

    private static float WrapDegrees(float angle)
    {
        angle %= 360f;
        return angle > 180f ? angle - 360f : angle < -180f ? angle + 360f : angle;
    }
}
