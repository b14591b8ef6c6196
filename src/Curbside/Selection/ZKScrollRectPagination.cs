using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Selection;

/// <summary>
/// Turns the level list's scroll view into whole pages: a fling settles on the nearest page, which
/// becomes the list's selected level; at rest the content glides onto its page and snaps there; a
/// jump (<see cref="gotoPage"/>) waits half a second, then glides. Page n sits at the content's
/// anchored height n × (content height / <see cref="totalPages"/>). The level bar folds while the list
/// moves and unfolds when it rests.
/// </summary>
public class ZKScrollRectPagination : Behaviour
{
    /// <summary>Speed (units per second) below which a moving list counts as slowing down.</summary>
    public const float FastSpeed = 50f;

    /// <summary>How close (units) a resting list must be to its page to snap onto it.</summary>
    public const float SnapDistance = 2f;

    /// <summary>Seconds between a jump's request and its start.</summary>
    public const float JumpDelay = 0.5f;

    public int totalPages = 11;

    public ScrollRect? _sr;

    public ZKLevelSelectionManager? _levelSelectionManager;

    /// <summary>The page the list belongs on.</summary>
    public int currentPage;

    /// <summary>The page of a pending jump; −1: none.</summary>
    public int tempPage = -1;

    /// <summary>Units per second a resting list glides toward its page.</summary>
    public float glideSpeed = 300f;

    private GX_LevelSelectionBar? _bar;

    // Pages that hold a level: the catalogue does not change while the list is open, so it is counted once.
    private int _levelPages = -1;

    public ScrollRect? sr
    {
        get
        {
            if (_sr is not { IsAlive: true })
            {
                _sr = GetComponent<ScrollRect>();
            }

            return _sr;
        }
    }

    public ZKLevelSelectionManager? levelSelectionManager
    {
        get
        {
            if (_levelSelectionManager is not { IsAlive: true })
            {
                _levelSelectionManager = FindObjectOfType<ZKLevelSelectionManager>();
            }

            return _levelSelectionManager;
        }
    }

    /// <summary>
    /// The last page that holds a level. A fling past the end of the list, or a jump asked for beyond
    /// it, ends here rather than on an empty page.
    /// </summary>
    public int lastPage
    {
        get
        {
            if (_levelPages < 0)
            {
                var levels = ZKLevelManager.instance;
                _levelPages = levels is { IsAlive: true } ? levels.levelsListForMode(levels.selectedMode).Count : totalPages - 1;
            }

            return Math.Clamp(_levelPages - 1, 0, Math.Max(totalPages - 1, 0));
        }
    }

    /// <summary>Height of one page: the content's height over <see cref="totalPages"/>.</summary>
    public float pageSize => sr?.Content is { } content && totalPages > 0 ? content.Rect.Height / totalPages : 0f;

    /// <summary>The page nearest to the content's anchored height <paramref name="y"/> (half way counts as the next), within the list.</summary>
    public int nearestPage(float y)
    {
        var p = pageSize;
        if (p <= 0)
        {
            return 0;
        }

        var c = (int)MathF.Ceiling(y / p);
        var page = y >= (p * c) - (p * 0.5f) ? c : (int)MathF.Floor(y / p);
        return Math.Clamp(page, 0, lastPage);
    }

    /// <summary>Jumps to a page: the bar folds at once, the list moves half a second later.</summary>
    public void gotoPage(int pageNumber)
    {
        tempPage = Math.Clamp(pageNumber, 0, lastPage);
        SetBar(false);
        Invoke(nameof(updatePage), JumpDelay);
    }

    /// <summary>Completes a jump: the page becomes the list's selection and the list glides there.</summary>
    public void updatePage()
    {
        if (tempPage < 0)
        {
            return;
        }

        if (levelSelectionManager is { } manager)
        {
            manager.selectedLevelItem = tempPage;
        }

        currentPage = tempPage;
        tempPage = -1;
    }

    protected override void Start()
    {
        _bar = FindObjectOfType<GX_LevelSelectionBar>();
        var levels = ZKLevelManager.instance;
        if (levels is not { IsAlive: true })
        {
            return;
        }

        currentPage = Math.Clamp(levels.unlockedLevelForMode(LevelMode.classic), 0, lastPage);
        if (levelSelectionManager is { } manager)
        {
            manager.selectedLevelItem = currentPage;
        }

        if (sr?.Content is { } content)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, pageSize * currentPage);
        }
    }

    protected override void Update()
    {
        var scroll = sr;
        if (scroll?.Content is not { } content || pageSize <= 0)
        {
            return;
        }

        var position = content.AnchoredPosition;
        var y = position.Y;
        if (scroll.IsDragging)
        {
            // Held by the player: the list follows the finger, and the page under it is the one it settles on
            // when let go, even without a fling.
            currentPage = nearestPage(y);
            SetBar(false);
            return;
        }

        var speed = scroll.Velocity.Length();
        if (speed >= FastSpeed)
        {
            currentPage = nearestPage(y);
            return;
        }

        if (speed != 0)
        {
            var page = nearestPage(y);
            if (levelSelectionManager is { } slowing)
            {
                slowing.selectedLevelItem = page;
            }

            currentPage = page;
            scroll.Velocity = Vector2.Zero;
            SetBar(false);
            return;
        }

        var target = pageSize * currentPage;
        if (target - SnapDistance < y && y < target + SnapDistance)
        {
            if (tempPage == -1)
            {
                SetBar(true);
            }

            if (currentPage != totalPages - 2)
            {
                content.AnchoredPosition = new Vector2(position.X, target);
            }

            scroll.Velocity = Vector2.Zero;
            return;
        }

        var step = glideSpeed * Time.DeltaTime;
        content.AnchoredPosition = new Vector2(position.X, MathF.Abs(target - y) <= step ? target : y + (MathF.Sign(target - y) * step));
        SetBar(false);
    }

    private void SetBar(bool expand)
    {
        if (_bar is { IsAlive: true } bar)
        {
            bar.expand = expand;
        }
    }
}
