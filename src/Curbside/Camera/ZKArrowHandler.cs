using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Progression;

namespace Curbside.Cameras;

/// <summary>
/// The guidance arrow ("Arr"): kept at a fixed offset from the player's vehicle and turned about the
/// vertical only, toward the current level's goal. A revived vehicle is picked up by its tag. It is a
/// driving aid: it is drawn only while the follow camera is behind the vehicle, so a scripted camera
/// (the fly-through, the parked move) that passes close by never sees it fill the screen.
/// </summary>
public class ZKArrowHandler : Behaviour
{
    /// <summary>The vehicle followed, looked up again once it is gone.</summary>
    public SceneObject? _player;

    /// <summary>The arrow sits at the vehicle's position minus this.</summary>
    public Vector3 distance;

    /// <summary>The goal of each level, by level position.</summary>
    public Transform[] targets = Array.Empty<Transform>();

    private MeshRenderer[] _renderers = [];
    private bool _shown = true;

    /// <summary>Whether the arrow is drawn this frame.</summary>
    public bool shown => _shown;

    public SceneObject? player
    {
        get
        {
            if (_player is not { IsAlive: true })
            {
                _player = FindWithTag("Player");
            }

            return _player;
        }
    }

    /// <summary>The selected level's goal; a selection past either end takes the nearest entry.</summary>
    public Transform? target
    {
        get
        {
            if (targets.Length == 0)
            {
                return null;
            }

            var selected = ZKLevelManager.instance?.selectedLevelIndex ?? 0;
            return targets[Math.Clamp(selected, 0, targets.Length - 1)];
        }
    }

    protected override void Start() => _renderers = [.. GetComponentsInChildren<MeshRenderer>(includeInactive: true)];

    // After Update, so a vehicle moved or replaced this frame is followed at once.
    protected override void LateUpdate()
    {
        Show(Camera.FindMain(Engine)?.GetComponent<VehicleCameraController>() is not { Enabled: false });
        if (player is not { } vehicle)
        {
            return;
        }

        Transform.Position = vehicle.Transform.Position - distance;
        if (target is { } goal)
        {
            var point = goal.Position;
            Transform.LookAt(new Vector3(point.X, Transform.Position.Y, point.Z));
        }
    }

    private void Show(bool show)
    {
        if (show == _shown)
        {
            return;
        }

        _shown = show;
        foreach (var renderer in _renderers)
        {
            renderer.Enabled = show;
        }
    }
}
