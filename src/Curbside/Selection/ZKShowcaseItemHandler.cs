using System.Globalization;
using Curbside.Content;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Ui;

namespace Curbside.Selection;

/// <summary>
/// One working part of the showroom, by its <see cref="type"/>: a stand that shows a vehicle model, a
/// price text, a lock badge, or the next, previous, buy and select buttons. The three display roles
/// refresh every 0.01 seconds, so they follow the vehicle on display and a purchase by themselves; the
/// four button roles act on a click.
/// <para>Only an owned vehicle can be selected: a locked one would otherwise be driven without being
/// bought. Every index is checked against the list it reads, so a stand, text or button pointing past
/// the catalogue does nothing rather than fail.</para>
/// </summary>
public class ZKShowcaseItemHandler : Behaviour
{
    /// <summary>The layer a stand's model is moved to.</summary>
    public const string ModelLayerName = "Player";

    public ZKShowcaseItemType type;

    /// <summary>The vehicle this handler stands for; -1: the one on display.</summary>
    public int itemIndex;

    /// <summary>Display only: show the model only while this handler's vehicle is the one on display.</summary>
    public bool displayOnlyIfSelected;

    /// <summary>Locked status only: true shows the object while the vehicle is locked, false while it is owned.</summary>
    public bool showIfLocked = true;

    /// <summary>Next and previous only: stepping past either end wraps to the other.</summary>
    public bool wrapAround;

    /// <summary>Buy only: the popup shown when the coins do not suffice.</summary>
    public int notEnoughCoinsPopupIndex;

    /// <summary>Select only: the scene loaded after selecting; negative for none.</summary>
    public int gotoSceneIndex = -1;

    public ZKItemShowcaseManager? showcaseManager;

    public ZKInGameItemsManager? ingameItemManager;

    /// <summary>The model this handler has spawned, if any.</summary>
    public SceneObject? displayCache;

    private Action? _click;
    private Text? _text;
    private int _shownPrice = -1;
    private bool _reportedMissingModel;

    /// <summary>The vehicle this handler works on now: its own, or the one on display (-1 without a showroom).</summary>
    public int workingIndex => itemIndex != -1 ? itemIndex : showcaseManager is { IsAlive: true } manager ? manager.displayIndex : -1;

    /// <summary>Carries out the role once: the display roles' refresh, the button roles' click.</summary>
    public void updateItem()
    {
        switch (type)
        {
            case ZKShowcaseItemType.Display:
                UpdateDisplay();
                break;
            case ZKShowcaseItemType.PriceText:
                UpdatePrice();
                break;
            case ZKShowcaseItemType.UnlockedStatus:
                if (ItemAt(ingameItemManager, workingIndex) is { } item)
                {
                    SceneObject.SetActive(showIfLocked != item.purchased);
                }

                break;
            case ZKShowcaseItemType.NextButton:
                Step(+1);
                break;
            case ZKShowcaseItemType.PrevButton:
                Step(-1);
                break;
            case ZKShowcaseItemType.BuyButton:
                Buy();
                break;
            case ZKShowcaseItemType.SelectItemButton:
                Select();
                break;
        }
    }

    /// <summary>Moves the leaf objects below <paramref name="obj"/> to the "Player" layer; objects with children, and <paramref name="obj"/> itself, keep theirs.</summary>
    public void changeObjectsLayer(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // The layer is named once at start-up, with the game's other layers; a run without it leaves
        // the model's layers as they are.
        var layer = Engine.Layers.NameToLayer(ModelLayerName);
        if (layer >= 0)
        {
            MoveLeaves(obj.Transform, layer);
        }
    }

    protected override void Start()
    {
        if (showcaseManager is not { IsAlive: true })
        {
            showcaseManager = FindObjectOfType<ZKItemShowcaseManager>();
        }

        if (ingameItemManager is not { IsAlive: true })
        {
            ingameItemManager = FindObjectOfType<ZKInGameItemsManager>();
        }

        switch (type)
        {
            case ZKShowcaseItemType.NextButton or ZKShowcaseItemType.PrevButton or ZKShowcaseItemType.BuyButton or ZKShowcaseItemType.SelectItemButton:
                if (GetComponent<Button>() is { } button)
                {
                    _click ??= Click;
                    button.OnClick.AddListener(_click);
                }

                break;
            default:
                // Refreshed by the clock, so the stand, price and badge follow the display and a purchase.
                updateItem();
                InvokeRepeating(nameof(updateItem), 0.01f, 0.01f);
                break;
        }
    }

