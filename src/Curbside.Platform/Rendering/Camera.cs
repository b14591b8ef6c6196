using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of the render settings.</summary>
    Sky,

    SolidColor,

    /// <summary>Keep what is there (overlay cameras).</summary>
    Nothing,
}

/// <summary>
/// A view into the world from its object's pose, looking along forward. Screen points are pixels with
/// the origin at the bottom-left; viewport points are 0..1 the same way; a point's z is its distance in
/// front of the camera along its forward axis (negative: behind it).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    private const float Deg = MathF.PI / 180f;
    private int _targetInterval = 1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Layers it draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in rising order of depth.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// Where it draws: none for the screen, or a picture of its own. A camera with a picture draws it
    /// before the screen's cameras, without the sun's shadows or image effects (it is a small inset).
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>A camera with a <see cref="TargetTexture"/> draws it every this many frames (1: every frame).</summary>
    public int TargetInterval
    {
        get => _targetInterval;
        set => _targetInterval = Math.Max(1, value);
    }

    public int PixelWidth => TargetTexture?.Width ?? Engine.Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Engine.Screen.Height;

    public float Aspect => TargetTexture?.Aspect ?? Engine.Screen.Aspect;

    /// <summary>World to camera space (camera at the origin looking along +Z, no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>The main camera: the first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? FindMain(Hosting.Engine engine) => engine.Graphics.MainCamera;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var tan = MathF.Tan(FieldOfView * 0.5f * Deg);
        // Behind the camera the projection mirrors, as it does for any pinhole camera; z tells.
        var depth = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        var x = p.X / (depth * tan * Aspect);
        var y = p.Y / (depth * tan);
        return new Vector3((x + 1) * 0.5f, (y + 1) * 0.5f, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = MathF.Tan(FieldOfView * 0.5f * Deg);
        var local = new Vector3(((viewport.X * 2) - 1) * tan * Aspect * viewport.Z, ((viewport.Y * 2) - 1) * tan * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The ray from the camera through a viewport point, starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var tan = MathF.Tan(FieldOfView * 0.5f * Deg);
        var local = Vector3.Normalize(new Vector3(((viewport.X * 2) - 1) * tan * Aspect, ((viewport.Y * 2) - 1) * tan, 1));
        var direction = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + (direction * (NearClipPlane / local.Z)), direction);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    protected override void OnEnable() => Engine.Graphics.Register(this);

    protected override void OnDisable() => Engine.Graphics.Unregister(this);
}
