using System.Diagnostics;

namespace Curbside.Platform.Services;

/// <summary>Starts another program; tests replace it to see what would have been started.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo info);
}
