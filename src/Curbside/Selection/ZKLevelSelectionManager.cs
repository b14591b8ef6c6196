using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Selection;

/// <summary>
/// The level list's hub: the pictures of the levels, one per level position, and the position of the
/// page the list rests on, which the pagination writes and the item handlers and lock buttons read.
/// </summary>
public class ZKLevelSelectionManager : Behaviour
{
    /// <summary>Canvas units <see cref="rt"/> moves per unlocked level.</summary>
    public const int StripStep = 480;

    /// <summary>The pictures, one per level position.</summary>
    public LevelSelectionItem[] levelSelectionItem = [];

    /// <summary>The level position of the page the list rests on.</summary>
    public int selectedLevelItem;

    /// <summary>A strip placed by the unlocked position before the first frame; may be missing.</summary>
    public RectTransform? rt;

    /// <summary>The picture of a level position; a position past the last picture shows the last one.</summary>
    public Sprite? spriteFor(int position)
    {
        if (levelSelectionItem.Length == 0)
        {
            return null;
        }

        return levelSelectionItem[Math.Clamp(position, 0, levelSelectionItem.Length - 1)]?.displaySprite;
    }

    protected override void Start()
    {
        var levels = ZKLevelManager.instance;
        if (levels is not { IsAlive: true })
        {
            // Started without the menu scene: its catalogue is needed first.
            Engine.Scenes.LoadScene(0);
            return;
        }

        if (rt is not null)
        {
            rt.AnchoredPosition = new Vector2(-StripStep * levels.unlockedLevelForMode(LevelMode.classic), rt.AnchoredPosition.Y);
        }

        levels.updateSelectedLevelIndex();
    }
}
