using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Selection;

/// <summary>
/// The level list for a mouse and a keyboard: a wheel notch over the list, or the Up and Down keys,
/// turn it one page, and it glides there as after a fling. The list's own scroll view leaves the wheel
/// alone (its sensitivity is 0), so a notch never nudges the list off its page to glide back.
/// </summary>
public class LevelListInput : Behaviour
{
    public ZKScrollRectPagination? pagination;

    /// <summary>Turns the list by <paramref name="pages"/> (negative: back toward the first level).</summary>
    public void turn(int pages)
    {
        if (pagination is not { IsAlive: true } list || list.tempPage != -1 || list.sr is { IsDragging: true })
        {
            return;
        }

        var page = Math.Clamp(list.currentPage + pages, 0, list.lastPage);
        if (page == list.currentPage)
        {
            return;
        }

        list.currentPage = page;
        if (list.levelSelectionManager is { } manager)
        {
            manager.selectedLevelItem = page;
        }
    }

    protected override void Update()
    {
        if (pagination?.sr is not { } scroll)
        {
            return;
        }

        var wheel = Input.ScrollDelta.Y;
        if (wheel != 0 && scroll.GetComponent<RectTransform>() is { } view && view.ContainsScreenPoint(Input.MousePosition))
        {
            // The wheel turned away from the player shows what lies above: the previous level.
            turn(wheel > 0 ? -1 : 1);
        }

        if (Input.GetKeyDown(Key.Up))
        {
            turn(-1);
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            turn(1);
        }
    }
}
