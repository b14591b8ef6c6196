using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Selection;

/// <summary>
/// The showroom camera: it glides to the viewpoint of the current vehicle while looking at it, then
/// circles it slowly, and eases the four rating bars toward that vehicle's ratings. The buttons step it
/// through the vehicles with <see cref="right"/> and <see cref="left"/>, wrapping at both ends; it
/// starts on the vehicle the player drives and never changes that choice.
/// <para>The viewpoints set how many vehicles there are to step through. The vehicles and their ratings
/// are looked up by the same index and may be shorter lists: with no vehicle at an index the camera
/// glides without turning, and with no ratings the bars empty.</para>
/// </summary>
public class newVehicleSelectionCam : Behaviour
{
    /// <summary>The glide ends this close to the viewpoint, and the circling begins.</summary>
    public const float ArrivalDistance = 0.4f;

    /// <summary>Degrees per second around the vehicle.</summary>
    public float speed;

    public bool isRotate;

    public bool isMove;

    public int indexPos;

    /// <summary>The bars, in the order acceleration, braking, speed, suspension.</summary>
    public Image?[] filler = [];

    public SceneObject?[] targets = [];

    public SceneObject? target;

    /// <summary>The camera's viewpoint for each vehicle.</summary>
    public Vector3[] camVehiclePosIndex = [];

    public carSpecs?[] car_specs = [];

    /// <summary>The next vehicle; past the last (or from an index outside the list), the first.</summary>
    public void right()
    {
        var next = indexPos + 1;
        StepTo(next >= 0 && next < camVehiclePosIndex.Length ? next : 0);
    }

    /// <summary>The previous vehicle; before the first (or from an index outside the list), the last.</summary>
    public void left()
    {
        var previous = indexPos - 1;
        StepTo(previous >= 0 && previous < camVehiclePosIndex.Length ? previous : camVehiclePosIndex.Length - 1);
    }

    public void changeTarget(int val) => target = (uint)val < (uint)targets.Length ? targets[val] : null;

    /// <summary>One smoothing step of the bars toward the current vehicle's ratings.</summary>
    public void changeSpecs()
    {
        var t = Math.Clamp(Time.DeltaTime, 0f, 1f);
        var ratings = (uint)indexPos < (uint)car_specs.Length ? car_specs[indexPos] : null;
        for (var i = 0; i < filler.Length && i < 4; i++)
        {
            if (filler[i] is { } bar)
            {
                var rating = ratings?[i] ?? 0f;
                bar.FillAmount += (rating - bar.FillAmount) * t;
            }
        }
    }

    protected override void Awake()
    {
        isMove = true;
        // A stored selection past the vehicles here (a shorter list, an edited settings file) starts on the first.
        var stored = ZKInGameItemsManager.instance is { IsAlive: true } items ? items.selectedItem : 0;
        indexPos = (uint)stored < (uint)camVehiclePosIndex.Length ? stored : 0;
        changeTarget(indexPos);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var t = Math.Clamp(dt, 0f, 1f);
        var transform = Transform;
        var focus = target is { IsAlive: true } ? target : null;
        if (isRotate && focus is not null)
        {
            var centre = focus.Transform.Position;
            transform.LookAt(centre);
            transform.RotateAround(centre, Vector3.UnitY, speed * dt);
        }

        if (isMove)
        {
            if ((uint)indexPos < (uint)camVehiclePosIndex.Length)
            {
                var viewpoint = camVehiclePosIndex[indexPos];
                var p = transform.Position;
                transform.Position = p + ((viewpoint - p) * t);
                if (focus is not null)
                {
                    transform.LookAt(focus.Transform.Position);
                }

                if (Vector3.Distance(transform.Position, viewpoint) <= ArrivalDistance)
                {
                    isRotate = true;
                    isMove = false;
                }
            }
            else
            {
                // No viewpoint to go to: stay where it is.
                isMove = false;
            }
        }

        changeSpecs();
    }

    private void StepTo(int index)
    {
        if (camVehiclePosIndex.Length == 0)
        {
            return;
        }

        indexPos = index;
        changeTarget(indexPos);
        isRotate = false;
        isMove = true;
    }
}
