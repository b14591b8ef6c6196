using System.Diagnostics;
using Curbside.Platform.Services;

namespace Curbside.Tests.Support;

/// <summary>A process launcher that only writes down what it was asked to start.</summary>
public sealed class RecordingLauncher : IProcessLauncher
{
    public List<ProcessStartInfo> Started { get; } = [];

    /// <summary>The single argument of each start: the web address opened.</summary>
    public IEnumerable<string> Addresses => Started.Select(s => s.ArgumentList.Count > 0 ? s.ArgumentList[^1] : s.Arguments);

    public void Start(ProcessStartInfo info) => Started.Add(info);
}
