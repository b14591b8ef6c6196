using Curbside.Platform.Hosting;

namespace Curbside.Platform.Raylib;

/// <summary>
/// Draws one frame of the engine's scenes into the window, between the background clear and the GUI
/// pass. Called once per frame inside raylib's BeginDrawing/EndDrawing, so it may use any drawing call.
/// </summary>
public interface IFrameRenderer
{
    /// <param name="engine">The engine, already updated for this frame.</param>
    /// <param name="width">The window's width in pixels.</param>
    /// <param name="height">The window's height in pixels.</param>
    void Draw(Engine engine, int width, int height);
}
