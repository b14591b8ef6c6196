using System.Diagnostics;

namespace Curbside.Platform.Services;

/// <summary>Starts the program for real and lets it run on its own.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo info)
    {
        // Only the handle is released; the started program keeps running.
        using var process = Process.Start(info);
    }
}
