using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>
/// A shape attached to a scene object. The physics world turns overlaps of colliders into the
/// trigger and collision callbacks of the behaviours involved.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
