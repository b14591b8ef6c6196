namespace Curbside.Selection;

/// <summary>The role of one <see cref="ZKShowcaseItemHandler"/> in the showroom.</summary>
public enum ZKShowcaseItemType
{
    /// <summary>Spawns and shows a vehicle model.</summary>
    Display = 0,

    /// <summary>Shows a vehicle's price in the text of its own object.</summary>
    PriceText = 1,

    /// <summary>Shows or hides its own object by whether a vehicle is locked.</summary>
    UnlockedStatus = 2,

    NextButton = 3,

    PrevButton = 4,

    /// <summary>Buys the vehicle with coins.</summary>
    BuyButton = 5,

    /// <summary>Selects the vehicle and, if told, loads a scene.</summary>
    SelectItemButton = 6,
}
