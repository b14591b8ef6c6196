namespace Curbside.Platform.Ui;

/// <summary>
/// A control that runs <see cref="OnClick"/> when clicked (pressed and released on it with the left
/// button or a touch, without dragging) while interactable. Listeners bound in scene data
/// (<see cref="UiEvent.AddPersistentListener"/>) stay; those added at run time can be removed one by
/// one or all together.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Runs the click as if the pointer had clicked (if interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }
}
