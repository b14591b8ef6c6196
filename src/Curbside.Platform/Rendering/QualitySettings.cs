namespace Curbside.Platform.Rendering;

/// <summary>What one graphics quality level turns on.</summary>
/// <param name="Name">Shown to the player.</param>
/// <param name="Shadows">Whether the sun casts shadows.</param>
/// <param name="ShadowResolution">Side of the shadow map in texels.</param>
/// <param name="AntiAliasing">0 none, 1 a post-process edge smoother, 4 four-sample multisampling.</param>
/// <param name="ResolutionScale">The 3D view is drawn at this fraction of the window size.</param>
/// <param name="DrawDistance">Renderers farther than this from the camera are not drawn (metres).</param>
public sealed record QualityLevel(string Name, bool Shadows, int ShadowResolution, int AntiAliasing, float ResolutionScale, float DrawDistance);

/// <summary>
/// The graphics quality levels 0..5 and the current one. Cheap settings follow a change at once;
/// expensive ones (shadow-map size, multisampling) only when the change asks for them, or at the
/// next change that does. A level outside the range is clamped into it.
/// </summary>
public sealed class QualitySettings
{
    public const int DefaultLevel = 2;

    private static readonly QualityLevel[] Defaults =
    {
        new("Very Low", false, 1024, 0, 0.6f, 120),
        new("Low", false, 1024, 0, 0.8f, 180),
        new("Medium", true, 1024, 0, 1f, 250),
        new("High", true, 2048, 1, 1f, 320),
        new("Very High", true, 2048, 1, 1f, 400),
        new("Ultra", true, 4096, 4, 1f, 500),
    };

    public QualitySettings()
    {
        Current = Defaults[DefaultLevel];
        Applied = Current;
    }

    /// <summary>Raised after a change: the new level and whether expensive changes were asked for.</summary>
    public event Action<QualityLevel, bool>? Changed;

    public IReadOnlyList<QualityLevel> Levels => Defaults;

    public IEnumerable<string> Names => Defaults.Select(l => l.Name);

    public int LevelIndex { get; private set; } = DefaultLevel;

    /// <summary>The level asked for.</summary>
    public QualityLevel Current { get; private set; }

    /// <summary>The level whose expensive settings are in effect (the last one applied with them).</summary>
    public QualityLevel Applied { get; private set; }

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        LevelIndex = Math.Clamp(level, 0, Defaults.Length - 1);
        Current = Defaults[LevelIndex];
        if (applyExpensiveChanges)
        {
            Applied = Current;
        }

        Changed?.Invoke(Current, applyExpensiveChanges);
    }

    /// <summary>The shadow-map size in effect: from the applied level, switched on or off by the current one.</summary>
    public int EffectiveShadowResolution => Current.Shadows ? Applied.ShadowResolution : 0;

    /// <summary>Multisampling can only change with a new window, so it follows the applied level.</summary>
    public int EffectiveAntiAliasing => Current.AntiAliasing >= 4 ? Applied.AntiAliasing : Current.AntiAliasing;
}