    private static InGameItem? ItemAt(ZKInGameItemsManager? catalogue, int index) =>
        catalogue is { IsAlive: true } && (uint)index < (uint)catalogue.items.Length ? catalogue.items[index] : null;

    private static ZKInGameItemsManager? Shared => ZKInGameItemsManager.instance is { IsAlive: true } shared ? shared : null;

    private static void MoveLeaves(Transform parent, int layer)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.ChildCount > 0)
            {
                MoveLeaves(child, layer);
            }
            else
            {
                child.SceneObject.Layer = layer;
            }
        }
    }

    private void Click()
    {
        if (ZKAudioManager.instance is { IsAlive: true } audio)
        {
            audio.playButtonSFX();
        }

        updateItem();
    }

    private void UpdateDisplay()
    {
        var held = displayCache is { IsAlive: true };
        if (displayOnlyIfSelected)
        {
            var shown = showcaseManager is { IsAlive: true } manager && manager.displayIndex == itemIndex;
            if (shown && !held)
            {
                if (Spawn() is { } model)
                {
                    changeObjectsLayer(model);
                }
            }
            else if (!shown && held)
            {
                Destroy(displayCache);
                displayCache = null;
            }
        }
        else if (!held)
        {
            Spawn();
        }
    }

    private SceneObject? Spawn()
    {
        var items = showcaseManager is { IsAlive: true } manager ? manager.showcaseItems : [];
        if ((uint)itemIndex >= (uint)items.Length || items[itemIndex]?.showcaseModel is not { } model)
        {
            if (!_reportedMissingModel)
            {
                _reportedMissingModel = true;
                Log.Info("Showcase stand has no vehicle model to show");
            }

            return null;
        }

        displayCache = Instantiate(model, Transform.Position, Transform.Rotation, Transform);
        return displayCache;
    }

    private void UpdatePrice()
    {
        if (ItemAt(ingameItemManager, workingIndex) is not { } item)
        {
            return;
        }

        _text ??= GetComponent<Text>();
        // The text is made again only when the price shown changes, not at every refresh.
        if (_text is not null && item.itemPrice != _shownPrice)
        {
            _shownPrice = item.itemPrice;
            _text.Value = item.itemPrice.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Step(int by)
    {
        if (showcaseManager is not { IsAlive: true } manager || manager.showcaseItems.Length == 0)
        {
            return;
        }

        var last = manager.showcaseItems.Length - 1;
        var next = manager.displayIndex + by;
        manager.displayIndex = wrapAround
            ? next > last ? 0 : next < 0 ? last : next
            : Math.Clamp(next, 0, last);
    }

    private void Buy()
    {
        var shared = Shared;
        var index = workingIndex;
        if (ItemAt(shared, index) is not { } item)
        {
            return;
        }

        var wasOwned = item.purchased;
        if (shared!.unlockItemAtIndex(index))
        {
            if (!wasOwned && ZKAudioManager.instance is { IsAlive: true } audio)
            {
                audio.playSFX(GameSounds.CoinsEffect);
            }

            return;
        }

        if (ZKGlobalCanvasManager.instance is { IsAlive: true } canvas)
        {
            canvas.showPopup(notEnoughCoinsPopupIndex);
        }
        else
        {
            Log.Info("Not enough coins for this vehicle");
        }
    }

    private void Select()
    {
        var shared = Shared;
        var index = workingIndex;
        if (ItemAt(shared, index) is not { } item)
        {
            return;
        }

        // A locked vehicle is not handed to the game: it has to be bought first.
        if (!item.purchased)
        {
            Log.Info("Vehicle is locked: buy it before selecting it");
            return;
        }

        shared!.selectedItem = index;
        if (gotoSceneIndex < 0)
        {
            return;
        }

        if (!Engine.Scenes.IsRegistered(gotoSceneIndex))
        {
            Log.Info("The screen after the showroom is not available");
            return;
        }

        if (ZKGlobalCanvasManager.instance is { IsAlive: true } canvas)
        {
            canvas.loadScene(gotoSceneIndex, true);
        }
        else
        {
            Engine.Scenes.LoadScene(gotoSceneIndex);
        }
    }
}
