namespace Curbside.Selection;

/// <summary>When a <see cref="ZKLevelSelectionItemHandler"/> refreshes.</summary>
public enum ZKActionType
{
    /// <summary>Before its first frame.</summary>
    once = 0,

    /// <summary>Every 0.01 s.</summary>
    continuous = 1,

    /// <summary>On each click of its own button.</summary>
    button = 2,
}
