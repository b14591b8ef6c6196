namespace Curbside.Platform.Physics;

/// <summary>
/// The surface of a collider: friction and bounciness, each 0..1. Where two colliders touch, each value
/// is the average of the two surfaces (a collider without a material counts as <see cref="Default"/>).
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>What a collider without a material has: friction 0.6, no bounce.</summary>
    public static readonly PhysicsMaterial Default = new("Default");

    private float _friction = 0.6f;
    private float _bounciness;

    public PhysicsMaterial(string name = "material") => Name = name;

    public string Name { get; set; }

    /// <summary>Coulomb friction coefficient, 0 (ice) upward.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>0 keeps an impact dead, 1 bounces it back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public override string ToString() => Name;
}
