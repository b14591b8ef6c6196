namespace Curbside.Platform.Hosting;

/// <summary>The size of what the engine draws into, in pixels; the host keeps it current (headless: a fixed size).</summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 1280;

    public int Height { get; internal set; } = 720;

    public bool FullScreen { get; internal set; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>Sets the size (hosts call this when the window changes).</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
