using System.Diagnostics;

namespace Curbside.Platform.Hosting;

/// <summary>
/// Where the last frame's update went, for a bench: the systems' fixed steps (the physics world) and the
/// rest of the update (input, behaviours, scheduled calls and coroutines). Off unless switched on, so a
/// played frame reads no clock for it.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Whether <see cref="Engine.Update"/> times its parts.</summary>
    public bool Enabled { get; set; }

    /// <summary>Stopwatch ticks the systems' fixed steps took in the last frame.</summary>
    public long PhysicsTicks { get; internal set; }

    /// <summary>Stopwatch ticks the rest of the last frame's update took.</summary>
    public long UpdateTicks { get; internal set; }

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
