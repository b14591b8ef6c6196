namespace Curbside.Platform.Hosting;

/// <summary>The size of what the engine draws into, in pixels; the host keeps it current (headless: a fixed size).</summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 1280;

    public int Height { get; internal set; } = 720;

    public bool FullScreen { get; internal set; }

    /// <summary>Frames per second the host aims for.</summary>
    /// <summary>Frames per second the window aims at; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>A screenshot asked for by the game, saved by a window host after this frame is drawn (headless: never).</summary>
    public string? PendingScreenshot { get; private set; }

    /// <summary>Asks the host to save this frame, once drawn, as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => PendingScreenshot = path;

    /// <summary>The host takes the request it is about to carry out.</summary>
    public string? TakeScreenshotRequest()
    {
        var path = PendingScreenshot;
        PendingScreenshot = null;
        return path;
    }

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>Sets the size (hosts call this when the window changes).</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
