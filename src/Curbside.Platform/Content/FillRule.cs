namespace Curbside.Platform.Content;

/// <summary>How a polygon decides what is inside where its outline crosses itself.</summary>
public enum FillRule
{
    /// <summary>Inside where the outline winds round the point any number of times but zero.</summary>
    NonZero,

    /// <summary>Inside where a ray from the point crosses the outline an odd number of times.</summary>
    EvenOdd,
}
