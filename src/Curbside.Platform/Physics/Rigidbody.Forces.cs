using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>Forces, torques and explosions.</summary>
public sealed partial class Rigidbody
{
    /// <summary>
    /// Adds a force at the centre of mass.
    /// <para>When it acts. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the
    /// time they were added for: inside a fixed step (FixedUpdate, contact callbacks) that is the fixed
    /// step, outside one (Update, LateUpdate, coroutines, scheduled calls) it is the frame's scaled delta
    /// time. So a force added once per rendered frame delivers force × frame time per frame, the same
    /// push per second at 30, 60 or 144 frames per second, whether a frame holds no, one or several fixed
    /// steps. <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> apply once.</para>
    /// <para>Everything added gathers, acts at the start of the next fixed step (all of it in its first
    /// physics sub-step) and is then cleared: forces added in FixedUpdate act in that step, forces added in
    /// Update act in the first step of a later frame. Added from a <see cref="PhysicsWorld.BeforeSubStep"/>
    /// handler, a force acts in that sub-step at once, over the sub-step's time.</para>
    /// <para>Kinematic bodies ignore forces; a force wakes a sleeping body.</para>
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force))
        {
            return;
        }

        var impulse = force * LinearScale(mode);
        if (World is { ApplyingNow: true } && Jitter is not null)
        {
            World.ApplyImpulseNow(this, impulse, null);
            return;
        }

        PendingImpulse += impulse;
        HasPending = true;
    }

    /// <summary>Adds a force given in the body's own frame (see <see cref="AddForce(Vector3, ForceMode)"/>).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a force at a world point: it pushes and turns the body (timing as <see cref="AddForce(Vector3, ForceMode)"/>).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force) || !PhysicsMath.IsFinite(position))
        {
            return;
        }

        var impulse = force * LinearScale(mode);
        if (World is { ApplyingNow: true } && Jitter is not null)
        {
            World.ApplyImpulseNow(this, impulse, position);
            return;
        }

        PendingPointImpulse += impulse;
        MomentX += ((double)position.Y * impulse.Z) - ((double)position.Z * impulse.Y);
        MomentY += ((double)position.Z * impulse.X) - ((double)position.X * impulse.Z);
        MomentZ += ((double)position.X * impulse.Y) - ((double)position.Y * impulse.X);
        HasPending = true;
    }

    /// <summary>
    /// Adds a torque in world space (N·m, or rad/s² for <see cref="ForceMode.Acceleration"/>, which
    /// ignores the inertia, as <see cref="ForceMode.VelocityChange"/> does); timing as <see cref="AddForce(Vector3, ForceMode)"/>.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(torque))
        {
            return;
        }

        var dt = ForceSeconds;
        var (amount, inertiaFree) = mode switch
        {
            ForceMode.Force => (torque * dt, false),
            ForceMode.Impulse => (torque, false),
            ForceMode.Acceleration => (torque * dt, true),
            _ => (torque, true),
        };

        if (World is { ApplyingNow: true } && Jitter is not null)
        {
            World.ApplyAngularNow(this, amount, inertiaFree);
            return;
        }

        if (inertiaFree)
        {
            PendingAngularVelocityChange += amount;
        }
        else
        {
            PendingAngularImpulse += amount;
        }

        HasPending = true;
    }

    /// <summary>Adds a torque about the body's own axes (see <see cref="AddTorque(Vector3, ForceMode)"/>).</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// An explosion at <paramref name="explosionPosition"/>. Nothing happens when the body's nearest point
    /// is farther than <paramref name="explosionRadius"/>; otherwise a force of
    /// <paramref name="explosionForce"/> × (1 − distance / radius) (full strength for radius 0) acts at that
    /// nearest point, pointing from the explosion centre moved down by <paramref name="upwardsModifier"/>
    /// to it, so a positive modifier throws things up as well as away. The nearest point is on the
    /// body's solid colliders (its centre of mass when it has none); an explosion inside the body acts
    /// at the explosion point. Timing as <see cref="AddForce(Vector3, ForceMode)"/>.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(explosionForce) || !PhysicsMath.IsFinite(explosionPosition))
        {
            return;
        }

        var point = NearestPoint(explosionPosition);
        var distance = Vector3.Distance(point, explosionPosition);
        if (explosionRadius > 0 && distance > explosionRadius)
        {
            return;
        }

        var falloff = explosionRadius > 0 ? 1f - (distance / explosionRadius) : 1f;
        var centre = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var direction = point - centre;
        if (direction.LengthSquared() < 1e-12f)
        {
            direction = Vector3.UnitY;
        }

        AddForceAtPosition(Vector3.Normalize(direction) * (explosionForce * falloff), point, mode);
    }

    /// <summary>Seconds a Force or Acceleration added now acts for.</summary>
    private float ForceSeconds => World is { ApplyingNow: true } ? World.SubStepSeconds : Engine.Time.DeltaTime;

    private float LinearScale(ForceMode mode) => mode switch
    {
        ForceMode.Force => ForceSeconds,
        ForceMode.Acceleration => ForceSeconds * _mass,
        ForceMode.Impulse => 1f,
        _ => _mass,
    };

    private bool Accepts(Vector3 v) => !_isKinematic && PhysicsMath.IsFinite(v) && v != Vector3.Zero;

    /// <summary>The point of the body's solid colliders nearest <paramref name="position"/>.</summary>
    private Vector3 NearestPoint(Vector3 position)
    {
        var best = WorldCenterOfMass;
        var bestDistance = float.PositiveInfinity;
        Visit(SceneObject);
        return best;

        void Visit(SceneObject obj)
        {
            foreach (var component in obj.Components)
            {
                if (component is Collider { IsTrigger: false } c && c.IsAlive && c.IsActiveAndEnabled)
                {
                    var p = c.ClosestPoint(position);
                    var d = Vector3.DistanceSquared(p, position);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = p;
                    }
                }
            }

            foreach (var child in obj.Transform.Children)
            {
                if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<Rigidbody>() is null)
                {
                    Visit(child.SceneObject);
                }
            }
        }
    }
}
