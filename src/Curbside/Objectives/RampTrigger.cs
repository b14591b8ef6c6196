using Curbside.Driving;
using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;

namespace Curbside.Objectives;

/// <summary>
/// A ramp or a car lift: when the vehicle reaches its centre it takes the vehicle over (frozen, carried by
/// the ramp's animation), fades the screen to black in ten steps, puts the vehicle down at
/// <see cref="newPosition"/> and fades back in ten steps. It fires once.
/// </summary>
public class RampTrigger : Behaviour
{
    public Animator? animator;

    public Transform? newPosition;

    public int[] levels = Array.Empty<int>();

    public bool detectTrigger = true;

    public SceneObject? player;

    public Image? fadeImage;

    protected override void OnEnable()
    {
        var selected = ZKLevelManager.instance?.selectedLevelIndex ?? -1;
        detectTrigger = Array.IndexOf(levels, selected) >= 0;
    }

    protected override void Start()
    {
        // The cut scene's fades are invoked in the middle of a drive: bound as the level loads.
        PrepareInvoke(nameof(fadeToBlack));
        PrepareInvoke(nameof(fadeToScene));
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        // The vehicle's colliders sit on its children and its body on the root: the vehicle is the body's object.
        var body = other.AttachedRigidbody;
        var vehicle = body?.SceneObject ?? other.SceneObject;
        if (Vector3Distance(Transform.Position, vehicle.Transform.Position) >= 1f || player is not null || body is null)
        {
            return;
        }

        activateRamp(other);
    }

    public void activateRamp(Collider other)
    {
        player ??= FindWithTag("Player");
        if (player is null)
        {
            return;
        }

        Engine.Log.Info("Player = ", player.Name);
        if (player.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        if (player.GetComponent<Platform.Vehicles.VehicleController>() is { } vc)
        {
            vc.SteerInput = 0;
            vc.ThrottleInput = 0;
        }

        if (Controls() is { } controls)
        {
            controls.velocity = 0;
            controls.steer_value = 0;
            controls.updateControls(false);
        }

        player.Transform.SetParent(Transform);
        animator?.SetBool("up", true);
        Invoke(nameof(fadeToBlack), 3f);
        if (FindObjectOfType<OnTrackHandler>() is { } track)
        {
            track.paused = true;
        }
    }

    public void fadeToBlack()
    {
        if (CameraController() is { Enabled: true } follow)
        {
            follow.Enabled = false;
        }

        var alpha = Fade(Math.Clamp(FadeAlpha() + 0.1f, 0f, 1f));
        if (alpha < 1f)
        {
            Invoke(nameof(fadeToBlack), 0.05f);
        }
        else
        {
            resetIK();
        }
    }

    public void resetIK()
    {
        // A revive during the cut scene destroys the carried vehicle and spawns a new one: find that one.
        if (player is not { IsAlive: true })
        {
            player = FindWithTag("Player");
        }

        if (player is not null)
        {
            PutDown(player);
        }

        if (Find("Arr") is { } arrow)
        {
            arrow.SetActive(false);
        }
        else
        {
            Engine.Log.Info("Could not find arrow object");
        }

        fadeToScene();
    }

    public void fadeToScene()
    {
        CancelInvoke(nameof(fadeToBlack));
        var alpha = Fade(FadeAlpha() - 0.1f);
        if (alpha > 0f)
        {
            Invoke(nameof(fadeToScene), 0.05f);
            return;
        }

        if (Controls() is { } controls)
        {
            controls.forceUpdateTransform();
            controls.updateControls(true);
        }

        // The ramp paused the off-track countdown for the cut scene; on the new road it counts again.
        if (FindObjectOfType<OnTrackHandler>() is { } track)
        {
            track.paused = false;
        }
    }

    private void PutDown(SceneObject vehicle)
    {
        if (newPosition is not null)
        {
            vehicle.Transform.Position = newPosition.Position;
            vehicle.Transform.Rotation = newPosition.Rotation;
        }

        vehicle.Transform.SetParent(null);
        if (vehicle.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
        }

        vehicle.Transform.Position += new System.Numerics.Vector3(0, 0, 1);
        var follow = CameraController();
        if (follow is not null)
        {
            follow.ResetCamera = true;
        }

        if (vehicle.GetComponent<TEMP_ArtificialForce>() is { } force)
        {
            force.Enabled = true;
        }

        if (follow is not null)
        {
            follow.Enabled = true;
        }
    }

    private float FadeAlpha() => fadeImage?.Color.A ?? 0f;

    private float Fade(float alpha)
    {
        if (fadeImage is not null)
        {
            fadeImage.Color = fadeImage.Color with { A = alpha };
        }

        return alpha;
    }

    private TQVehicleControl? Controls() => Camera.FindMain(Engine)?.GetComponent<TQVehicleControl>() ?? TQVehicleControl.instance;

    private Platform.Vehicles.VehicleCameraController? CameraController() =>
        (Camera.FindMain(Engine)?.SceneObject ?? FindWithTag(Camera.MainCameraTag))?.GetComponent<Platform.Vehicles.VehicleCameraController>();

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
