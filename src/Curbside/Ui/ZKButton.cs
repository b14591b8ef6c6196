using Curbside.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Ui;

/// <summary>
/// The menus' one generic button: loads a scene, opens a popup, opens the rating or more-apps page, or
/// quits, after the click sound. A scene load or a popup is followed by an interstitial advert.
/// <para>The back key (Esc) presses the button only when scene data marks it as its screen's
/// <see cref="isBackButton"/>: pressing every enabled button at once would load a scene, open a popup,
/// open two web pages and quit in one go.</para>
/// </summary>
public class ZKButton : Behaviour
{
    public ZKButtonType type = ZKButtonType.Scene;

    public int sceneIndex;

    public int popupIndex;

    /// <summary>The one button of its screen that the back key presses.</summary>
    public bool isBackButton;

    private Button? _wired;

    /// <summary>Carries out the button's action; the click and the back key call it.</summary>
    public void performAction()
    {
        var audio = ZKAudioManager.instance;
        if (audio is { IsAlive: true })
        {
            audio.playButtonSFX();
        }

        var canvas = ZKGlobalCanvasManager.instance;
        switch (type)
        {
            case ZKButtonType.Scene:
                if (canvas is { IsAlive: true })
                {
                    canvas.hideAllPopups();
                    canvas.loadScene(sceneIndex, true);
                }

                GameRuntime.Ads.ShowInterstitial();
                break;
            case ZKButtonType.Popup:
                if (canvas is { IsAlive: true })
                {
                    canvas.showPopup(popupIndex);
                }

                GameRuntime.Ads.ShowInterstitial();
                break;
            case ZKButtonType.RateUs:
                Engine.Application.OpenUrl(GameRuntime.Store.GetString(StoreKeys.RateUsUrl, StoreKeys.DefaultRateUsUrl));
                break;
            case ZKButtonType.MoreApps:
                Engine.Application.OpenUrl(GameRuntime.Store.GetString(StoreKeys.MoreAppsUrl, StoreKeys.DefaultMoreAppsUrl));
                break;
            case ZKButtonType.Exit:
                Engine.Application.Quit();
                break;
        }
    }

    protected override void OnEnable()
    {
        _wired = GetComponent<Button>();
        _wired?.OnClick.AddListener(performAction);
    }

    // Only this component's own action goes: listeners set in scene data and other components' stay.
    protected override void OnDisable()
    {
        _wired?.OnClick.RemoveListener(performAction);
        _wired = null;
    }

    protected override void Update()
    {
        if (isBackButton && Input.GetKeyDown(Key.Escape))
        {
            performAction();
        }
    }
}
