using System.Numerics;
using Curbside.Platform.Scenes;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Curbside.Platform.Physics;

/// <summary>
/// Contacts and their callbacks.
/// <para>Pairs. A pair is two colliders: touching solids (at least one on a dynamic body) or a trigger
/// overlapping another collider (at least one of them on a body; static-static pairs never report). A
/// compound body therefore makes one pair per collider: a trigger entered by a body with two colliders
/// hears two Enters, one per collider.</para>
/// <para>Who hears. After each fixed step every pair's callbacks go to the behaviours (that override them
/// and are enabled on active, live objects) of both sides, and for each side to its collider's object
/// and, when different, to the object of its collider's body. Side A (the trigger in a trigger pair, else
/// the collider registered first) is told first. Triggers get OnTriggerEnter/Stay/Exit(the other
/// collider); solids get OnCollisionEnter/Stay/Exit with a <see cref="Collision"/>: the other collider,
/// the relative velocity before the step, the normal impulse of the step and a contact point.</para>
/// <para>Phases. Enter in the first step a pair touches, Stay once in every later step in which it
/// still touches (sleeping bodies included), Exit in the first step it does not. Enter and Exit always
/// pair up: a collider that is disabled, destroyed or whose object is deactivated ends its pairs, and the
/// Exit is delivered in the next contact pass (the same pass when it happens inside a callback) to the
/// other side, and to the leaving side only if it can still receive it (a disabled collider's object
/// still hears; a deactivated or destroyed object does not). A teleport out ends the pair at the next
/// step.</para>
/// <para>Inside callbacks a behaviour may destroy or deactivate anything. Destroy is deferred: the object
/// tests as gone at once, its own later callbacks in this pass are skipped, its colliders leave the world
/// at the start of the next step (or at the end of the frame) and the other sides then get their
/// Exits. Deactivating takes its colliders out at once and queues their Exits for the end of this pass.
/// Colliders and bodies added in a callback join at the next step.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly string[] TriggerNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };
    private static readonly string[] CollisionNames = { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    /// <summary>Contact pairs kept made beyond what the built colliders suggest.</summary>
    private const int PairsToSpare = 16;

    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _pairList = new();
    private readonly List<ContactPair> _exits = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<IDynamicTreeProxy> _found = new();
    private int _stamp;

    /// <summary>Contact pairs made so far, in use or pooled.</summary>
    private int _pairsMade;

    /// <summary>Rises whenever a behaviour is added anywhere: cached "nobody listens" answers are then asked again.</summary>
    private int _behaviourEpoch;

    /// <summary>Pairs currently touching or overlapping (for tests and diagnostics).</summary>
    public int ContactPairCount => _pairs.Count;

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>The pair of <paramref name="first"/> and <paramref name="second"/>, made if new; marked as seen in this step.</summary>
    private ContactPair Touch(Collider first, Collider second, bool trigger) => Touch(first, second, trigger, out _);

    private ContactPair Touch(Collider first, Collider second, bool trigger, out bool firstThisStep)
    {
        var key = PairKey(first, second);
        if (_pairs.TryGetValue(key, out var pair) && pair.IsTrigger != trigger)
        {
            // One of the two became (or stopped being) a trigger: that is another contact.
            EndPair(pair);
            pair = null;
        }

        if (pair is null)
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : MakePair();
            // A is the trigger of a trigger pair, else the collider with the lower id.
            var firstIsA = trigger ? first.IsTrigger && (!second.IsTrigger || first.Id < second.Id) : first.Id < second.Id;
            pair.A = firstIsA ? first : second;
            pair.B = firstIsA ? second : first;
            pair.Key = key;
            pair.IsTrigger = trigger;
            pair.InList = true;
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }

        firstThisStep = pair.Seen != _stamp;
        if (firstThisStep)
        {
            pair.Seen = _stamp;
            pair.ImpulseOnA = Vector3.Zero;
            var bodyA = BodyObject(pair.A);
            var bodyB = BodyObject(pair.B);
            if (bodyA != pair.BodyObjectA || bodyB != pair.BodyObjectB)
            {
                pair.BodyObjectA = bodyA;
                pair.BodyObjectB = bodyB;
                pair.ListenEpoch = -1;
            }
        }

        return pair;
    }

    private ContactPair MakePair()
    {
        _pairsMade++;
        return new ContactPair();
    }

    /// <summary>
    /// Makes the contact pairs (with their two collision reports) and the room in the pair lists that
    /// colliders may need at once: room for every collider on a body to touch two things and for every
    /// trigger to hold two, and some to spare. Called when structure is built (as a level loads), so the
    /// first drive of a world does not make them the first time the car touches that many things.
    /// </summary>
    private void ReservePairs(int bodyShapes, int triggers)
    {
        var want = PairsToSpare + (2 * (bodyShapes + triggers));
        if (_pairsMade >= want)
        {
            return;
        }

        _pairs.EnsureCapacity(want);
        _pairList.EnsureCapacity(want);
        _exits.EnsureCapacity(want);
        _pairPool.EnsureCapacity(want);
        while (_pairsMade < want)
        {
            var pair = MakePair();
            pair.ForA = new Collision(null!, Vector3.Zero, Vector3.Zero);
            pair.ForB = new Collision(null!, Vector3.Zero, Vector3.Zero);
            _pairPool.Push(pair);
        }
    }

    private static SceneObject? BodyObject(Collider c) =>
        c.Owner is { } body && body.SceneObject != c.SceneObject ? body.SceneObject : null;

    /// <summary>Seen-this-step test without making a pair.</summary>
    private bool SeenNow(Collider a, Collider b) => _pairs.TryGetValue(PairKey(a, b), out var pair) && pair.Seen == _stamp;

    /// <summary>A collider leaves: its pairs end now, and those that entered owe an Exit.</summary>
    private void EndPairsOf(Collider c)
    {
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.Ended || (pair.A != c && pair.B != c))
            {
                continue;
            }

            EndPair(pair);
        }
    }

    private void EndPair(ContactPair pair)
    {
        pair.Ended = true;
        _pairs.Remove(pair.Key);
        if (pair.Entered && !pair.InExits)
        {
            pair.InExits = true;
            _exits.Add(pair);
        }
    }

    /// <summary>
    /// A contact of a sleeping body is frozen with its island: it still touches and adds no impulse.
    /// (Every contact has a dynamic body; if one is asleep, so is the contact.)
    /// </summary>
    private void CarrySleepingPairs()
    {
        var last = _stamp - 1;
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.IsTrigger || pair.Ended || pair.Seen != last || !(Sleeps(pair.A) || Sleeps(pair.B)))
            {
                continue;
            }

            pair.Seen = _stamp;
            pair.ImpulseOnA = Vector3.Zero;
            pair.RelativeVelocityOfB = Vector3.Zero;
        }

        static bool Sleeps(Collider c) => c.Owner is { Jitter: { } jb, BuiltKinematic: false } && !jb.IsActive;
    }

    /// <summary>Reads the solver's awake contacts after a sub-step.</summary>
    private void ScanContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            var mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0 || !_byShape.TryGetValue(cd.Key.Key1, out var c1) || !_byShape.TryGetValue(cd.Key.Key2, out var c2))
            {
                continue;
            }

            var pair = Touch(c1, c2, trigger: false, out var first);

            var impulse = 0f;
            var normal = Vector3.Zero;
            var point = Vector3.Zero;
            var found = false;
            Read(ref cd.Contact0, ContactData.MaskContact0);
            Read(ref cd.Contact1, ContactData.MaskContact1);
            Read(ref cd.Contact2, ContactData.MaskContact2);
            Read(ref cd.Contact3, ContactData.MaskContact3);
            point += PhysicsMath.V(cd.Body1.Data.Position);

            // The normal points from body 1 (the shape with the lower id, Key1) to body 2; body 2 gets +n·J.
            var onA = pair.A == c1 ? -normal : normal;
            if (first)
            {
                pair.Point = point;
                pair.NormalOnA = onA;
                pair.RelativeVelocityOfB = StepVelocityAt(pair.B, point) - StepVelocityAt(pair.A, point);
            }

            pair.ImpulseOnA += onA * impulse;

            var sa = c1.Surface;
            var sb = c2.Surface;
            cd.Friction = (sa.Friction + sb.Friction) * 0.5f;
            cd.Restitution = (sa.Bounciness + sb.Bounciness) * 0.5f;

            void Read(ref ContactData.Contact contact, uint bit)
            {
                if ((mask & bit) == 0)
                {
                    return;
                }

                impulse += contact.Impulse;
                if (!found)
                {
                    found = true;
                    normal = PhysicsMath.V(contact.Normal);
                    point = PhysicsMath.V(contact.RelativePosition1);
                }
            }
        }
    }

    private static Vector3 StepVelocityAt(Collider c, Vector3 point) =>
        c.Owner is { Jitter: not null } body ? body.StepVelocity + Vector3.Cross(body.StepAngularVelocity, point - body.StepCenter) : Vector3.Zero;
}
