namespace Curbside.Platform.Downloads;

public enum FetchStatus
{
    /// <summary>The body is in the temporary file.</summary>
    Downloaded,

    /// <summary>The server said the copy we hold is current (304).</summary>
    NotModified,

    Failed,
}

/// <summary>What one GET came to, with the validators the server sent for the next conditional request.</summary>
public readonly record struct FetchResult(FetchStatus Status, string? Error = null, string? ETag = null, string? LastModified = null)
{
    public static FetchResult Fail(string error) => new(FetchStatus.Failed, error);
}
