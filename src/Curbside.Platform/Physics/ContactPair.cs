using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>Two colliders that touch (or overlap, for a trigger), tracked from Enter to Exit.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;

    /// <summary>The object of A's body when that is not A's own object (it hears A's callbacks too).</summary>
    public SceneObject? BodyObjectA;

    public SceneObject? BodyObjectB;

    public long Key;
    public bool IsTrigger;

    /// <summary>The fixed step in which the pair was last seen touching.</summary>
    public int Seen;

    /// <summary>Its Enter was delivered, so an Exit is owed.</summary>
    public bool Entered;

    /// <summary>Over: it left the table (an Exit may still be queued).</summary>
    public bool Ended;

    public bool InList;
    public bool InExits;

    public Vector3 ImpulseOnA;
    public Vector3 RelativeVelocityOfB;
    public Vector3 Point;
    public Vector3 NormalOnA;

    public Collision? ForA;
    public Collision? ForB;

    /// <summary>Whether any of the pair's objects had a behaviour that hears this kind of contact, as of <see cref="ListenEpoch"/>.</summary>
    public bool HasListeners;

    public int ListenEpoch = -1;

    public void Reset()
    {
        A = null!;
        B = null!;
        BodyObjectA = BodyObjectB = null;
        Seen = 0;
        Entered = Ended = InList = InExits = HasListeners = false;
        ListenEpoch = -1;
        ImpulseOnA = RelativeVelocityOfB = Point = NormalOnA = Vector3.Zero;
    }
}
