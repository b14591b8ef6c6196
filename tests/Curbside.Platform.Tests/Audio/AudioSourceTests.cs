/*
 * Follows the voices of an AudioSource from their start to their end and through pausing,
 * disabling and destruction. Most tests get their scene from AudioKit.HostWith, which turns
 * PlayOnAwake off unless the setup turns it on; those that need the object or its parent open
 * their own. Progress is read in three places: IsPlaying covers one-shots too, Time follows the
 * main voice, and the mixer's VoiceCount also includes paused voices. Clips hold a constant value
 * because mostly their length matters.
 */
using Curbside.Platform.Audio;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Audio;

/// <summary>Playing, ending, looping and silencing, frame by frame through the headless host (60 frames a second, no device).</summary>
public class AudioSourceTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 0.5f)]   // twice the speed: half the time
    [InlineData(0.5f, 0.5f, 1f)] // half the speed: twice the time
    public void IsPlaying_TurnsFalseAtTheClipsEnd_AtThePitchsPace(float pitch, float clipSeconds, float endSeconds)
    {
        var (host, source) = AudioKit.HostWith(s =>
        {
            s.Clip = AudioKit.Constant(0.5f, clipSeconds);
            s.Pitch = pitch;
            s.PlayOnAwake = true;
        });
        using var _ = host;

        // The source is checked at 95 % of the expected duration and again after a further 10 %,
        // so a frame of rounding does not matter. For one second that is after 57 and after 63
        // steps.
        var before = (int)(endSeconds * 60 * 0.95);
        host.Step(before);
        Assert.True(source.IsPlaying);
        // Time counts seconds of the clip, not of the clock: at pitch 2, 28 steps give 28 / 60 * 2
        // = 0.933.
        Assert.Equal(before / 60f * pitch, source.Time, 3);

        host.Step((int)Math.Ceiling(endSeconds * 60 * 0.1));
        Assert.False(source.IsPlaying);
        // An ended voice is gone from the mixer and Time is back at 0, not left at the clip's
        // length.
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioSystem.Of(host.Engine).Mixer.VoiceCount);
    }

    [Fact]
    public void Loop_KeepsPlaying_AndTimeWrapsIntoTheClip()
    {
        var (host, source) = AudioKit.HostWith(s =>
        {
            s.Clip = AudioKit.Constant(0.5f, 0.5f);
            s.Loop = true;
            s.PlayOnAwake = true;
        });
        using var _ = host;

        // 100 steps are 1.667 s, so the half-second clip has wrapped three times and stands at
        // 0.167 s.
        host.Step(100);

        Assert.True(source.IsPlaying);
        Assert.Equal((100 / 60.0) % 0.5, source.Time, 3);
    }

    [Fact]
    public void TimeScaleZero_DoesNotHoldAudioBack()
    {
        var (host, source) = AudioKit.HostWith(s =>
        {
            s.Clip = AudioKit.Constant(0.5f, 1f);
            s.PlayOnAwake = true;
        });
        using var _ = host;
        // Audio runs on real time: with game time stopped, 30 steps still move it by 0.5 s, and 62
        // steps end the one-second clip.
        host.Engine.Time.TimeScale = 0;

        host.Step(30);
        Assert.Equal(0.5f, source.Time, 3);
        host.Step(32);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShots_OverlapAndEachEndsWithItsClip()
    {
        var (host, source) = AudioKit.HostWith(_ => { });
        using var _ = host;
        var mixer = AudioSystem.Of(host.Engine).Mixer;

        source.PlayOneShot(AudioKit.Constant(0.1f, 0.5f));
        source.PlayOneShot(AudioKit.Constant(0.1f, 1f));
        Assert.Equal(2, mixer.VoiceCount);

        host.Step(36); // 0.6 s
        Assert.Equal(1, mixer.VoiceCount);
        // The source has no main clip here, so a running one-shot alone must keep IsPlaying true.
        Assert.True(source.IsPlaying);

        host.Step(30); // 1.1 s
        Assert.Equal(0, mixer.VoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_RestartsTheMainVoiceAndLeavesOneShots_StopEndsThemAll()
    {
        var (host, source) = AudioKit.HostWith(s => s.Clip = AudioKit.Constant(0.1f, 2f));
        using var _ = host;
        var mixer = AudioSystem.Of(host.Engine).Mixer;
        source.Play();
        source.PlayOneShot(AudioKit.Constant(0.1f, 2f));
        host.Step(30);

        // Playing again replaces the main voice instead of adding one: Time returns to 0 and the
        // count stays at 2, with the one-shot untouched.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, mixer.VoiceCount);

        source.Stop();
        Assert.Equal(0, mixer.VoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_HoldsEveryVoice_UnPauseGoesOnFromThere()
    {
        var (host, source) = AudioKit.HostWith(s => s.Clip = AudioKit.Constant(0.1f, 1f));
        using var _ = host;
        source.Play();
        source.PlayOneShot(AudioKit.Constant(0.1f, 0.6f));
        host.Step(30);

        // Paused voices stay in the mixer with their position, so the count remains 2 although
        // IsPlaying is false. The 60 steps in between would have ended both clips had they run on.
        source.Pause();
        host.Step(60);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.Equal(2, AudioSystem.Of(host.Engine).Mixer.VoiceCount);

        source.UnPause();
        // Twelve steps add 0.2 s to the 0.5 s played before the pause.
        host.Step(12);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.7f, source.Time, 3);
        Assert.Equal(1, AudioSystem.Of(host.Engine).Mixer.VoiceCount); // the 0.6 s one-shot ended at 0.6 s
    }

    /// <summary>
    /// Ways to silence a source, each with a flag telling whether the object still exists
    /// afterwards and can be switched on again.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, SceneObject, AudioSource>, bool> Silencings => new()
    {
        { "object deactivated", (_, o, _) => o.SetActive(false), true },
        { "parent deactivated", (_, o, _) => o.Transform.Parent!.SceneObject.SetActive(false), true },
        { "source disabled", (_, _, s) => s.Enabled = false, true },
        { "object destroyed", (h, o, _) => h.Engine.Destroy(o), false },
        { "scene unloaded", (h, _, _) => h.Open(_ => { }, number: 1), false },
    };

    [Theory]
    [MemberData(nameof(Silencings))]
    public void SilencedSource_StopsAllItsVoices_AndDoesNotResume(string how, Action<HeadlessHost, SceneObject, AudioSource> silence, bool canComeBack)
    {
        using var host = new HeadlessHost();
        AudioSource? source = null;
        SceneObject? obj = null;
        host.Open(scene =>
        {
            obj = scene.Create("parent").CreateChild("s");
            // The main voice loops and the one-shot lasts 1 s, far longer than the steps taken
            // here, so silence can only come from the action under test.
            source = obj.AddComponent(new AudioSource { Clip = AudioKit.Constant(0.5f, 1f), Loop = true });
        });
        source!.PlayOneShot(AudioKit.Constant(0.5f, 1f));
        host.Step();
        Assert.True(source.IsPlaying, how);

        silence(host, obj!, source);
        host.Step();

        Assert.False(source.IsPlaying, how);
        Assert.Equal(0, AudioSystem.Of(host.Engine).Mixer.VoiceCount);
        // The mix itself is checked as well, since a source could report that it has stopped while
        // its voice still sounded.
        Assert.All(AudioKit.Render(host, 0.05f), v => Assert.Equal(0f, v));
        if (canComeBack)
        {
            // All three switches are turned back on, whichever one the row used, so the same steps
            // serve every row that can come back. Being enabled must not revive the old voices,
            // but a new Play has to work.
            obj!.SetActive(true);
            obj.Transform.Parent!.SceneObject.SetActive(true);
            source.Enabled = true;
            host.Step();
            Assert.False(source.IsPlaying, how);
            source.Play();
            Assert.True(source.IsPlaying, how);
        }
    }

    [Fact]
    public void PlayOnAwake_PlaysTheFirstTimeTheSourceIsEnabled_Only()
    {
        using var host = new HeadlessHost();
        SceneObject? obj = null;
        AudioSource? source = null;
        host.Open(scene =>
        {
            // The object starts inactive, so adding the source does not enable it yet and
            // PlayOnAwake has nothing to act on.
            obj = scene.Create("s", active: false);
            source = obj.AddComponent(new AudioSource { Clip = AudioKit.Constant(0.5f, 5f) });
        });
        host.Step();
        Assert.False(source!.IsPlaying);

        obj!.SetActive(true);
        // No step lies between activation and this check: the sound starts within SetActive.
        Assert.True(source.IsPlaying);

        // The second enabling must stay silent, since PlayOnAwake is used up by the first.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_BeforeTheFirstEnable_HappensThen_OnADisabledSourceLater_IsIgnored()
    {
        using var host = new HeadlessHost();
        var source = new AudioSource { Clip = AudioKit.Constant(0.5f, 5f), PlayOnAwake = false, Enabled = false };
        // The source is in no scene yet and is disabled, so the request is kept until it is first
        // enabled.
        source.Play();
        host.Open(scene => scene.Create("s").AddComponent(source));
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        Assert.True(source.IsPlaying);

        // After that first enabling, requests made while disabled are dropped, not kept: turning
        // the source on again plays neither the clip nor the one-shot.
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(AudioKit.Constant(0.5f, 1f));
        source.Enabled = true;
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Volume is held within 0 to 1 and pitch within MinPitch to MaxPitch. NaN cannot be clamped by
    /// comparison and gets a fixed result: volume 0, pitch 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 0f, AudioSource.MinPitch)]
    [InlineData(-1f, 0f, 100f, AudioSource.MaxPitch)]
    [InlineData(float.NaN, 0f, float.NaN, 1f)]
    [InlineData(0.25f, 0.25f, 1.5f, 1.5f)]
    public void VolumeAndPitch_AreClamped(float volume, float expectedVolume, float pitch, float expectedPitch)
    {
        var source = new AudioSource { Volume = volume, Pitch = pitch };

        Assert.Equal(expectedVolume, source.Volume);
        Assert.Equal(expectedPitch, source.Pitch);
    }

    [Fact]
    public void PlayOneShot_WithoutAClip_WarnsAndPlaysNothing()
    {
        var (host, source) = AudioKit.HostWith(_ => { });
        using var _ = host;

        // A missing clip is reported in the log and does not throw, so the caller carries on with
        // no voice started.
        source.PlayOneShot(null);

        Assert.False(source.IsPlaying);
        Assert.True(host.Engine.Log.Contains("PlayOneShot was given no clip", Curbside.Platform.Services.LogLevel.Warning));
    }
}
