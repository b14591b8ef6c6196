using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Driving;

/// <summary>
/// The reversing camera: a wide camera at the top of the rear bumper, looking back and down, that draws
/// into a small picture of its own (<see cref="Picture"/>) every other frame while it is on. The guide
/// lines lie on the ground, so they show in its picture too. Off, its camera is disabled and costs
/// nothing; on a host without a renderer it never draws at all.
/// </summary>
public sealed class ReversingCamera : Behaviour
{
    public const int PictureWidth = 384;
    public const int PictureHeight = 216;

    private Camera? _camera;

    public VehicleController? vehicle;

    /// <summary>The picture it draws; given by whoever shows it, or made at its size on first use.</summary>
    public RenderTexture? picture;

    public RenderTexture Picture => picture ??= new RenderTexture(PictureWidth, PictureHeight, "reversing camera");

    public Camera? View => _camera;

    /// <summary>Whether the camera draws its picture.</summary>
    public bool On
    {
        get => _camera is { Enabled: true };
        set
        {
            if (_camera is not null && _camera.Enabled != value)
            {
                _camera.Enabled = value;
            }
        }
    }

    protected override void Awake()
    {
        _camera = SceneObject.AddComponent<Camera>();
        _camera.Enabled = false;
        _camera.FieldOfView = 68f;
        _camera.NearClipPlane = 0.05f;
        _camera.FarClipPlane = 60f;
        _camera.Depth = -10f;
        _camera.TargetInterval = 2;
    }

    protected override void Start()
    {
        if (_camera is not null)
        {
            _camera.TargetTexture = Picture;
        }

        if (vehicle is { IsAlive: true } car)
        {
            var p = car.Preset;
            // On the tailgate at belt height, looking back and down at the road behind the bumper.
            Transform.LocalPosition = new Vector3(0, p.BeltHeight + 0.05f, p.BodyCenterZ - (p.Length / 2f) + 0.02f);
            Transform.LocalEulerAngles = new Vector3(30f, 180f, 0f);
        }
    }

    protected override void OnDisable() => On = false;
}
