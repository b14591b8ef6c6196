using System.Globalization;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Ui;

/// <summary>A text element that always shows the player's coin balance.</summary>
public class UserStatsItemHandler : Behaviour
{
    public Text? txtRef;

    // The balance rarely changes: the text is made again only when it does, not every frame.
    private float _shown = float.NaN;

    protected override void Start() => txtRef = GetComponent<Text>();

    protected override void Update()
    {
        var coins = UserStatsManger.coins;
        if (txtRef is null || coins.Equals(_shown))
        {
            return;
        }

        _shown = coins;
        txtRef.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
