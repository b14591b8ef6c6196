using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Selection;

/// <summary>
/// A text of the showroom that belongs to the vehicle on display (its name, one of its figures): one
/// prepared text per vehicle, shown when the display changes. Nothing is made while the display stays.
/// </summary>
public class ShowcaseLabel : Behaviour
{
    /// <summary>The text for each vehicle, in showroom order; an index past the list shows nothing.</summary>
    public string[] texts = [];

    public ZKItemShowcaseManager? showcaseManager;

    public Text? text;

    private int _shown = int.MinValue;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        if (showcaseManager is not { IsAlive: true })
        {
            showcaseManager = FindObjectOfType<ZKItemShowcaseManager>();
        }
    }

    protected override void Update()
    {
        if (text is null || showcaseManager is not { IsAlive: true } manager || manager.displayIndex == _shown)
        {
            return;
        }

        _shown = manager.displayIndex;
        text.Value = (uint)_shown < (uint)texts.Length ? texts[_shown] : string.Empty;
    }
}
