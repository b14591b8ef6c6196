/*
 * Tests the sound side of the interface, along with buying items for coins. The first class builds
 * an audio manager with two sources and short clips, then checks volumes, track changes,
 * overlapping effects and the single-instance rule. The second puts a volume slider beside such a
 * manager and moves it. Both build their scene inside Open through a Spawn helper, and compare the
 * sources, the static volumes and the store.
 */
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ui;

public class AudioManagerTests : GameFixture
{
    /// <summary>
    /// Nothing is stored yet, so a missing volume has to count as 1 and not as 0, which would start
    /// the game silent.
    /// </summary>
    [Fact]
    public void FreshInstall_BothSourcesStartAtFullVolume()
    {
        var audio = Spawn();
        Assert.Equal(1f, audio.bgmAudioSource!.Volume);
        Assert.Equal(1f, audio.sfxAudioSource!.Volume);
    }

    [Fact]
    public void StoredVolumes_AreAppliedAtStart_AndUpdatesStoreAndApplyAtOnce()
    {
        // Stored before the manager exists, because this part is about what it picks up at its
        // start.
        Store.SetFloat(StoreKeys.SoundVolume, 0.5f);
        var audio = Spawn();
        Assert.Equal(0.5f, audio.sfxAudioSource!.Volume);
        audio.updateBGMVolume(0.25f);
        Assert.Equal(0.25f, Store.GetFloat(StoreKeys.MusicVolume));
        Assert.Equal(0.25f, audio.bgmAudioSource!.Volume);
        // Changing the music must leave the effects volume where it was.
        Assert.Equal(0.5f, ZKAudioManager.sfxVolume);
    }

    [Fact]
    public void PlayBGM_StopsTheOldTrack_AndTheNewOnePlaysOnceThenSilence()
    {
        var audio = Spawn();
        audio.playBGM(0);
        // The first track lasts 2 s, so it should still be running when the second is asked for.
        Host.Step(6);
        audio.playBGM(1);
        Assert.True(audio.bgmAudioSource!.IsPlaying);
        // Long enough for the 0.5 s track to run out; a looping one would still be playing.
        Host.Step(40);
        Assert.False(audio.bgmAudioSource.IsPlaying);
        // There are only two tracks, so 7 is out of range and must give silence, not an exception.
        audio.playBGM(7);
        Assert.False(audio.bgmAudioSource.IsPlaying);
    }

    [Fact]
    public void PlaySFX_Overlaps_AndMissingSoundsPlayNothing()
    {
        var audio = Spawn();
        audio.playSFX(0);
        audio.playSFX(0);
        // Two voices from one clip: the second play must not cut off the first. No frame is
        // stepped in this test, so the count cannot drop because a clip ended.
        Assert.Equal(2, AudioSystem.Of(Engine).Mixer.VoiceCount);
        audio.playSFX(-1);
        // A missing button clip is treated like the index of -1 above: no new voice and no
        // exception.
        audio.buttonClickAudio = null;
        audio.playButtonSFX();
        Assert.Equal(2, AudioSystem.Of(Engine).Mixer.VoiceCount);
    }

    [Fact]
    public void ASecondAudioManager_RemovesItself()
    {
        var first = Spawn();
        // No frame is stepped before the checks, so the second manager has to be gone by the time
        // AddComponent returns.
        var second = Engine.Scenes.ActiveScene!.Create("again").AddComponent<ZKAudioManager>();
        Assert.Same(first, ZKAudioManager.instance);
        Assert.False(second.IsAlive);
    }

    /// <summary>
    /// The two sides of the price: 1200 coins for 1200 buys and leaves 0, while 1199 is one short,
    /// buys nothing and keeps all 1199.
    /// </summary>
    [Theory]
    [InlineData(1200f, 1200, true, 0f)]
    [InlineData(1199f, 1200, false, 1199f)]
    public void UnlockItemAtIndex_BuysWithCoins_Once(float coins, int price, bool unlocked, float left)
    {
        UserStatsManger.coins = coins;
        ZKInGameItemsManager? items = null;
        Open(s => items = s.Create("Items").AddComponent(new ZKInGameItemsManager
        {
            items = new[] { new InGameItem { itemName = "Hatch", itemPrice = 0 }, new InGameItem { itemName = "Sports", itemPrice = price } },
        }));
        Assert.Equal(unlocked, items!.unlockItemAtIndex(1));
        Assert.Equal(left, UserStatsManger.coins);
        // Asking again gives the same answer at no further cost. In the first case the coins are
        // down to 0, so true can only mean the item is remembered as unlocked.
        Assert.Equal(unlocked, items.unlockItemAtIndex(1));
        Assert.Equal(left, UserStatsManger.coins);
        // The free item unlocks in both cases, even with 0 coins left.
        Assert.True(items.unlockItemAtIndex(0));
        // Setting the property writes straight to the store. The number is not checked against the
        // two items here.
        items.selectedItem = 7;
        Assert.Equal(7, Store.GetInt(StoreKeys.SelectedVehicle));
    }

