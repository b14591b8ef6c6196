using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Play;

namespace Curbside.Driving;

/// <summary>
/// The vehicle's lamps after dark: while the level being played is a night level (the scene's
/// <see cref="LevelLighting"/> says so) the two headlight beams are on and every part of the body named
/// <see cref="HeadlightName"/> or <see cref="TaillightName"/> glows; by day the beams are off and the
/// parts look as they were built. A vehicle spawned later (a revive) finds the scene's lighting itself.
/// </summary>
public sealed class VehicleLamps : Behaviour
{
    public const string HeadlightName = "Headlight";
    public const string TaillightName = "Taillight";

    public static readonly Color HeadlightGlow = new(1f, 0.95f, 0.82f);
    public static readonly Color TaillightGlow = new(0.95f, 0.06f, 0.04f);

    /// <summary>The spot lights ahead of the vehicle, off by day.</summary>
    public Light[] headlights = [];

    private readonly List<(Material Material, Color Day, Color Night)> _glows = new();
    private LevelLighting? _lighting;
    private bool _searched;
    private bool _lit;

    /// <summary>Whether the lamps are on.</summary>
    public bool lit => _lit;

    protected override void Awake()
    {
        Collect(Transform);
        Set(false);
    }

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (!_searched || _lighting is { IsAlive: false })
        {
            _lighting = FindObjectOfType<LevelLighting>();
            _searched = true;
        }

        var night = _lighting is { IsAlive: true, isNight: true };
        if (night != _lit)
        {
            Set(night);
        }
    }

    private void Set(bool on)
    {
        _lit = on;
        foreach (var beam in headlights)
        {
            if (beam is not null && beam.IsAlive)
            {
                beam.Enabled = on;
            }
        }

        foreach (var (material, day, night) in _glows)
        {
            material.Emission = on ? night : day;
        }
    }

    /// <summary>The materials of the lamp parts, as this vehicle's own copies, with their daytime emission.</summary>
    private void Collect(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            var name = child.SceneObject.Name;
            if ((name == HeadlightName || name == TaillightName) && child.SceneObject.GetComponent<MeshRenderer>() is { } r)
            {
                foreach (var m in r.Materials)
                {
                    _glows.Add((m, m.Emission, name == HeadlightName ? HeadlightGlow : TaillightGlow));
                }
            }

            Collect(child);
        }
    }
}
