using Curbside.Hosting;

namespace Curbside.Progression;

/// <summary>One vehicle of the vehicle catalogue: a unique name and a price in coins (0: free).</summary>
[Serializable]
public class InGameItem
{
    public string itemName = string.Empty;

    public int itemPrice;

    /// <summary>True once bought (stored non-zero) or when the vehicle is free.</summary>
    public bool purchased
    {
        get => itemPrice == 0 || GameRuntime.Store.GetInt(StoreKeys.VehiclePurchasedPrefix + itemName, 0) != 0;
        set => GameRuntime.Store.SetInt(StoreKeys.VehiclePurchasedPrefix + itemName, value ? 1 : 0);
    }
}
