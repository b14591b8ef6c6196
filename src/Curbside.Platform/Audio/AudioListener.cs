using Curbside.Platform.Scenes;

namespace Curbside.Platform.Audio;

/// <summary>
/// Marks where the player hears from (the main camera carries one). Sound is not placed in space, so the
/// mix does not depend on it; it is the scene's handle on the global volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The volume of everything heard, 0..1: the audio system's <see cref="AudioSystem.MasterVolume"/>.</summary>
    public float Volume
    {
        get => AudioSystem.Of(Engine).MasterVolume;
        set => AudioSystem.Of(Engine).MasterVolume = value;
    }
}
