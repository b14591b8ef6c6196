/*
 * Turns the stored contact pairs into Enter, Stay and Exit calls on behaviours. DeliverContacts
 * sends waiting Exits first, then walks the pair list, then sends the Exits that walk produced,
 * and compacts the list last. Send builds what each side is told, and Tell calls the behaviours on
 * one object. Handlers run in the middle of these loops and may change pairs, components or
 * objects, so the loops go by index and check state again before each call.
 */
using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>Delivering the pairs' callbacks after each fixed step (the rules are on the contacts part of this class).</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Delivers Enter, Stay and Exit for every pair, then the Exits of colliders that left.</summary>
    private void DeliverContacts()
    {
        if (_pairList.Count == 0 && _exits.Count == 0)
        {
            return;
        }

        try
        {
            DeliverExits();
            // The count is taken once, so pairs appended by a handler during the walk wait for the
            // next delivery.
            var count = _pairList.Count;
            for (var i = 0; i < count; i++)
            {
                var pair = _pairList[i];
                if (pair.Ended)
                {
                    continue;
                }

                // A pair stamped in this step is still touching: its first delivery is Enter,
                // later ones Stay. An older stamp means the contact is over.
                if (pair.Seen == _stamp)
                {
                    var phase = pair.Entered ? ContactPhase.Stay : ContactPhase.Enter;
                    // Set before sending, so an exception that escapes a handler cannot make Enter
                    // repeat.
                    pair.Entered = true;
                    Send(pair, phase);
                }
                else
                {
                    EndPair(pair);
                }
            }

            DeliverExits();
        }
        finally
        {
            // Runs even when an exception escapes, so ended pairs do not stay in the list.
            CompactPairs();
        }
    }

    private void DeliverExits()
    {
        // An Exit callback may end more pairs; the list grows while it is walked.
        for (var i = 0; i < _exits.Count; i++)
        {
            var pair = _exits[i];
            pair.InExits = false;
            Send(pair, ContactPhase.Exit);
            // A pair still in the pair list is left for CompactPairs to recycle; pooling it here
            // would let it be reused while listed.
            if (!pair.InList)
            {
                Recycle(pair);
            }
        }

        _exits.Clear();
    }

    /// <summary>
    /// Shifts live pairs down in place, keeping their order. With A, ended B and C, write ends at 2
    /// and the last slot is cut off, leaving A and C.
    /// </summary>
    private void CompactPairs()
    {
        var write = 0;
        for (var read = 0; read < _pairList.Count; read++)
        {
            var pair = _pairList[read];
            if (!pair.Ended)
            {
                _pairList[write++] = pair;
                continue;
            }

            pair.InList = false;
            if (!pair.InExits)
            {
                Recycle(pair);
            }
        }

        _pairList.RemoveRange(write, _pairList.Count - write);
    }

    private void Recycle(ContactPair pair)
    {
        pair.Reset();
        _pairPool.Push(pair);
    }

    /// <summary>A behaviour joined some object: pairs that had no listener look again.</summary>
    public override void ComponentAdded(Component component)
    {
        if (component is Behaviour)
        {
            // Makes each pair's cached listener answer stale, so Send works it out again.
            _behaviourEpoch++;
        }
    }

    private void Send(ContactPair pair, ContactPhase phase)
    {
        // The cached answer ignores whether behaviours are enabled; Tell checks that on each call,
        // so enabling one needs no new epoch.
        if (pair.ListenEpoch != _behaviourEpoch)
        {
            var flag = pair.IsTrigger ? CallbackSet.Trigger : CallbackSet.Collision;
            pair.ListenEpoch = _behaviourEpoch;
            pair.HasListeners = Listens(pair.A.SceneObject, flag) || Listens(pair.BodyObjectA, flag) || Listens(pair.B.SceneObject, flag) || Listens(pair.BodyObjectB, flag);
        }

        if (!pair.HasListeners)
        {
            return;
        }

        if (pair.IsTrigger)
        {
            Tell(pair.A.SceneObject, phase, pair.B);
            Tell(pair.BodyObjectA, phase, pair.B);
            Tell(pair.B.SceneObject, phase, pair.A);
            Tell(pair.BodyObjectB, phase, pair.A);
            return;
        }

        var exit = phase == ContactPhase.Exit;
        // Both Collision objects are kept on the pair and refilled on each send, so a handler that
        // holds on to one will see its values change. B's side gets the negated velocity, impulse
        // and normal.
        var forA = pair.ForA ??= new Collision(pair.B, Vector3.Zero, Vector3.Zero);
        forA.Collider = pair.B;
        forA.RelativeVelocity = pair.RelativeVelocityOfB;
        forA.Impulse = exit ? Vector3.Zero : pair.ImpulseOnA;
        forA.Point = pair.Point;
        forA.Normal = pair.NormalOnA;
        var forB = pair.ForB ??= new Collision(pair.A, Vector3.Zero, Vector3.Zero);
        forB.Collider = pair.A;
        forB.RelativeVelocity = -pair.RelativeVelocityOfB;
        forB.Impulse = exit ? Vector3.Zero : -pair.ImpulseOnA;
        forB.Point = pair.Point;
        forB.Normal = -pair.NormalOnA;
        Tell(pair.A.SceneObject, phase, forA);
        Tell(pair.BodyObjectA, phase, forA);
        Tell(pair.B.SceneObject, phase, forB);
        Tell(pair.BodyObjectB, phase, forB);
    }

    private static bool Listens(SceneObject? obj, CallbackSet flag)
    {
        if (obj is null)
        {
            return false;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (b.Callbacks & flag) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private void Tell(SceneObject? obj, ContactPhase phase, Collider other)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Checked for each behaviour because an earlier handler may have disabled or removed
            // it, or destroyed the object.
            if (components[i] is not Behaviour b || (b.Callbacks & CallbackSet.Trigger) == 0 || !b.IsActiveAndEnabled || b.Removed || !obj.IsAlive)
            {
                continue;
            }

            try
            {
                b.CallTrigger(phase, other);
            }
            catch (Exception e) when (Engine is not null && Engine.Report(b, TriggerNames[(int)phase], e))
            {
            }
        }
    }

    private void Tell(SceneObject? obj, ContactPhase phase, Collision collision)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.Callbacks & CallbackSet.Collision) == 0 || !b.IsActiveAndEnabled || b.Removed || !obj.IsAlive)
            {
                continue;
            }

            try
            {
                b.CallCollision(phase, collision);
            }
            catch (Exception e) when (Engine is not null && Engine.Report(b, CollisionNames[(int)phase], e))
            {
            }
        }
    }
}
