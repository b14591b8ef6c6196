using Curbside.Platform.Hosting;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Raylib;

/// <summary>How the desktop host opens its window and what it hands its engine.</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public required Log Log { get; init; }

    public required ISettingsStore Settings { get; init; }

    public required ApplicationServices Application { get; init; }

    /// <summary>The engine's content cache, when the game started filling it ahead (while the window opens).</summary>
    public Content.ContentCache? Content { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Resizable { get; init; } = true;

    /// <summary>Ask for a four-sample multisampled window (only at creation; the highest quality level wants it).</summary>
    public bool Multisampling { get; init; }

    /// <summary>Start fullscreen (borderless, at the monitor's size); F11 toggles it at any time.</summary>
    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Curbside";

    /// <summary>Frames per second the loop waits for; the game counts frames, so 60 unless told.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Run this many frames, then close (null: until the window closes or the game quits).</summary>
    public int? FrameLimit { get; init; }

    /// <summary>
    /// Where to save a PNG of the last frame of a frame-limited run, exactly this path (its folder is
    /// created). Needs <see cref="FrameLimit"/>.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The scene number loaded before the first frame.</summary>
    public int StartScene { get; init; }

    /// <summary>Runs once the engine exists and the window is open, before the start scene loads: register scenes here.</summary>
    public Action<Engine>? Setup { get; init; }

    /// <summary>Draws the scenes each frame; none draws only the background.</summary>
    public IFrameRenderer? Renderer { get; init; }

    /// <summary>The background colour every frame starts from.</summary>
    public (byte R, byte G, byte B) SkyColor { get; init; } = (135, 190, 235);
}
