namespace Curbside.Platform.Input;

/// <summary>A device backend (the window, a test script) that reports the state of the inputs once per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state; it holds the previous frame's values on entry.</summary>
    void Poll(InputSnapshot frame);
}
