using System.Numerics;
using Curbside.Platform.Physics;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// The wheel models follow the drawn body: each hangs below its mount by the suspension length, turned
/// by its steering angle and rolled by its spin, both taken between the last two fixed steps at the
/// frame's place between them, as the body's own drawn pose is.
/// </summary>
public sealed partial class VehicleController
{
    private void PoseWheelModels()
    {
        var root = Transform;
        var body = Body;
        var fraction = body is { Interpolation: RigidbodyInterpolation.Interpolate, IsKinematic: false } ? Engine.Time.FixedStepFraction : 1f;
        var rotation = root.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            var model = wheel.Model;
            if (model is null || model.Parent != wheel.ModelParent || !model.SceneObject.IsAlive)
            {
                continue;
            }

            var length = wheel.PreviousLength + ((wheel.SuspensionLength - wheel.PreviousLength) * fraction);
            var spin = wheel.PreviousSpin + (WrapSigned(wheel.SpinAngle - wheel.PreviousSpin) * fraction);
            var centre = root.TransformPoint(wheel.MountPosition) - (up * length);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheel.SteerAngle * (MathF.PI / 180f));
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
            model.SetPositionAndRotation(centre, Quaternion.Normalize(rotation * steer * roll));
        }
    }

    private static float WrapSigned(float angle)
    {
        const float Turn = 2f * MathF.PI;
        angle %= Turn;
        return angle > MathF.PI ? angle - Turn : angle < -MathF.PI ? angle + Turn : angle;
    }
}
