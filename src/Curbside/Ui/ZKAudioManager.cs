using Curbside.Hosting;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;
using Curbside.Progression;

namespace Curbside.Ui;

/// <summary>
/// Plays the music and the sound effects through two sources and keeps their volumes in step with
/// the two stored volume settings. Every play is a one-shot: it plays once to its end and several on
/// one source overlap; playing music first stops whatever the music source plays.
/// </summary>
public class ZKAudioManager : Behaviour
{
    public static ZKAudioManager? instance;

    public AudioSource? bgmAudioSource;

    public AudioSource? sfxAudioSource;

    /// <summary>Music tracks; a track's number is its position.</summary>
    public AudioClip[] bgmAudioClips = Array.Empty<AudioClip>();

    /// <summary>Sound effects; an effect's number is its position.</summary>
    public AudioClip[] sfxAudioClips = Array.Empty<AudioClip>();

    public AudioClip? buttonClickAudio;

    /// <summary>The stored music volume (1 when never set); writing stores it at once, unclamped.</summary>
    public static float bgmVolume
    {
        get => GameRuntime.Store.GetFloat(StoreKeys.MusicVolume, 1f);
        set => GameRuntime.Store.SetFloat(StoreKeys.MusicVolume, value);
    }

    /// <summary>The stored sound-effect volume (1 when never set).</summary>
    public static float sfxVolume
    {
        get => GameRuntime.Store.GetFloat(StoreKeys.SoundVolume, 1f);
        set => GameRuntime.Store.SetFloat(StoreKeys.SoundVolume, value);
    }

    public void playBGM(int index)
    {
        if (bgmAudioSource is null || (uint)index >= (uint)bgmAudioClips.Length)
        {
            return;
        }

        bgmAudioSource.Stop();
        bgmAudioSource.PlayOneShot(bgmAudioClips[index]);
    }

    public void playSFX(int index)
    {
        if ((uint)index < (uint)sfxAudioClips.Length)
        {
            playSFX(sfxAudioClips[index]);
        }
    }

    public void playSFX(AudioClip? clip)
    {
        if (clip is not null)
        {
            sfxAudioSource?.PlayOneShot(clip);
        }
    }

    public void playButtonSFX() => playSFX(buttonClickAudio);

    public void updateBGMVolume(float volume)
    {
        bgmVolume = volume;
        if (bgmAudioSource is not null)
        {
            bgmAudioSource.Volume = bgmVolume;
        }
    }

    public void updateSFXVolume(float volume)
    {
        sfxVolume = volume;
        if (sfxAudioSource is not null)
        {
            sfxAudioSource.Volume = sfxVolume;
        }
    }

    protected override void Awake()
    {
        if (instance is not null && instance.IsAlive && instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
    }

    protected override void Start()
    {
        if (bgmAudioSource is not null)
        {
            bgmAudioSource.Volume = bgmVolume;
        }

        if (sfxAudioSource is not null)
        {
            sfxAudioSource.Volume = sfxVolume;
        }
    }
}
