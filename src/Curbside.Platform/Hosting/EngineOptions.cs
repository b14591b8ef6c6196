using Curbside.Platform.Input;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Hosting;

/// <summary>What a host hands its engine: the machine-facing services and how to treat faults.</summary>
public sealed class EngineOptions
{
    public Log? Log { get; init; }

    public ISettingsStore? Settings { get; init; }

    public ApplicationServices? Application { get; init; }

    public IInputSource? InputSource { get; init; }

    /// <summary>The content cache to use (one the host started filling ahead); null: a new one.</summary>
    public Content.ContentCache? Content { get; init; }

    /// <summary>
    /// True (tests): an exception thrown by a behaviour propagates out of the frame. False (the desktop):
    /// it is logged as an error naming the callback, the component and its object, and the game goes on.
    /// </summary>
    public bool RethrowExceptions { get; init; }
}
