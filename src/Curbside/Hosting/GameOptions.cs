namespace Curbside.Hosting;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What the command line asked for. Null means "not given": the game's own default applies.</summary>
public sealed record GameOptions
{
    /// <summary>True: fullscreen; false: a window; null: the default (a window).</summary>
    public bool? Fullscreen { get; init; }

    public WindowSize? Size { get; init; }

    /// <summary>Overrides the per-user data folder (settings, log, screenshots).</summary>
    public string? DataDir { get; init; }

    /// <summary>The scene to start in: 0 boot, 1 main menu, 2 showroom, 3 level selection, 4 game.</summary>
    public int? Scene { get; init; }

    /// <summary>The level to play as a zero-based position (<c>--level 1</c> is position 0).</summary>
    public int? LevelPosition { get; init; }

    /// <summary>Run without a window, at a fixed frame time of 1/60 s.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>A driver plays the level to the end by itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Save a PNG of the last frame here (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Print frame-time figures as JSON.</summary>
    public bool Bench { get; init; }

    /// <summary>With <see cref="Bench"/>: "on" (null alike), "off" or "reversing" for the driving aids.</summary>
    public string? BenchAids { get; init; }

    /// <summary>Measure the start-up instead (<c>--bench startup</c>): to the main menu, then to the game scene.</summary>
    public bool StartupBench { get; init; }

    /// <summary>With <see cref="StartupBench"/>: only the first this many level files are read (<c>--levels N</c>).</summary>
    public int? ShippedLevels { get; init; }

    /// <summary>Where the autopilot saves its screenshots (a window run only).</summary>
    public string? ShotsFolder { get; init; }

    /// <summary>Switch the built-in advertising off.</summary>
    public bool NoAds { get; init; }

    /// <summary>The answer to the consent screens (<c>--consent yes|no</c>); null: they ask.</summary>
    public bool? Consent { get; init; }

    /// <summary>A developer scene by name (render and UI galleries).</summary>
    public string? Demo { get; init; }
}
