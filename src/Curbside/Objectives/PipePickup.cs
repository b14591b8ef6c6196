using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Objectives;

/// <summary>
/// A pipe stack's loading zone: the player's vehicle driving in takes one pipe on its roof, a copy of
/// <see cref="carriedPipe"/> (a trigger tagged "HoldingPipe" on its own layer, made a child of the
/// vehicle so it rides along without weighing on it or touching it), and the top pipe of the stack goes.
/// A vehicle carries one pipe at a time. The pipe counts as delivered once a drop zone has switched it
/// off (see <see cref="ActivatePipe"/>); a vehicle that is replaced while carrying it (a revive after a
/// crash) loses nothing: the new vehicle gets the pipe on its roof again, where the player left it.
/// </summary>
public class PipePickup : Behaviour
{
    /// <summary>The name of the carried pipe on the vehicle, which also tells whether a vehicle is loaded.</summary>
    public const string CarriedName = "Carried Pipe";

    /// <summary>The pipe as it rides on a roof: the object tagged "HoldingPipe" with its trigger and looks.</summary>
    public Template? carriedPipe;

    /// <summary>The top pipe of the stack, hidden while its pipe is carried or delivered.</summary>
    public SceneObject? stackTop;

    /// <summary>The vehicle's tag.</summary>
    public string vehicleTag = "Player";

    /// <summary>How far above the roof the pipe's axis rides (the rack and the pipe's radius), metres.</summary>
    public float rackHeight = 0.22f;

    /// <summary>The pipe on the vehicle now, if it is carried.</summary>
    public SceneObject? carried;

    /// <summary>Whether this stack's pipe has been delivered.</summary>
    public bool delivered;

    /// <summary>Whether the pipe is on a vehicle now.</summary>
    public bool isCarried => !delivered && carried is { IsAlive: true, ActiveSelf: true };

    /// <summary>Whether the pipe has left the stack: carried, delivered, or waiting for a replaced vehicle.</summary>
    public bool taken => delivered || carried is not null;

    /// <summary>The roof pipe, made with the level and kept hidden under the stack until a vehicle takes it.</summary>
    private SceneObject? _ready;

    protected override void Start()
    {
        // Made now rather than when the vehicle drives in: the pick-up then only moves it and shows it.
        if (carriedPipe is not null && _ready is null && !taken)
        {
            _ready = Instantiate(carriedPipe, Transform);
            _ready.Name = CarriedName;
            _ready.SetActive(false);
            PhysicsWorld.Of(Engine).PrepareTriggers(_ready);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (taken || !other.CompareTag(vehicleTag) || other.AttachedRigidbody?.SceneObject is not { } vehicle)
        {
            return;
        }

        if (vehicle.FindChild(CarriedName) is { ActiveSelf: true })
        {
            // Already carrying another stack's pipe.
            return;
        }

        Load(vehicle);
    }

    protected override void Update()
    {
        if (delivered || carried is null)
        {
            return;
        }

        if (carried.IsAlive)
        {
            // A drop zone switches the carried pipe off: that is the delivery.
            if (!carried.ActiveSelf)
            {
                delivered = true;
            }

            return;
        }

        // The vehicle went with the pipe on it (a revive replaces it): the new one takes the pipe over.
        if (FindWithTag(vehicleTag)?.GetComponentInParent<Rigidbody>()?.SceneObject is { IsAlive: true } vehicle && vehicle.FindChild(CarriedName) is null)
        {
            Load(vehicle);
        }
    }

    /// <summary>Puts the pipe on <paramref name="vehicle"/>'s roof, along its length, above the cabin.</summary>
    public void Load(SceneObject vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (carriedPipe is null)
        {
            return;
        }

        var preset = vehicle.GetComponent<VehicleController>()?.Preset ?? VehiclePresets.Hatchback;
        SceneObject pipe;
        if (_ready is { IsAlive: true })
        {
            pipe = _ready;
            pipe.Transform.SetParent(vehicle.Transform, worldPositionStays: false);
        }
        else
        {
            // A vehicle replaced with the pipe on it took the made one along.
            pipe = Instantiate(carriedPipe, vehicle.Transform);
            pipe.Name = CarriedName;
        }

        _ready = null;
        pipe.Transform.LocalPosition = new Vector3(0, preset.Height + rackHeight, preset.BodyCenterZ + preset.CabinOffset);
        pipe.Transform.LocalRotation = Quaternion.Identity;
        pipe.SetActive(true);
        carried = pipe;
        stackTop?.SetActive(false);
        Log.Info("Pipe loaded");
    }
}
