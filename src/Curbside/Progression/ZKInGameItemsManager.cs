using Curbside.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Ui;

namespace Curbside.Progression;

/// <summary>The vehicle catalogue: the vehicles in showroom order, buying them with coins, and the selection.</summary>
public class ZKInGameItemsManager : Behaviour
{
    public static ZKInGameItemsManager? instance;

    public InGameItem[] items = Array.Empty<InGameItem>();

    /// <summary>The selected vehicle's position, straight from the store; written unchecked.</summary>
    public int selectedItem
    {
        get => GameRuntime.Store.GetInt(StoreKeys.SelectedVehicle, 0);
        set => GameRuntime.Store.SetInt(StoreKeys.SelectedVehicle, value);
    }

    /// <summary>Buys the vehicle at <paramref name="index"/> if it is locked and the coins suffice; true when it is unlocked afterwards.</summary>
    public bool unlockItemAtIndex(int index)
    {
        var item = items[index];
        if (item.purchased)
        {
            return true;
        }

        if (UserStatsManger.coins >= item.itemPrice)
        {
            // The coins go first, then the mark: a crash in between costs coins, never gives a free car.
            UserStatsManger.coins -= item.itemPrice;
            item.purchased = true;
            return true;
        }

        return false;
    }

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive)
        {
            instance = this;
        }
    }

    protected override void Start() => ZKAudioManager.instance?.playBGM(0);
}
