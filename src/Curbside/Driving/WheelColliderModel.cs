using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Driving;

/// <summary>
/// Puts a wheel model where its wheel collider says the wheel is (hanging on its suspension, steered
/// and spinning with the road), after the physics of the frame, for vehicles without the vehicle
/// controller that poses its own wheels.
/// </summary>
public class WheelColliderModel : Behaviour
{
    /// <summary>The wheel this model shows.</summary>
    public WheelCollider? wheel;

    protected override void LateUpdate()
    {
        if (wheel is { IsAlive: true } w)
        {
            w.GetWorldPose(out var position, out var rotation);
            Transform.SetPositionAndRotation(position, rotation);
        }
    }
}
