namespace Curbside.Hosting;

/// <summary>
/// The command line's wishes for the game itself: <see cref="LevelPosition"/> starts that level as soon
/// as the boot scene is up (once per run), <see cref="Autoplay"/> lets the autopilot drive every level
/// (saving screenshots in <see cref="ShotsFolder"/> when given), <see cref="Bench"/> measures the frames
/// while it drives.
/// </summary>
public sealed record LaunchRequest(int? LevelPosition, bool Autoplay, string? ShotsFolder = null, bool Bench = false)
{
    public static readonly LaunchRequest None = new(null, false);

    /// <summary>Set once the start level has been started, so coming back to scene 0 later goes on to the main menu.</summary>
    public bool LevelStarted { get; set; }

    /// <summary>Ends the run a moment after the autopilot's level has ended (headless runs), or once its last screenshot is saved.</summary>
    public bool QuitAtEnd { get; init; }

    /// <summary>The answer <c>--consent yes|no</c> gave; null: none.</summary>
    public bool? Consent { get; init; }

    /// <summary>
    /// The answer the consent screens take without asking: the one given, else No for a run nobody watches
    /// (the autopilot or the bench drives); null: the screens ask.
    /// </summary>
    public bool? ConsentAnswer => Consent ?? (Autoplay || Bench ? false : null);

    /// <summary>Whether <see cref="Consent"/> is stored as a press of the screens' buttons would (given
    /// with <c>--consent</c>), or holds for this run only (implied).</summary>
    public bool StoreConsent { get; init; }

    /// <summary>The bench's <c>--aids reversing</c>: the reversing camera and the guide lines show throughout the drive.</summary>
    public bool ForceReversingAids { get; init; }

    /// <summary>Where answers to the command line's wishes go (a locked <c>--level</c>): the console's error stream; none in tests.</summary>
    public TextWriter? Messages { get; init; }
}
