using Curbside.Platform.Storage;

namespace Curbside.Progression;

/// <summary>
/// The driving assists and accessibility settings as the assists page shows them: each switch with
/// its stored key, its label and what a missing key means, the relaxed timer's rule, the interface
/// size and the bay palette. Stored values out of range (an edited settings file) read as the nearest
/// allowed one, never as an error.
/// </summary>
public static class AssistSettings
{
    /// <summary>What the relaxed timer multiplies every level's time limit by.</summary>
    public const float RelaxedTimeFactor = 1.5f;

    public const int SmallestUiScale = 75;

    public const int LargestUiScale = 150;

    public const int UiScaleStep = 25;

    public const int DefaultUiScale = 100;

    /// <summary>The bay in yellow, as it always was.</summary>
    public const int UsualPalette = 0;

    /// <summary>The bay in blue and white, which red-green colour-blind players tell from grass, kerbs and the arrow.</summary>
    public const int ColourBlindPalette = 1;

    /// <summary>The assists' switches, in the order the page lists them.</summary>
    public static readonly AssistSwitch[] Switches =
    [
        new(StoreKeys.AssistReadouts, "Speed and gear", true),
        new(StoreKeys.AssistGuideLines, "Guide lines", true),
        new(StoreKeys.AssistSensors, "Parking sensors", true),
        new(StoreKeys.AssistReverseCamera, "Reversing camera", true),
        new(StoreKeys.AssistGhost, "Ghost of best run", true),
        new(StoreKeys.AssistRelaxedTimer, "Relaxed timer", false),
        new(StoreKeys.AssistTractionControl, "Traction control", true),
        new(StoreKeys.AssistStabilityControl, "Stability control", true),
        new(StoreKeys.AssistCreepBrake, "Creep brake", true),
    ];

    /// <summary>Whether the switch stored under <paramref name="key"/> is on (its default when nothing is stored).</summary>
    public static bool IsOn(ISettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(key, DefaultOf(key) ? 1 : 0) != 0;
    }

    public static void Set(ISettingsStore store, string key, bool on)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, on ? 1 : 0);
    }

    /// <summary>The switch's default: on, but for the relaxed timer (and any key not listed).</summary>
    public static bool DefaultOf(string key)
    {
        foreach (var s in Switches)
        {
            if (s.Key == key)
            {
                return s.DefaultOn;
            }
        }

        return false;
    }

    /// <summary>The time limit a level of <paramref name="levelTime"/> seconds runs with: half as long again with the relaxed timer (a half second rounded up, in the player's favour).</summary>
    public static int TimeLimit(ISettingsStore store, int levelTime) =>
        IsOn(store, StoreKeys.AssistRelaxedTimer) ? (int)MathF.Round(levelTime * RelaxedTimeFactor, MidpointRounding.AwayFromZero) : levelTime;

    /// <summary>The stored interface size in percent, on the page's steps from 75 to 150.</summary>
    public static int UiScalePercent(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var stored = Math.Clamp(store.GetInt(StoreKeys.UiScalePercent, DefaultUiScale), SmallestUiScale, LargestUiScale);
        return SmallestUiScale + ((int)MathF.Round((stored - SmallestUiScale) / (float)UiScaleStep) * UiScaleStep);
    }

    /// <summary>The stored bay palette: <see cref="ColourBlindPalette"/> or else <see cref="UsualPalette"/>.</summary>
    public static int BayPalette(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(StoreKeys.BayPalette, UsualPalette) == ColourBlindPalette ? ColourBlindPalette : UsualPalette;
    }
}

/// <summary>One switch of the assists page: its stored key, its label and its state when nothing is stored.</summary>
public readonly record struct AssistSwitch(string Key, string Label, bool DefaultOn);
