using Curbside.Hosting;

namespace Curbside.Progression;

/// <summary>One vehicle of the vehicle catalogue: a unique name and a price in coins (0: free).</summary>
[Serializable]
public class InGameItem
{
    public string itemName = string.Empty;

    public int itemPrice;

    // The store key, made once per name: the showroom reads the lock state every refresh.
    private string? _key;
    private string? _keyName;

    /// <summary>True once bought (stored non-zero) or when the vehicle is free.</summary>
    public bool purchased
    {
        get => itemPrice == 0 || GameRuntime.Store.GetInt(Key, 0) != 0;
        set => GameRuntime.Store.SetInt(Key, value ? 1 : 0);
    }

    private string Key
    {
        get
        {
            if (_key is null || !ReferenceEquals(_keyName, itemName))
            {
                _keyName = itemName;
                _key = StoreKeys.VehiclePurchasedPrefix + itemName;
            }

            return _key;
        }
    }
}
