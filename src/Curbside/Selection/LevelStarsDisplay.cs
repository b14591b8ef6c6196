using System.Globalization;
using Curbside.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Selection;

/// <summary>
/// The best stars a level's parking has earned (<see cref="StoreKeys.BestStarsPrefix"/> and the level's
/// number), on its card of the level list: that many stars lit, the rest dim; the row is hidden until
/// the level has been won.
/// </summary>
public sealed class LevelStarsDisplay : Behaviour
{
    /// <summary>The level's position in the list.</summary>
    public int levelIndex;

    public Image[] stars = [];

    /// <summary>The dark pill behind the stars, shown with them.</summary>
    public SceneObject? backing;

    public Color lit = Color.FromHex("#ffc533");

    public Color dim = new(0.32f, 0.36f, 0.46f, 0.9f);

    /// <summary>What is shown, read from the store when the card is shown.</summary>
    public int shownStars;

    protected override void OnEnable()
    {
        shownStars = GameRuntime.IsAttached
            ? Math.Clamp(GameRuntime.Store.GetInt(StoreKeys.BestStarsPrefix + (levelIndex + 1).ToString(CultureInfo.InvariantCulture), 0), 0, stars.Length)
            : 0;
        backing?.SetActive(shownStars > 0);
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star)
            {
                star.SceneObject.SetActive(shownStars > 0);
                star.Color = i < shownStars ? lit : dim;
            }
        }
    }
}
