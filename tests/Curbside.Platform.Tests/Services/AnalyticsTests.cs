/*
 * Checks the analytics writer against real files: each event becomes one JSON object on its own
 * line, and a file that can't be written costs one warning instead of an exception. The clock is
 * passed in, so the first test does not depend on the real time.
 */
using System.Text.Json;
using Curbside.Platform.Services;

namespace Curbside.Platform.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void ProgressionEvents_AreAppendedAsJsonLines()
    {
        var dir = Directory.CreateTempSubdirectory("analytics");
        try
        {
            // The "sub" folder does not exist yet, so the writer has to create it before it can
            // append.
            var path = Path.Combine(dir.FullName, "sub", "analytics.jsonl");
            var analytics = new JsonLinesAnalytics(path, Log.Capturing(), () => new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));
            analytics.Initialize();
            analytics.ProgressionEvent(ProgressionStatus.Start, "Level", "0");
            analytics.ProgressionEvent(ProgressionStatus.Complete, "Level", "0", score: 0);

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("start", first.RootElement.GetProperty("status").GetString());
            Assert.Equal("Level", first.RootElement.GetProperty("progression01").GetString());
            Assert.Equal("0", first.RootElement.GetProperty("progression02").GetString());
            // The first event was sent without a score, and the field is still written, as 0.
            Assert.Equal(0, first.RootElement.GetProperty("score").GetInt32());
            Assert.Contains("\"status\":\"complete\"", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AnUnwritableFile_WarnsOnce_AndPlayGoesOn()
    {
        var log = Log.Capturing();
        // Linux's /proc takes no new folders, even from root, so both events fail to write and
        // just the first may warn.
        var analytics = new JsonLinesAnalytics("/proc/forbidden/analytics.jsonl", log);
        analytics.ProgressionEvent(ProgressionStatus.Fail, "Level", "1");
        analytics.ProgressionEvent(ProgressionStatus.Fail, "Level", "1");
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
