using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>Connects the slider on its object to the music or the sound-effect volume.</summary>
public class ZKAudioSliderHandler : Behaviour
{
    /// <summary>Which volume the slider controls.</summary>
    public ZKAudioClipType type = ZKAudioClipType.background;

    /// <summary>The stored volume this slider controls.</summary>
    public float value
    {
        get => type != ZKAudioClipType.background ? ZKAudioManager.sfxVolume : ZKAudioManager.bgmVolume;
        set
        {
            if (type != ZKAudioClipType.background)
            {
                ZKAudioManager.sfxVolume = value;
            }
            else
            {
                ZKAudioManager.bgmVolume = value;
            }
        }
    }

    /// <summary>The slider's value-changed action: store the volume and apply it to the live audio manager.</summary>
    public void valueChanged(float val)
    {
        value = val;
        var audio = ZKAudioManager.instance;
        if (audio is null || !audio.IsAlive)
        {
            return;
        }

        if (type != ZKAudioClipType.background)
        {
            audio.updateSFXVolume(val);
        }
        else
        {
            audio.updateBGMVolume(val);
        }
    }

    protected override void OnEnable()
    {
        if (GetComponent<Slider>() is not { } slider)
        {
            return;
        }

        slider.OnValueChanged.AddListener(valueChanged);
        slider.Value = value;
    }

    protected override void OnDisable() => GetComponent<Slider>()?.OnValueChanged.RemoveAllListeners();
}
