using Curbside.Ads;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// Our own adverts for our other games: the full-screen house advert panel, and the pool the menus'
/// advert icons draw from so that no two icons show the same game at once.
/// </summary>
public partial class ZKGlobalCanvasManager
{
    public RectTransform? adPanel;

    /// <summary>The button showing the house advert's picture.</summary>
    public Button? adImage;

    public Button? closeButton;

    public DummyAdUnit[] dummyUnits = Array.Empty<DummyAdUnit>();

    /// <summary>The pool of icon adverts.</summary>
    public ZKAdvertProperties[] advertIcons = Array.Empty<ZKAdvertProperties>();

    /// <summary>The pool places an enabled icon holds.</summary>
    public List<int> advertCache = [];

    private readonly Random _random = new();

    /// <summary>
    /// Hands out a pool entry no icon holds and lets <paramref name="index"/> (-1 for none) go. The caller's
    /// own entry is still held during the draw, so an icon never gets the one it shows. With nothing free
    /// (every entry held, or an empty pool) it returns null and lets nothing go: the caller keeps its entry.
    /// </summary>
    private readonly List<int> _freeAdvertPlaces = new();

    public ZKAdvertProperties? UniqueAdvertIcon(int index)
    {
        // A draw among the free places, rather than drawing again while the place is held, which would
        // never end once every place is held. The list is kept: the icons ask every few seconds on the menus.
        var free = _freeAdvertPlaces;
        free.Clear();
        for (var i = 0; i < advertIcons.Length; i++)
        {
            if (!advertCache.Contains(i) && advertIcons[i] is not null)
            {
                free.Add(i);
            }
        }

        if (free.Count == 0)
        {
            return null;
        }

        var b = free[_random.Next(free.Count)];
        advertIcons[b].index = b;
        advertCache.Add(b);
        advertCache.Remove(index);
        return advertIcons[b];
    }

    public void advertIconRemoved(int index) => advertCache.Remove(index);

    /// <summary>Shows the full-screen panel with a unit picked at random; scene data binds it to a control.</summary>
    public void showDummyAd()
    {
        if (dummyUnits.Length == 0)
        {
            Log.Info("No Dummy Ad Units created. aborting.");
            return;
        }

        if (adPanel is { SceneObject.ActiveInHierarchy: true })
        {
            Log.Info(" ZKD Already showing Dummy Ad");
            return;
        }

        var picture = adImage?.SceneObject.GetComponent<Image>();
        if (picture is null)
        {
            Log.Info(" ZKD Missing Image component on the adImage object. Aborting.");
            return;
        }

        var cross = closeButton?.SceneObject.GetComponent<Image>();
        if (cross is null)
        {
            Log.Info(" ZKD Missing Image component on the closeButton object. Aborting.");
            return;
        }

        var unit = dummyUnits[_random.Next(dummyUnits.Length)];
        picture.Sprite = unit.adImage;
        cross.Sprite = unit.closeButtonImage;
        // The close button's old action goes first, so a panel shown many times still closes with one call.
        closeButton!.OnClick.RemoveAllListeners();
        closeButton.OnClick.AddListener(hideDummyAd);
        adImage!.OnClick.AddListener(() =>
        {
            hideDummyAd();
            openURL(unit.clickThroughURL);
        });
        adPanel?.SceneObject.SetActive(true);
    }

    public void hideDummyAd()
    {
        adPanel?.SceneObject.SetActive(false);
        adImage?.OnClick.RemoveAllListeners();
    }

    /// <summary>Opens <paramref name="ctu"/> through the platform's opener (web addresses only) and hides the panel.</summary>
    public void openURL(string ctu)
    {
        Engine.Application.OpenUrl(ctu);
        hideDummyAd();
    }
}
