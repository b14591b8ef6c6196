using Curbside.Platform.Hosting;

namespace Curbside.Platform.Audio;

/// <summary>
/// The engine's audio: the sources that may sound, the <see cref="AudioMixer"/> that mixes them and the
/// device that plays the mix. Once a frame, after LateUpdate, the attached <see cref="Output"/> pulls what
/// it needs from the mixer, which moves the voices on. With no output, or one without a device, the voices
/// move on by the frame's real (unscaled) time instead and nothing is heard, so playing, ending and looping
/// behave the same with and without sound. Nothing here allocates per frame once sounds have played.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private Engine? _engine;

    public AudioMixer Mixer { get; } = new();

    /// <summary>The device, set by the desktop host; none in headless runs.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Scales everything heard, 0..1 (the mixer's <see cref="AudioMixer.MasterVolume"/>).</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>True when the mix reaches a device.</summary>
    public bool IsAudible => Output is { IsAvailable: true };

    /// <summary>Sources enabled on active objects.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>The audio system of <paramref name="engine"/>, made and added on first use.</summary>
    public static AudioSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var system = engine.Systems.GetOrAdd<AudioSystem>();
        system._engine ??= engine;
        return system;
    }

    public override void AfterLateUpdate()
    {
        var output = Output;
        if (output is { IsAvailable: true })
        {
            output.Pump(Mixer);
        }
        else if (_engine is not null)
        {
            Mixer.Advance(_engine.Time.UnscaledDeltaTime);
        }
    }

    internal void Register(AudioSource source)
    {
        if (source.RegistryIndex >= 0)
        {
            return;
        }

        source.RegistryIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        var index = source.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        var last = _sources[^1];
        _sources[index] = last;
        last.RegistryIndex = index;
        _sources.RemoveAt(_sources.Count - 1);
        source.RegistryIndex = -1;
    }
}
