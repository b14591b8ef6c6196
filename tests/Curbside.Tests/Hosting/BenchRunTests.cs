using System.Text.Json;
using Curbside.Tests.Support;

namespace Curbside.Tests.Hosting;

/// <summary><c>--bench</c> as a developer runs it: one JSON line of figures, and the player's save left as it was.</summary>
public class BenchRunTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData("7", 7)]
    [InlineData("20", 20)]
    public void AHeadlessBench_DrivesTheLevelAskedFor_PrintsOneLineOfFigures_AndLeavesThePlayersDataAsItWas(string? level, int played)
    {
        using var data = new TempFolder();
        // A player's save with some progress, and without the keys a run writes at start (the quality level).
        const string Save = """
            {
              "int": {
                "ZKSWBASE_UNLOCKED_MODE_classic": 0
              },
              "float": {
                "ZKSWBASE_USERSTATS_COINS": 100
              },
              "string": {}
            }
            """;
        File.WriteAllText(data.File("settings.json"), Save);
        // And a best run of level 1 the bench must neither drive as a ghost nor replace (damaged, so reading it would say so in the log).
        var bestRun = Curbside.Replay.RunFile.PathFor(data.Path, 1);
        Directory.CreateDirectory(Path.GetDirectoryName(bestRun)!);
        File.WriteAllText(bestRun, "a player's file");

        var run = GameProcess.Run(level is null ? ["--headless", "--bench", "--data-dir", data.Path] : ["--headless", "--bench", "--level", level, "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.StandardOutput + run.StandardError);
        var figures = Assert.Single(run.StandardOutput.Split('\n'), l => l.StartsWith('{'));
        using var json = JsonDocument.Parse(figures);
        var root = json.RootElement;
        Assert.Equal("game scene while driving", root.GetProperty("bench").GetString());
        // The save opens level 1 only; the bench plays the level asked for all the same, after driving it unmeasured.
        Assert.Equal(played, root.GetProperty("level").GetInt32());
        Assert.Contains($"Level {played} started", run.StandardOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("is locked", run.StandardOutput + run.StandardError, StringComparison.Ordinal);
        Assert.InRange(root.GetProperty("warmUpDrives").GetInt32(), 1, int.MaxValue);
        var phases = root.GetProperty("phases");
        Assert.InRange(phases.GetProperty("frames").GetInt32(), 60, int.MaxValue);
        Assert.InRange(phases.GetProperty("physicsMs").GetDouble(), double.Epsilon, 1000);
        Assert.InRange(phases.GetProperty("updateMs").GetDouble(), double.Epsilon, 1000);
        Assert.Equal("headless", root.GetProperty("mode").GetString());
        Assert.InRange(root.GetProperty("frames").GetInt32(), 60, int.MaxValue);
        var median = root.GetProperty("medianMs").GetDouble();
        Assert.InRange(median, double.Epsilon, 1000);
        Assert.InRange(root.GetProperty("p99Ms").GetDouble(), median, double.MaxValue);
        Assert.InRange(root.GetProperty("medianFps").GetDouble(), 1, double.MaxValue);
        Assert.InRange(root.GetProperty("bytesPerFrameMean").GetDouble(), 0, double.MaxValue);
        Assert.InRange(root.GetProperty("bytesPerFrameMedian").GetInt64(), 0, long.MaxValue);

        Assert.Equal(Save, File.ReadAllText(data.File("settings.json")));
        Assert.False(File.Exists(data.File("analytics.jsonl")), "a bench is not play: it sends no progression events");
        Assert.DoesNotContain("best run", run.StandardOutput, StringComparison.Ordinal);
        Assert.Equal("a player's file", File.ReadAllText(bestRun));
        Assert.Equal([bestRun], Directory.GetFiles(Path.GetDirectoryName(bestRun)!));
        // Not even the log: the bench writes nothing in the data folder beside what the player had.
        Assert.Equal(new[] { "runs", "settings.json" }, Directory.GetFileSystemEntries(data.Path).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("1", "main menu", null)]
    [InlineData("2", "showroom", "turning")]
    [InlineData("3", "level list", "scrolling")]
    public void AMenuBench_MeasuresTheScreenAtRestAndMoving_WithoutStartingALevel(string scene, string bench, string? moving)
    {
        using var data = new TempFolder();

        var run = GameProcess.Run(["--headless", "--bench", "--scene", scene, "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.StandardOutput + run.StandardError);
        var figures = Assert.Single(run.StandardOutput.Split('\n'), l => l.StartsWith('{'));
        using var json = JsonDocument.Parse(figures);
        var root = json.RootElement;
        Assert.Equal(bench, root.GetProperty("bench").GetString());
        Assert.Equal(600, root.GetProperty("idle").GetProperty("frames").GetInt32());
        Assert.Equal(moving is not null, root.TryGetProperty(moving ?? "turning", out var second));
        if (moving is not null)
        {
            Assert.Equal(600, second.GetProperty("frames").GetInt32());
        }

        Assert.DoesNotContain("Level 1 started", run.StandardOutput, StringComparison.Ordinal);
        Assert.False(File.Exists(data.File("settings.json")), "a bench never touches the player's settings");
    }
}
