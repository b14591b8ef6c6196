using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// The global canvas of the whole run: the popup list (popups shown and hidden by number, the last
/// shown drawn on top), the popup parent they all live under, and the loading screen whose bar follows
/// a scene loaded in the background; the house adverts live here too (<c>ZKGlobalCanvasManager.Adverts.cs</c>).
/// </summary>
public partial class ZKGlobalCanvasManager : Behaviour
{
    public static ZKGlobalCanvasManager? instance;

    /// <summary>The popup list; a popup's number is its position.</summary>
    public PopPanels[] popupPanels = Array.Empty<PopPanels>();

    public RectTransform? loadingPanel;

    public Image? loadingBar;

    /// <summary>The background load started by the last <see cref="loadScene"/>.</summary>
    public AsyncOperation? loadingOperation;

    /// <summary>The common parent of the popup panels: the parent of entry 0's panel.</summary>
    public RectTransform? popupParent
    {
        get
        {
            if (popupPanels.Length == 0)
            {
                return null;
            }

            return popupPanels[0].panel?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        }
    }

    public void showPopup(int index)
    {
        if (popupPanels.Length == 0)
        {
            return;
        }

        index = Math.Clamp(index, 0, popupPanels.Length - 1);
        popupParent?.SceneObject.SetActive(true);
        var panel = popupPanels[index]?.panel;
        if (panel is null)
        {
            return;
        }

        panel.Transform.SetAsLastSibling();
        if (panel.SceneObject.GetComponent<ZKPopupPanel>() is { } popup)
        {
            popup.show();
        }
        else
        {
            panel.SceneObject.SetActive(true);
        }
    }

    public void hidePopup(int index)
    {
        if (popupPanels.Length == 0)
        {
            return;
        }

        index = Math.Clamp(index, 0, popupPanels.Length - 1);
        popupPanels[index]?.panel?.SceneObject.SetActive(false);
    }

    public void hidePopupParent() => popupParent?.SceneObject.SetActive(false);

    public void hideAllPopups()
    {
        for (var i = 0; i < popupPanels.Length; i++)
        {
            hidePopup(i);
        }

        hidePopupParent();
    }

    public void hideAllPanels()
    {
        foreach (var entry in popupPanels)
        {
            var panel = entry?.panel;
            if (panel is null)
            {
                continue;
            }

            if (panel.SceneObject.GetComponent<ZKPopupPanel>() is { } popup)
            {
                popup.hide();
            }
            else
            {
                panel.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Loads scene <paramref name="index"/> in the background behind the loading screen.</summary>
    public void loadScene(int index, bool showLoadingBar)
    {
        if (showLoadingBar)
        {
            loadingPanel?.SceneObject.SetActive(true);
        }

        loadingOperation = Engine.Scenes.LoadSceneAsync(index);
        if (showLoadingBar)
        {
            InvokeRepeating(nameof(updateLoadingBar), 0f, 0.1f);
        }
    }

    public void updateLoadingBar()
    {
        if (loadingOperation is null)
        {
            Log.Info("Loading Operation is not currently active");
            CancelInvoke(nameof(updateLoadingBar));
            return;
        }

        if (loadingBar is not null)
        {
            loadingBar.FillAmount = loadingOperation.Progress;
        }

        if (loadingOperation.Progress >= 1f)
        {
            CancelInvoke(nameof(updateLoadingBar));
            loadingPanel?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Resumes a paused level; in the menus, where there is no gameplay manager, nothing happens.</summary>
    public void resumeButtonPressed() => FindObjectOfType<Play.ZKGameplayManager>()?.unpause();

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive)
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        popupParent?.SceneObject.SetActive(false);
        loadingPanel?.SceneObject.SetActive(false);
        adPanel?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => loadingPanel?.SceneObject.SetActive(false);

    /// <summary>One popup entry: a panel in two platform variants; the Android one wins when both exist.</summary>
    [Serializable]
    public class PopPanels
    {
        public RectTransform? androidPanel;

        public RectTransform? iosPanel;

        public RectTransform? panel => androidPanel is { IsAlive: true } ? androidPanel : iosPanel is { IsAlive: true } ? iosPanel : null;
    }
}
