using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// One chip of a row of choices stored under one key (the interface size, the bay palette): a press
/// stores <see cref="value"/> and runs <see cref="applied"/> so the change shows at once, and the chip
/// is tinted <see cref="selectedColor"/> while its value is the one <see cref="read"/> gives, as the
/// quality chips mark the stored level.
/// </summary>
public class StoredChoiceHandler : Behaviour
{
    public string key = string.Empty;

    public int value;

    /// <summary>The stored choice as the game reads it (defaults and out-of-range values settled); the raw stored int when not set.</summary>
    public Func<int>? read;

    /// <summary>Runs after a press has stored the value.</summary>
    public Action? applied;

    public Color selectedColor = Color.White;

    private Button? _wired;

    private Image? _image;

    /// <summary>The chip's click action.</summary>
    public void choose()
    {
        Engine.Settings.SetInt(key, value);
        applied?.Invoke();
    }

    protected override void OnEnable()
    {
        _wired = GetComponent<Button>();
        _wired?.OnClick.AddListener(choose);
        _image = GetComponent<Image>();
    }

    protected override void OnDisable()
    {
        _wired?.OnClick.RemoveListener(choose);
        _wired = null;
    }

    protected override void Update()
    {
        if (_image is not null)
        {
            var stored = read?.Invoke() ?? Engine.Settings.GetInt(key);
            _image.Color = stored == value ? selectedColor : Color.White;
        }
    }
}
