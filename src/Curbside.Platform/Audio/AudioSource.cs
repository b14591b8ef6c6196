using Curbside.Platform.Scenes;

namespace Curbside.Platform.Audio;

/// <summary>
/// Plays clips. A source has one main voice (<see cref="Clip"/>, started by <see cref="Play"/>, which may
/// loop) and any number of one-shots (<see cref="PlayOneShot"/>) that overlap each other and the main
/// voice, each playing its clip once. Volume, pitch, mute and pause apply to all of them.
/// <para>Audio runs in real time: a time scale of 0 does not pause it. A source sounds only while it is
/// enabled and its object active in the hierarchy; when it stops being so (disabled, deactivated,
/// destroyed, its scene unloaded) all its voices stop, and becoming active again does not resume them.</para>
/// <para><see cref="PlayOnAwake"/> plays the clip the first time the source is enabled. <see cref="Play"/>
/// before that first time is remembered and happens then; later, on a disabled source, it does nothing.</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The lowest pitch; smaller values (and 0) are raised to it.</summary>
    public const float MinPitch = 0.01f;

    /// <summary>The highest pitch; larger values are lowered to it.</summary>
    public const float MaxPitch = 8f;

    private readonly Voice _main;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private AudioSystem? _system;
    private bool _paused;
    private bool _playPending;
    private bool _everEnabled;

    public AudioSource()
    {
        _main = new Voice(this, oneShot: false);
    }

    /// <summary>The main voice's clip. Changing it stops the main voice (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            _system?.Mixer.StopMain(_main);
        }
    }

    /// <summary>0..1; values outside are clamped. Applies at once to every voice of the source.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together (2 = an octave up, twice as fast);
    /// clamped to <see cref="MinPitch"/>..<see cref="MaxPitch"/>, not a number reads as 1.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>-1 (left only) .. 1 (right only): the balance between the two speakers; 0, both at full.
    /// Values outside are clamped; applies at once to every voice of the source.</summary>
    public float PanStereo
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The main voice starts again from the beginning when it reaches the end. One-shots never loop.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source; its voices go on moving, so unmuting picks them up where time has taken them.</summary>
    public bool Mute { get; set; }

    /// <summary>Play the clip when the source is first enabled. On by default.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The main voice or a one-shot is sounding (false while paused).</summary>
    public bool IsPlaying => !_paused && (_main.IsSounding || OneShotCount > 0);

    /// <summary>True after <see cref="Pause"/> until the source is unpaused, played or stopped.</summary>
    public bool IsPaused => _paused;

    /// <summary>Seconds into the main clip (0 when the main voice is not playing). Setting it seeks the
    /// main voice, clamped into the clip.</summary>
    public new float Time
    {
        get => _main.IsSounding && _main.Clip is { } clip ? (float)(_main.Position / clip.Frequency) : 0f;
        set
        {
            if (!_main.IsSounding || _main.Clip is not { } clip || !float.IsFinite(value))
            {
                return;
            }

            _main.Position = Math.Clamp(value * (double)clip.Frequency, 0, clip.Samples - 1);
        }
    }

    /// <summary>One-shots of this source still sounding.</summary>
    internal int OneShotCount { get; set; }

    /// <summary>The mixer skips (and does not move) a paused source's voices.</summary>
    internal bool PausedForMix => _paused;

    /// <summary>Place in the audio system's list of sources; -1 when not there.</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Plays <see cref="Clip"/> on the main voice from the start (restarting it if it sounds) and
    /// unpauses the source. One-shots are not touched. No clip: the main voice stops.</summary>
    public void Play()
    {
        if (_system is null)
        {
            _playPending = !_everEnabled;
            return;
        }

        _paused = false;
        if (_clip is null)
        {
            _system.Mixer.StopMain(_main);
            return;
        }

        _system.Mixer.StartMain(_main, _clip);
    }

    /// <summary>Plays <paramref name="clip"/> once, over whatever the source is playing, at the source's
    /// volume times <paramref name="volumeScale"/> (0 or more). Unpauses the source. Ignored while the source
    /// is disabled or its object inactive.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            if (IsAttached)
            {
                Log.Warning($"{this}: PlayOneShot was given no clip.");
            }

            return;
        }

        if (_system is null)
        {
            return;
        }

        _paused = false;
        _system.Mixer.StartOneShot(this, clip, float.IsFinite(volumeScale) && volumeScale > 0 ? volumeScale : 0f);
    }

    /// <summary>Ends the main voice (back to time 0) and every one-shot, and unpauses.</summary>
    public void Stop()
    {
        _playPending = false;
        _paused = false;
        _system?.Mixer.StopAll(this);
    }

    /// <summary>Holds every voice of the source where it is until <see cref="UnPause"/> (or Play, PlayOneShot,
    /// Stop). Nothing sounding: nothing to pause.</summary>
    public void Pause()
    {
        if (_main.IsSounding || OneShotCount > 0)
        {
            _paused = true;
        }
    }

    public void UnPause() => _paused = false;

    protected override void OnEnable()
    {
        _system = AudioSystem.Of(Engine);
        _system.Register(this);
        if (!_everEnabled)
        {
            _everEnabled = true;
            var play = PlayOnAwake || _playPending;
            _playPending = false;
            if (play)
            {
                Play();
            }
        }
    }

    protected override void OnDisable()
    {
        if (_system is null)
        {
            return;
        }

        Stop();
        _system.Unregister(this);
        _system = null;
    }
}
