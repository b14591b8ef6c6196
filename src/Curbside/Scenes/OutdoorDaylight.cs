using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Scenes;

/// <summary>
/// The daylight every outdoor scene shares: a blue sky paling to a hazy horizon, fog of nearly the
/// horizon's colour, ambient light from the sky above and the ground below, and one sun. Scenes differ
/// only in how thick the fog is (a small car park wants it thicker than a long track), whether it is on
/// from the start, and where the sun stands.
/// </summary>
internal static class OutdoorDaylight
{
    /// <summary>Sets the sky, fog and ambient light of the scene's engine and adds the sun (returned).</summary>
    public static Light Build(Scene scene, float fogDensity, Vector3 sunEuler, bool fog = true)
    {
        var settings = scene.Engine.Graphics.Settings;
        settings.Fog = fog;
        settings.FogDensity = fogDensity;
        settings.FogColor = new Color(0.80f, 0.86f, 0.93f);
        settings.SkyHorizonColor = new Color(0.82f, 0.88f, 0.95f);
        settings.SkyTopColor = new Color(0.28f, 0.52f, 0.86f);
        settings.AmbientSkyColor = new Color(0.54f, 0.61f, 0.72f);
        settings.AmbientGroundColor = new Color(0.34f, 0.31f, 0.27f);

        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = sunEuler;
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        return light;
    }
}
