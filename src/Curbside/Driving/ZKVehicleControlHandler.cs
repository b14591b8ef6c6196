using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Driving;

/// <summary>
/// A settings button that picks one steering source. A press stores the choice and, in the game scene,
/// swaps the steering control on the driving screen at once; in the menus only the stored choice
/// changes. While its type is the stored one the button is tinted <see cref="selectedColor"/>, so a
/// row of these always marks the player's choice (white otherwise).
/// </summary>
public class ZKVehicleControlHandler : Behaviour
{
    /// <summary>The control type this button selects.</summary>
    public ControlType type;

    /// <summary>The tint of the button's image while <see cref="type"/> is the stored control type.</summary>
    public Color selectedColor = new(1f, 0.77f, 0.2f);

    private Image? _image;

    /// <summary>The button's click action.</summary>
    public void selectControlType()
    {
        // Setting the type refreshes the live driving component already; the scene's own copy is asked
        // again in case it has not reached its first frame (and so is not the class-wide one) yet.
        TQVehicleControl.controlType = type;
        FindObjectOfType<TQVehicleControl>()?.updateControls();
    }

    protected override void Start()
    {
        // Wired once, before the first frame: the popup that holds the button opens and closes many times.
        GetComponent<Button>()?.OnClick.AddListener(selectControlType);
        _image = GetComponent<Image>();
        Mark();
    }

    protected override void Update() => Mark();

    private void Mark()
    {
        if (_image is not null)
        {
            _image.Color = TQVehicleControl.controlType == type ? selectedColor : Color.White;
        }
    }
}
