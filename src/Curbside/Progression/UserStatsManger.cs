using Curbside.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Progression;

/// <summary>
/// Owns the coin balance and the graphics quality level. Both are class-wide and go straight to the
/// settings store on every access; nothing is cached.
/// </summary>
public class UserStatsManger : Behaviour
{
    /// <summary>The coin balance (a float, though every amount added or taken is whole).</summary>
    public static float coins
    {
        get => GameRuntime.Store.GetFloat(StoreKeys.Coins, 0f);
        set => GameRuntime.Store.SetFloat(StoreKeys.Coins, value);
    }

    /// <summary>The stored quality level; writing it does not change the engine's level.</summary>
    public static int qualityLevel
    {
        get => GameRuntime.Store.GetInt(StoreKeys.GameQuality, StoreKeys.DefaultQuality);
        set => GameRuntime.Store.SetInt(StoreKeys.GameQuality, value);
    }

    /// <summary>Stores the level, reads it back and applies it to the engine with expensive changes on.</summary>
    public static void setQualityLevel(int i)
    {
        qualityLevel = i;
        GameRuntime.Engine.Graphics.Quality.SetQualityLevel(qualityLevel, applyExpensiveChanges: true);
    }

    protected override void Start() => setQualityLevel(qualityLevel);
}
