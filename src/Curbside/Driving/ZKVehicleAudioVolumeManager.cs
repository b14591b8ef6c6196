using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Ui;

namespace Curbside.Driving;

/// <summary>
/// Keeps a vehicle's seven sounds at the game's sound-effect volume, or silent when <see cref="muted"/>.
/// The volume is read from the settings every frame, so moving the effects slider reaches the vehicle
/// in the next frame, over whatever the driving component set before its first frame.
/// </summary>
public class ZKVehicleAudioVolumeManager : Behaviour
{
    /// <summary>Silences this vehicle whatever the setting.</summary>
    public bool muted;

    private VehicleAudio? _audio;

    protected override void OnEnable()
    {
        _audio = GetComponent<VehicleAudio>();
        // The sounds play from copies of the template made when the vehicle woke; the template itself
        // only stands by, so it is put away.
        _audio?.AudioClipTemplate?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_audio is not { } audio)
        {
            return;
        }

        var volume = muted ? 0f : ZKAudioManager.sfxVolume;
        audio.EngineIdleVolume = volume;
        audio.EngineThrottleBoostVolume = volume;
        audio.EngineMaxVolume = volume;
        audio.SkidMaxVolume = volume;
        audio.WindMaxVolume = volume;
        audio.TurboMaxVolume = volume;
        audio.ImpactMaxVolume = volume;
    }
}
