namespace Curbside.Tests.Shared;

/// <summary>The <c>dotnet</c> host that tests start child processes (the game, helper programs) with.</summary>
internal static class DotnetHost
{
    /// <summary>
    /// The host the SDK names for test runs (DOTNET_HOST_PATH), else the dotnet running these tests,
    /// else "dotnet" from the path.
    /// </summary>
    public static string Executable { get; } = Find();

    private static string Find()
    {
        var named = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(named) && File.Exists(named))
        {
            return named;
        }

        var running = Environment.ProcessPath;
        return running is not null && Path.GetFileNameWithoutExtension(running) == "dotnet" ? running : "dotnet";
    }
}
