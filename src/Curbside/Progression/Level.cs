using System.Globalization;
using Curbside.Hosting;

namespace Curbside.Progression;

/// <summary>One level of the catalogue: its mode, the designer's number, its time limit and lives.</summary>
[Serializable]
public class Level
{
    public LevelMode mode = LevelMode.classic;

    /// <summary>The designer's level number; only used to build the best-time key.</summary>
    public int index;

    /// <summary>Time limit in seconds.</summary>
    public int totalTime = 60;

    public int totalLives = 5;

    /// <summary>Best time in whole seconds, read from and written to the store (0: never completed).</summary>
    public int bestTime
    {
        get => GameRuntime.Store.GetInt(BestTimeKey, 0);
        set => GameRuntime.Store.SetInt(BestTimeKey, value);
    }

    private string BestTimeKey => StoreKeys.BestTimePrefix + index.ToString(CultureInfo.InvariantCulture);
}
