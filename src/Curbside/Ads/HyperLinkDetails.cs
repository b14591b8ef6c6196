namespace Curbside.Ads;

/// <summary>A named link of a rich text and the web address it opens.</summary>
public sealed class HyperLinkDetails
{
    public string hyperlinkName = string.Empty;

    public string hyperlinkURL = string.Empty;
}
