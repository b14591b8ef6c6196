using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Ui;

/// <summary>
/// One switch row of the assists page: a press flips the setting stored under <see cref="key"/>, and
/// every frame the switch shows the stored state (the knob right on a green track for on, left on a
/// grey one for off, and the word beside it), so a change made elsewhere shows too.
/// </summary>
public class AssistSwitchHandler : Behaviour
{
    /// <summary>The stored key of the switch (one of <see cref="AssistSettings.Switches"/>).</summary>
    public string key = string.Empty;

    public Image? track;

    public RectTransform? knob;

    public Text? state;

    public Color onColor = Color.White;

    public Color offColor = Color.White;

    /// <summary>The knob's centre from the track's centre while on; off is the mirror of it.</summary>
    public float knobTravel = 26f;

    private Button? _wired;

    public bool isOn => AssistSettings.IsOn(Engine.Settings, key);

    /// <summary>The row's click action.</summary>
    public void flip() => AssistSettings.Set(Engine.Settings, key, !isOn);

    protected override void OnEnable()
    {
        _wired = GetComponent<Button>();
        _wired?.OnClick.AddListener(flip);
        Show();
    }

    protected override void OnDisable()
    {
        _wired?.OnClick.RemoveListener(flip);
        _wired = null;
    }

    protected override void Update() => Show();

    private void Show()
    {
        var on = isOn;
        if (track is not null)
        {
            track.Color = on ? onColor : offColor;
        }

        if (knob is not null)
        {
            var x = on ? knobTravel : -knobTravel;
            if (knob.AnchoredPosition.X != x)
            {
                knob.AnchoredPosition = new System.Numerics.Vector2(x, 0);
            }
        }

        if (state is not null)
        {
            var word = on ? "On" : "Off";
            if (state.Value != word)
            {
                state.Value = word;
            }
        }
    }
}
