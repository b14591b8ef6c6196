namespace Curbside.Platform.Audio;

/// <summary>
/// A sound device as the audio system sees it: it only moves samples the platform has mixed
/// (<see cref="AudioMixer.Render"/>) to the machine. Everything it reports is read on the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device; the audio system then advances voices by the frame's
    /// real time instead, so the game behaves the same, silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Frames per second the device plays.</summary>
    int SampleRate { get; }

    /// <summary>
    /// Called once a frame, on the main thread: renders from <paramref name="mixer"/> as many frames as
    /// the device has room for (none, if its buffers are still full). Rendering is what moves voices on.
    /// </summary>
    void Pump(AudioMixer mixer);
}
