namespace Curbside.Selection;

/// <summary>What a <see cref="ZKLevelSelectionItemHandler"/> shows or does.</summary>
public enum ZKLevelSelectionItemType
{
    display = 0,
    Locked = 1,
    totalTimeText = 2,
    bestTimeText = 3,
    gotoNextScene = 4,
}
