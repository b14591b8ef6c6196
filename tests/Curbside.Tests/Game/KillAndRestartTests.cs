using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Game;

/// <summary>The real game killed with SIGKILL just after a win keeps the win: the next run starts with it.</summary>
public class KillAndRestartTests
{
    private const string UnlockedLine = "success: next level unlocked.";

    /// <summary>A safety net against a game that never wins or hangs; not a measure of speed.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    [LinuxFact]
    public async Task AWinSurvivesAKill_TheNextRunReadsTheCoinsAndTheUnlockedLevel()
    {
        using var data = new TempFolder();

        // Far more frames than the second's wait needs: the game is still running, past its win, when killed.
        using (var game = GameProcess.Start(["--headless", "--level", "1", "--autoplay", "--frames", "1000000", "--data-dir", data.Path], out var errors))
        {
            try
            {
                using var timeout = new CancellationTokenSource(Patience);
                string? line;
                do
                {
                    line = await game.StandardOutput.ReadLineAsync(timeout.Token);
                    if (line is null)
                    {
                        Assert.Fail($"the game ended before it unlocked the next level: {await errors}");
                    }
                }
                while (!line.EndsWith(UnlockedLine, StringComparison.Ordinal));

                // Keep the pipe drained so the game runs freely until the kill.
                _ = game.StandardOutput.ReadToEndAsync(CancellationToken.None);
                await Task.Delay(TimeSpan.FromSeconds(1));
                Assert.False(game.HasExited, "the game quit by itself before it could be killed");
            }
            finally
            {
                game.Kill(entireProcessTree: true); // SIGKILL on Linux: nothing is flushed on the way out
                await game.WaitForExitAsync();
            }
        }

        var restart = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data.Path]);
        Assert.True(restart.ExitCode == 0, $"the restart exited with {restart.ExitCode}: {restart.StandardError}");

        var log = Log.Capturing();
        using (var store = new FileSettingsStore(data.File("settings.json"), log))
        {
            Assert.Empty(log.Lines);
            Assert.Equal(250f, store.GetFloat(StoreKeys.Coins));
            Assert.Equal(1, store.GetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic)));
        }

        Assert.Empty(Directory.GetFiles(data.Path, "settings.json.corrupt-*"));
    }
}
