namespace Curbside.Platform.Physics;

/// <summary>Wheels take their turn in every sub-step, after <see cref="BeforeSubStep"/> and before the solver.</summary>
public sealed partial class PhysicsWorld
{
    private void StepWheels(float h)
    {
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            if (wheel.Owner is not { Jitter: { } jb } body || body.BuiltKinematic || !wheel.IsActiveAndEnabled || !wheel.IsAlive)
            {
                continue;
            }

            if (!jb.IsActive)
            {
                // A resting car sleeps; a torque or a brake change wakes it for the next sub-step.
                if (wheel.MotorTorque != 0)
                {
                    jb.SetActivationState(true);
                }

                continue;
            }

            wheel.Step(this, body, jb, h);
        }
    }
}
