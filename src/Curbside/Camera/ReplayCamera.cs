using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Cameras;

/// <summary>
/// The free camera of a replay: it circles the replayed car, turned by dragging the mouse (a drag that
/// starts on the replay's controls belongs to them) and brought nearer or farther by the wheel. It runs
/// on real time, because a replay is watched while the level's clock is stopped.
/// </summary>
public sealed class ReplayCamera : Behaviour
{
    private const float DegreesPerPixel = 0.3f;
    private const float LookHeight = 0.9f;

    public Transform? target;

    /// <summary>Degrees around the car from behind it, degrees above the horizon, metres away.</summary>
    public float yaw;

    public float pitch = 24f;

    public float distance = 9f;

    public float minDistance = 3f;

    public float maxDistance = 40f;

    private bool _dragging;

    /// <summary>Starts behind the car, looking along its heading.</summary>
    public void lookFromBehind()
    {
        if (target is null)
        {
            return;
        }

        var f = target.Forward;
        yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    protected override void LateUpdate()
    {
        if (target is not { SceneObject.IsAlive: true } car)
        {
            return;
        }

        var input = Engine.Input;
        if (input.GetMouseButtonDown(0))
        {
            _dragging = Engine.Systems.Get<UiEventSystem>()?.IsPointerOverUi() != true;
        }
        else if (!input.GetMouseButton(0))
        {
            _dragging = false;
        }

        if (_dragging)
        {
            var delta = input.MouseDelta;
            yaw += delta.X * DegreesPerPixel;
            pitch = Math.Clamp(pitch + (delta.Y * DegreesPerPixel), 5f, 85f);
        }

        var scroll = input.ScrollDelta.Y;
        if (scroll != 0)
        {
            distance = Math.Clamp(distance * MathF.Pow(0.9f, scroll), minDistance, maxDistance);
        }

        var y = yaw * (MathF.PI / 180f);
        var p = pitch * (MathF.PI / 180f);
        var focus = car.Position + new Vector3(0, LookHeight, 0);
        var around = new Vector3(-MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
        var eye = focus + (around * distance);
        Transform.SetPositionAndRotation(eye, Transform.LookRotation(focus - eye, Vector3.UnitY));
    }
}
