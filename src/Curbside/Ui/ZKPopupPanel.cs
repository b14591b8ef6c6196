using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>A popup panel with a close button and an opening sound.</summary>
public class ZKPopupPanel : Behaviour
{
    /// <summary>Closes the popup; when not set, the panel's direct child named "CloseButton" is used.</summary>
    public Button? closeButton;

    /// <summary>The sound effect played on opening; negative plays nothing.</summary>
    public int audioClipIndex = -1;

    public void show()
    {
        if (audioClipIndex >= 0)
        {
            ZKAudioManager.instance?.playSFX(audioClipIndex);
        }

        SceneObject.SetActive(true);
    }

    public void hide()
    {
        SceneObject.SetActive(false);
        ZKGlobalCanvasManager.instance?.hidePopupParent();
    }

    protected override void Start()
    {
        closeButton ??= SceneObject.FindChild("CloseButton")?.GetComponent<Button>();
        closeButton?.OnClick.AddListener(hide);
    }
}
