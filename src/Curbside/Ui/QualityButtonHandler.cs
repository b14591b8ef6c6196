using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Ui;

/// <summary>
/// One button of the graphics quality row: a press stores its level and applies it to the engine at
/// once, and the button is tinted <see cref="selectedColor"/> while its level is the stored one, so the
/// row always marks the stored choice (white otherwise).
/// </summary>
public class QualityButtonHandler : Behaviour
{
    /// <summary>The graphics quality level this button chooses.</summary>
    public int level;

    /// <summary>The tint of the button's image while <see cref="level"/> is the stored level.</summary>
    public Color selectedColor = new(1f, 0.77f, 0.2f);

    private Button? _wired;

    private Image? _image;

    /// <summary>The button's click action.</summary>
    public void setQualityLevel()
    {
        // Applied at once rather than at the next start of a scene: the player sees the change while the
        // settings are still open. What only a new window can change (multisampling) waits for a restart.
        UserStatsManger.setQualityLevel(level);
    }

    protected override void OnEnable()
    {
        _wired = GetComponent<Button>();
        _wired?.OnClick.AddListener(setQualityLevel);
        _image = GetComponent<Image>();
    }

    protected override void OnDisable()
    {
        _wired?.OnClick.RemoveListener(setQualityLevel);
        _wired = null;
    }

    protected override void Update()
    {
        if (_image is not null)
        {
            _image.Color = UserStatsManger.qualityLevel == level ? selectedColor : Color.White;
        }
    }
}
