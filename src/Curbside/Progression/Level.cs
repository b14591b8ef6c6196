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

    // The key is made again only when the designer's number changes: the level list reads best times
    // every frame, and a key built per read would be garbage every frame.
    private string? _bestTimeKey;
    private int _bestTimeKeyIndex;

    private string BestTimeKey
    {
        get
        {
            if (_bestTimeKey is null || _bestTimeKeyIndex != index)
            {
                _bestTimeKeyIndex = index;
                _bestTimeKey = StoreKeys.BestTimePrefix + index.ToString(CultureInfo.InvariantCulture);
            }

            return _bestTimeKey;
        }
    }
}