    private ZKAudioManager Spawn()
    {
        ZKAudioManager? audio = null;
        Open(s =>
        {
            var root = s.Create("Audio");
            // The sources and clips are still null while AddComponent runs. The step after Open
            // gives the manager a frame with them in place before a test looks at the volumes.
            audio = root.AddComponent<ZKAudioManager>();
            audio.bgmAudioSource = root.CreateChild("Music").AddComponent<AudioSource>();
            audio.sfxAudioSource = root.CreateChild("Effects").AddComponent<AudioSource>();
            audio.bgmAudioClips = new[] { Clip("track0", 2f), Clip("track1", 0.5f) };
            audio.sfxAudioClips = new[] { Clip("click", 0.3f) };
        });
        Host.Step();
        return audio!;
    }

    /// <summary>
    /// Silence at 8000 samples a second: 0.5 s makes 4000 zeros. Only the length matters to these
    /// tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);
}

public class AudioSliderHandlerTests : GameFixture
{
    [Fact]
    public void FreshInstall_TheSliderOpensAtOne()
    {
        var (slider, _) = Spawn(ZKAudioClipType.background);
        Assert.Equal(1f, slider.Value);
    }

    /// <summary>
    /// No frame is stepped between moving the slider and the checks, so the change has to travel
    /// through the value event at once.
    /// </summary>
    [Fact]
    public void MovingTheMusicSlider_StoresAndAppliesAtOnce_TheEffectsVolumeStays()
    {
        var (slider, audio) = Spawn(ZKAudioClipType.background);
        slider.Value = 0.25f;
        Assert.Equal(0.25f, Store.GetFloat(Curbside.Progression.StoreKeys.MusicVolume));
        Assert.Equal(0.25f, audio.bgmAudioSource!.Volume);
        Assert.Equal(1f, ZKAudioManager.sfxVolume);
    }

    [Fact]
    public void AnEffectsSlider_ControlsTheEffectsVolume_AndDisablingRemovesOnlyRunTimeActions()
    {
        var (slider, audio) = Spawn(ZKAudioClipType.soundEffects);
        var persistent = 0;
        // Added by the test to stand beside the handler's own listener. It has to survive the
        // handler being switched off and on.
        slider.OnValueChanged.AddPersistentListener(_ => persistent++);
        var handler = slider.SceneObject.GetComponent<ZKAudioSliderHandler>()!;
        handler.Enabled = false;
        handler.Enabled = true;
        // The count leaves out the persistent listener, so 1 means the handler is registered once
        // again and not twice.
        Assert.Equal(1, slider.OnValueChanged.ListenerCount);
        slider.Value = 0.5f;
        Assert.Equal(0.5f, audio.sfxAudioSource!.Volume);
        Assert.Equal(0.5f, ZKAudioManager.sfxVolume);
        // One change of value gives one call: switching the handler neither doubled this listener
        // nor triggered it.
        Assert.Equal(1, persistent);
    }

    /// <summary>
    /// The handler gets no type here, so the check on the music volume also relies on music being
    /// its default.
    /// </summary>
    [Fact]
    public void WithoutAnAudioManager_TheValueIsStillStored()
    {
        Slider? slider = null;
        Open(s =>
        {
            var canvas = Curbside.Platform.Ui.UiBuild.CreateCanvas(s, "Canvas");
            var rt = Curbside.Platform.Ui.UiBuild.CreateChild(canvas, "Music");
            slider = rt.SceneObject.AddComponent<Slider>();
            rt.SceneObject.AddComponent<ZKAudioSliderHandler>();
        });
        slider!.Value = 0.4f;
        Assert.Equal(0.4f, ZKAudioManager.bgmVolume);
    }

    private (Slider Slider, ZKAudioManager Audio) Spawn(ZKAudioClipType type)
    {
        Slider? slider = null;
        ZKAudioManager? audio = null;
        Open(s =>
        {
            var root = s.Create("Audio");
            audio = root.AddComponent<ZKAudioManager>();
            audio.bgmAudioSource = root.CreateChild("Music").AddComponent<AudioSource>();
            audio.sfxAudioSource = root.CreateChild("Effects").AddComponent<AudioSource>();
            var canvas = Curbside.Platform.Ui.UiBuild.CreateCanvas(s, "Canvas");
            var rt = Curbside.Platform.Ui.UiBuild.CreateChild(canvas, "Slider");
            slider = rt.SceneObject.AddComponent<Slider>();
            // The type is set in the initialiser, so it is known before the handler first runs,
            // and the slider it works on is already on the object.
            rt.SceneObject.AddComponent(new ZKAudioSliderHandler { type = type });
        });
        Host.Step();
        return (slider!, audio!);
    }
}
