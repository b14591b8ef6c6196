using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// The base of controls the pointer works (buttons, toggles, sliders): interactable or not, and a
/// state (normal, highlighted under the pointer, pressed, disabled) shown by a colour tint of its
/// target graphic or by swapping the target image's sprite. The target graphic is the graphic on the
/// same object unless scene data names another.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private SelectionState _shown = (SelectionState)(-1);

    /// <summary>False: the control ignores the pointer and shows its disabled state.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                if (!value)
                {
                    IsPointerDown = false;
                }

                UpdateVisuals(false);
            }
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic the transition acts on: scene data's choice, else the graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsAlive: true } ? _targetGraphic : _targetGraphic = IsAttached ? GetComponent<Graphic>() : null;
        set => _targetGraphic = value;
    }

    /// <summary>The target graphic if it is an image (what a sprite swap changes).</summary>
    public Image? Image => TargetGraphic as Image;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable, enabled and active.</summary>
    public bool IsInteractable() => _interactable && IsAttached && IsActiveAndEnabled;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        UpdateVisuals(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        UpdateVisuals(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        IsPointerDown = true;
        UpdateVisuals(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        IsPointerDown = false;
        UpdateVisuals(false);
    }

    protected override void OnEnable() => UpdateVisuals(true);

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        _shown = (SelectionState)(-1);
        if (Transition == Transition.ColorTint)
        {
            TargetGraphic?.CrossFadeColor(Rendering.Color.White, 0);
        }
        else if (Transition == Transition.SpriteSwap && Image is { } image)
        {
            image.OverrideSprite = null;
        }
    }

    /// <summary>Shows the current state (at once, or fading as the colours say).</summary>
    protected void UpdateVisuals(bool instant)
    {
        if (!IsAttached)
        {
            return;
        }

        var state = CurrentState;
        if (state == _shown && !instant)
        {
            return;
        }

        _shown = state;
        switch (Transition)
        {
            case Transition.ColorTint when TargetGraphic is { } g:
                var c = Colors;
                var tint = state switch
                {
                    SelectionState.Highlighted => c.Highlighted,
                    SelectionState.Pressed => c.Pressed,
                    SelectionState.Disabled => c.Disabled,
                    _ => c.Normal,
                };
                g.CrossFadeColor(tint * c.ColorMultiplier, instant ? 0 : c.FadeDuration);
                break;
            case Transition.SpriteSwap when Image is { } image:
                var s = SpriteState;
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => s.Highlighted,
                    SelectionState.Pressed => s.Pressed,
                    SelectionState.Disabled => s.Disabled,
                    _ => null,
                };
                break;
        }
    }
}
