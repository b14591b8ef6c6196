namespace Curbside.Platform.Ui;

/// <summary>
/// A text element with inline pictures and named links that reports clicks on its links:
/// <see cref="OnLinkClick"/> runs with the link's name (the value of its <c>&lt;link=…&gt;</c> tag) when
/// a click lands on the link's words. Clicks elsewhere on the text do nothing. Rich text is always on.
/// </summary>
public sealed class RichText : Text, IPointerClickHandler
{
    public RichText() => SupportRichText = true;

    public UiEvent<string> OnLinkClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && LinkAt(eventData.Position) is { } name)
        {
            OnLinkClick.Invoke(name);
        }
    }
}
