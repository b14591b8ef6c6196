using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Play;

/// <summary>
/// Day or night for the game scene, following the level being played (the one level world left
/// active): a night level gets a dark sky, fog and ambient light, the sun dimmed to a weak blue moon
/// without shadows, and a warm point light on every street lamp of its world (each part named
/// <see cref="LampLightName"/>, which also glows). A day level gets the scene's daylight back as it
/// was built. The vehicle's own lamps follow <see cref="isNight"/> (see <c>VehicleLamps</c>).
/// </summary>
public sealed class LevelLighting : Behaviour
{
    /// <summary>The part of a street lamp that holds its bulb.</summary>
    public const string LampLightName = "Lamp Light";

    /// <summary>How far a street lamp's light reaches, in metres.</summary>
    public const float LampRange = 12f;

    public static readonly Color LampColor = new(1f, 0.78f, 0.5f);

    /// <summary>Each level's world by level position (null where a level has none).</summary>
    public SceneObject?[] levelWorlds = [];

    /// <summary>Whether the level at each position is played at night.</summary>
    public bool[] nightLevels = [];

    /// <summary>The scene's sun; at night it is the moon.</summary>
    public Light? sun;

    private readonly RenderSettings _day = new();
    private Color _sunColor;
    private float _sunIntensity;
    private LightShadows _sunShadows;
    private int _played = int.MinValue;

    /// <summary>Whether the level being played is a night level.</summary>
    public bool isNight { get; private set; }

    /// <summary>The position of the level whose world is active (−1 while none is).</summary>
    public int playedLevel => _played;

    protected override void Awake()
    {
        // The daylight the scene was built with, to come back to.
        _day.CopyFrom(Engine.Graphics.Settings);
        if (sun is not null)
        {
            _sunColor = sun.Color;
            _sunIntensity = sun.Intensity;
            _sunShadows = sun.Shadows;
        }
    }

    protected override void Start() => Follow();

    // After every Update: a level switched on this frame is lit before it is drawn.
    protected override void LateUpdate() => Follow();

    private bool IsNightLevel(int position) => (uint)position < (uint)nightLevels.Length && nightLevels[position];

    private void Follow()
    {
        var played = -1;
        for (var i = 0; i < levelWorlds.Length; i++)
        {
            if (levelWorlds[i] is { } w && w.IsAlive && w.ActiveSelf)
            {
                played = i;
                break;
            }
        }

        if (played == _played)
        {
            return;
        }

        _played = played;
        isNight = IsNightLevel(played);
        var settings = Engine.Graphics.Settings;
        if (isNight)
        {
            // Lamps are looked for each time the level comes on, so lamps added after the build light too.
            LightLamps(levelWorlds[played]!.Transform);

            // The fog's on/off belongs to the fly-through; only its colour and thickness change.
            settings.FogColor = new Color(0.04f, 0.05f, 0.09f);
            settings.FogDensity = Math.Max(_day.FogDensity, 0.012f);
            settings.SkyTopColor = new Color(0.01f, 0.02f, 0.06f);
            settings.SkyHorizonColor = new Color(0.06f, 0.08f, 0.14f);
            settings.SkyGroundColor = new Color(0.03f, 0.03f, 0.04f);
            settings.AmbientSkyColor = new Color(0.22f, 0.25f, 0.36f);
            settings.AmbientGroundColor = new Color(0.07f, 0.07f, 0.09f);
        }
        else
        {
            var fog = settings.Fog;
            settings.CopyFrom(_day);
            settings.Fog = fog;
        }

        if (sun is not null && sun.IsAlive)
        {
            sun.Color = isNight ? new Color(0.62f, 0.72f, 1f) : _sunColor;
            sun.Intensity = isNight ? 0.35f : _sunIntensity;
            // Moonlight is too weak for shadows worth their cost.
            sun.Shadows = isNight ? LightShadows.None : _sunShadows;
        }
    }

    /// <summary>A warm point light on every lamp bulb under <paramref name="parent"/>, and the bulb glowing.</summary>
    private static void LightLamps(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            var obj = child.SceneObject;
            if (obj.Name == LampLightName && obj.GetComponent<Light>() is null)
            {
                obj.AddComponent(new Light { Type = LightType.Point, Color = LampColor, Intensity = 4f, Range = LampRange, Shadows = LightShadows.None });
                foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                {
                    // Own copies: the same lamp in a day level stays dark.
                    foreach (var m in r.Materials)
                    {
                        m.Emission = new Color(1f, 0.86f, 0.62f);
                    }
                }
            }

            LightLamps(child);
        }
    }
}
