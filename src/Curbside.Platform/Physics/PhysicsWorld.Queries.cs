/*
 * Answers spatial questions about the physics world in two passes: solid shapes come from
 * Jitter2's dynamic tree, and triggers come from the separate _triggers list, tested one by one
 * against their sensor shape. A query first has pending structure built, then puts its layer mask
 * and the body to leave out in fields that the filter methods read. Single-hit casts keep a
 * running best across both passes, while the collecting queries fill shared scratch lists that are
 * copied out and cleared. Because of this shared state, two queries must not run on one world at
 * the same time.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>
/// Ray casts, sphere casts and overlap queries. Each takes a layer mask (bit n set: colliders on layer n
/// count) and whether triggers count (<see cref="QueryTriggerInteraction"/>); they see the world as of
/// the last fixed step plus anything built since. Directions need not be unit length. The variants
/// that return arrays allocate them; the NonAlloc ones fill a buffer and allocate nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept in fields so that a cast passes a ready delegate instead of making a new one each time.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    /// <summary>
    /// Shared by the collecting queries, which clear it before filling it and again after copying
    /// out, so it holds no colliders between queries.
    /// </summary>
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    /// <summary>
    /// A filter receives only the proxy, so the mask and the ignored body reach it through these
    /// fields. They must be set before the tree is asked.
    /// </summary>
    private int _queryMask;
    /// <summary>
    /// Null between queries. The collecting queries do not set it and rely on that, so a cast that
    /// sets it has to reset it before returning.
    /// </summary>
    private Rigidbody? _queryIgnore;
    /// <summary>
    /// Raised at the start of each collecting query. A collider whose QueryStamp equals it has
    /// already been reported in this query, so no per-collider marks need clearing.
    /// </summary>
    private int _queryStamp;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; <paramref name="ignore"/> leaves one body out (a car's own).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        if (!TryDirection(origin, direction, maxDistance, out var dir))
        {
            return false;
        }

        // Must come before the tree and _triggers are read, so that colliders registered or
        // changed since the last build are found where they now belong.
        EnsureStructure();
        _queryMask = layerMask;
        _queryIgnore = ignore;
        var o = PhysicsMath.J(origin);
        var d = PhysicsMath.J(dir);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unlimited cast uses the overload without a length, so infinity is not handed to the
        // tree as a distance.
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, null, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        // A proxy that carries no collider cannot be reported, so it counts as a miss in the
        // branch below.
        if (found && proxy is IColliderShape owned)
        {
            // The direction has unit length, so lambda is the distance itself.
            hit = new RaycastHit { Point = origin + (dir * lambda), Normal = PhysicsMath.V(normal), Distance = lambda, Collider = owned.Collider };
        }
        else
        {
            found = false;
        }

        if (HitsTriggers(triggers))
        {
            // Triggers compete with the solid hit: with a solid at 5, a trigger at 3 replaces it
            // and one at 7 is skipped. With no solid hit the limit is maxDistance.
            var best = found ? hit.Distance : maxDistance;
            foreach (var t in _triggers)
            {
                // Only a greater distance is rejected, so at equal distance a trigger replaces the
                // solid, and a later trigger replaces an earlier one.
                if (!Counts(t) || !RayTrigger(t, o, d, out var l, out var n) || l > best)
                {
                    continue;
                }

                best = l;
                found = true;
                hit = new RaycastHit { Point = origin + (dir * l), Normal = n, Distance = l, Collider = t };
            }
        }

        // Left set, this body would also be missing from the next collecting query, which does not
        // set the field itself.
        _queryIgnore = null;
        return found;
    }

    /// <summary>Whether anything lies along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray (the nearest hit of each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _hitScratch.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        // Sorting happens after the copy, on the array handed out. Hits at equal distance come in
        // no fixed order.
        Array.Sort(result, HitOrder.Instance);
        return result;
    }

    /// <summary>As <see cref="RaycastAll"/>, into <paramref name="results"/>; returns how many were written (nearest first, at most its length).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        _hitScratch.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // Sorted before copying so that a short buffer gets the nearest hits: with five hits and
        // room for three, the two farthest are dropped. Entries past the returned count keep their
        // old contents.
        _hitScratch.Sort(HitOrder.Instance);
        var count = Math.Min(results.Length, _hitScratch.Count);
        _hitScratch.CopyTo(0, results, 0, count);
        _hitScratch.Clear();
        return count;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction: the first collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
        if (!TryDirection(origin, direction, maxDistance, out var dir) || !(radius > 0))
        {
            return false;
        }

        EnsureStructure();
        _queryMask = layerMask;
        _queryIgnore = ignore;
        var o = PhysicsMath.J(origin);
        var d = PhysicsMath.J(dir);
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, null, out proxy, out pointA, out pointB, out normal, out lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, null, out proxy, out pointA, out pointB, out normal, out lambda);
        if (found && proxy is IColliderShape owned)
        {
            // Point B lies on the struck shape, not on the sphere. The normal is turned round to
            // face back towards the sphere, and Distance is how far the sphere's centre travels,
            // not the distance from origin to Point.
            hit = new RaycastHit { Point = PhysicsMath.V(pointB), Normal = -PhysicsMath.V(normal), Distance = lambda, Collider = owned.Collider };
        }
        else
        {
            found = false;
        }

        if (HitsTriggers(triggers))
        {
            var best = found ? hit.Distance : maxDistance;
            var sphere = SupportPrimitives.CreateSphere(radius);
            var identity = JQuaternion.Identity;
            // The trigger is swept with zero velocity and the sphere with the unit direction, so
            // the resulting l is a distance comparable with the solid hit's.
            var still = JVector.Zero;
            foreach (var t in _triggers)
            {
                if (!Counts(t))
                {
                    continue;
                }

                var tq = PhysicsMath.J(t.SensorRotation);
                var tp = PhysicsMath.J(t.SensorPosition);
                // The sphere is the first shape and the sensor the second, which is why pb is the
                // point on the trigger and n is negated as above.
                if (!NarrowPhase.Sweep(sphere, t.Sensor!, identity, tq, o, tp, d, still, out _, out var pb, out var n, out var l) || l > best)
                {
                    continue;
                }

                best = l;
                found = true;
                hit = new RaycastHit { Point = PhysicsMath.V(pb), Normal = -PhysicsMath.V(n), Distance = l, Collider = t };
            }
        }

        _queryIgnore = null;
        return found;
    }

    /// <summary>The colliders touching the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _colliderScratch.Clear();
        // A negative radius is treated as zero, leaving a point test rather than an error.
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 0f));
        var half = new Vector3(Math.Max(radius, 0f));
        // The box around the sphere only picks candidates: position 10 and radius 2 give 8 to 12
        // on that axis. The sphere itself decides what is returned.
        CollectOverlaps(sphere, position, Quaternion.Identity, new JBoundingBox(PhysicsMath.J(position - half), PhysicsMath.J(position + half)), layerMask, triggers);
        var result = _colliderScratch.ToArray();
        _colliderScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapSphere"/>, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        _colliderScratch.Clear();
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 0f));
        var half = new Vector3(Math.Max(radius, 0f));
        CollectOverlaps(sphere, position, Quaternion.Identity, new JBoundingBox(PhysicsMath.J(position - half), PhysicsMath.J(position + half)), layerMask, triggers);
        return CopyColliders(results);
    }

    /// <summary>The colliders touching the box of <paramref name="halfExtents"/> around <paramref name="center"/>, turned by <paramref name="orientation"/>.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _colliderScratch.Clear();
        CollectBox(center, halfExtents, orientation, layerMask, triggers);
        var result = _colliderScratch.ToArray();
        _colliderScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapBox"/>, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        _colliderScratch.Clear();
        CollectBox(center, halfExtents, orientation, layerMask, triggers);
        return CopyColliders(results);
    }

    /// <summary>The suspension ray of a wheel: the nearest solid collider not on <paramref name="self"/> that <paramref name="layer"/> collides with.</summary>
    internal bool CastWheel(Vector3 origin, Vector3 direction, float length, Rigidbody self, int layer, out IColliderShape? shape, out Vector3 normal, out float distance)
    {
        // The layer's collision row serves as the query mask. The unchecked cast keeps the bit
        // pattern even when layer 31 sets the sign bit.
        _queryMask = unchecked((int)_collides[layer]);
        _queryIgnore = self;
        // Nothing is validated, normalised or built here: the caller supplies a unit direction for
        // distance to be in world units, and the structure must already be up to date.
        var found = _world.DynamicTree.RayCast(PhysicsMath.J(origin), PhysicsMath.J(direction), length, _rayPre, null, out var proxy, out var n, out var lambda);
        _queryIgnore = null;
        // Triggers in _triggers are not tried. On a miss shape is null, and normal and distance
        // are not to be used.
        shape = found ? proxy as IColliderShape : null;
        normal = PhysicsMath.V(n);
        distance = lambda;
        return shape is not null;
    }

    /// <summary>
    /// Checks the input of a cast and gives the unit direction: (0, 0, 5) becomes (0, 0, 1).
    /// Returns false for a non-finite origin, a zero, near-zero or non-finite direction, and a
    /// maxDistance that is zero, negative or NaN; positive infinity is accepted.
    /// </summary>
    private static bool TryDirection(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        var length = direction.Length();
        if (!PhysicsMath.IsFinite(origin) || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0))
        {
            return false;
        }

        unit = direction / length;
        return true;
    }

    /// <summary>
    /// An explicit Collide wins over the world's setting; QueriesHitTriggers matters only for
    /// UseGlobal.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Rejects proxies that belong to no collider before the mask is tested.
    /// </summary>
    private bool RayFilter(IDynamicTreeProxy proxy) => ColliderShapes.Of(proxy) is { } c && Counts(c);

    /// <summary>
    /// Layer 3 gives bit 8, so mask 9 (layers 0 and 3) counts it and mask 1 does not. The null test
    /// matters: without it, a null ignored body would equal the null Owner of a static collider and
    /// leave it out.
    /// </summary>
    private bool Counts(Collider c) =>
        (_queryMask & (1 << c.SceneObject.Layer)) != 0 && (_queryIgnore is null || c.Owner != _queryIgnore);

    /// <summary>
    /// Tests one trigger at its stored sensor pose. It applies no length limit, so callers compare
    /// lambda themselves.
    /// </summary>
    private static bool RayTrigger(Collider t, in JVector origin, in JVector direction, out float lambda, out Vector3 normal)
    {
        var q = PhysicsMath.J(t.SensorRotation);
        var p = PhysicsMath.J(t.SensorPosition);
        var hit = NarrowPhase.RayCast(t.Sensor!, q, p, origin, direction, out lambda, out var n);
        normal = PhysicsMath.V(n);
        return hit;
    }

    /// <summary>
    /// Adds hits unsorted to _hitScratch, which the caller must have cleared. Bad input adds
    /// nothing, so the caller returns an empty result.
    /// </summary>
    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!TryDirection(origin, direction, maxDistance, out var dir))
        {
            return;
        }

        EnsureStructure();
        _queryMask = layerMask;
        _queryStamp++;
        var o = PhysicsMath.J(origin);
        var d = PhysicsMath.J(dir);
        _found.Clear();
        // This yields shapes whose bounding boxes the ray meets, with no length limit, so the loop
        // casts against the real shape and checks maxDistance.
        _world.DynamicTree.Query(_found, o, d);
        foreach (var proxy in _found)
        {
            if (!RayFilter(proxy) || proxy is not RigidBodyShape shape || !shape.RayCast(o, d, out var n, out var lambda) || lambda > maxDistance)
            {
                continue;
            }

            AddHit(new RaycastHit { Point = origin + (dir * lambda), Normal = PhysicsMath.V(n), Distance = lambda, Collider = ((IColliderShape)shape).Collider });
        }

        _found.Clear();
        if (HitsTriggers(triggers))
        {
            foreach (var t in _triggers)
            {
                if (Counts(t) && RayTrigger(t, o, d, out var l, out var n) && l <= maxDistance)
                {
                    AddHit(new RaycastHit { Point = origin + (dir * l), Normal = n, Distance = l, Collider = t });
                }
            }
        }
    }

    /// <summary>
    /// Keeps one hit per collider, the nearest. A mesh has one shape per triangle, so hits at 4 and
    /// then 2.5 on the same mesh leave only 2.5.
    /// </summary>
    private void AddHit(in RaycastHit hit)
    {
        var c = hit.Collider!;
        // The list is searched only if the stamp says the collider is already in it; a first hit
        // is appended straight away.
        if (c.QueryStamp == _queryStamp)
        {
            for (var i = 0; i < _hitScratch.Count; i++)
            {
                if (_hitScratch[i].Collider == c)
                {
                    if (hit.Distance < _hitScratch[i].Distance)
                    {
                        _hitScratch[i] = hit;
                    }

                    return;
                }
            }
        }

        c.QueryStamp = _queryStamp;
        _hitScratch.Add(hit);
    }

    /// <summary>
    /// Negative half extents are made positive, so they describe the same box.
    /// </summary>
    private void CollectBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers)
    {
        var half = PhysicsMath.J(PhysicsMath.Abs(halfExtents));
        var box = SupportPrimitives.CreateBox(half);
        var local = new JBoundingBox(-half, half);
        var rotation = JMatrix.CreateFromQuaternion(PhysicsMath.J(orientation));
        // The axis-aligned box that encloses the turned one: half extents of 1 turned 45 degrees
        // about Y reach about 1.41 in X and Z. It is then moved to the centre.
        var bounds = JBoundingBox.CreateTransformed(local, rotation);
        var c = PhysicsMath.J(center);
        bounds.Min += c;
        bounds.Max += c;
        CollectOverlaps(box, center, orientation, bounds, layerMask, triggers);
    }

    /// <summary>
    /// Bounds must enclose the support shape at its given pose, because anything outside them is
    /// never tested exactly. Results go to _colliderScratch, cleared by the caller, in the order
    /// found.
    /// </summary>
    private void CollectOverlaps<TSupport>(TSupport support, Vector3 position, Quaternion orientation, JBoundingBox bounds, int layerMask, QueryTriggerInteraction triggers)
        where TSupport : ISupportMappable
    {
        EnsureStructure();
        _queryMask = layerMask;
        _queryStamp++;
        var q = PhysicsMath.J(orientation);
        var p = PhysicsMath.J(position);
        _found.Clear();
        _world.DynamicTree.Query(_found, bounds);
        foreach (var proxy in _found)
        {
            if (!RayFilter(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            var c = ((IColliderShape)shape).Collider;
            // Another shape of this collider already overlapped, so it is neither tested nor added
            // again.
            if (c.QueryStamp == _queryStamp)
            {
                continue;
            }

            var bq = body.Data.Orientation;
            var bp = body.Data.Position;
            if (NarrowPhase.Overlap(support, shape, q, bq, p, bp))
            {
                // Stamped only on a real overlap: if one triangle of a mesh misses, its other
                // triangles still get their test.
                c.QueryStamp = _queryStamp;
                _colliderScratch.Add(c);
            }
        }

        _found.Clear();
        if (!HitsTriggers(triggers))
        {
            return;
        }

        foreach (var t in _triggers)
        {
            // The cheap box test spares the exact one for triggers that are clearly apart.
            if (!Counts(t) || JBoundingBox.Disjoint(bounds, t.SensorBox))
            {
                continue;
            }

            var tq = PhysicsMath.J(t.SensorRotation);
            var tp = PhysicsMath.J(t.SensorPosition);
            if (NarrowPhase.Overlap(support, t.Sensor!, q, tq, p, tp))
            {
                _colliderScratch.Add(t);
            }
        }
    }

    /// <summary>
    /// Colliders beyond the buffer's length are dropped in order found, not by nearness. The
    /// scratch list is emptied either way.
    /// </summary>
    private int CopyColliders(Collider[] results)
    {
        var count = Math.Min(results.Length, _colliderScratch.Count);
        _colliderScratch.CopyTo(0, results, 0, count);
        _colliderScratch.Clear();
        return count;
    }

    /// <summary>
    /// A single shared comparer, so sorting does not create one per query.
    /// </summary>
    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
