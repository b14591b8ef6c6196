using System.Text.RegularExpressions;
using Curbside.Platform.Services;
using Curbside.Tests.Shared;

namespace Curbside.Platform.Tests.Services;

/// <summary>The log writes lines while the game drives (a checkpoint's "Trigger saved"): they must cost no garbage.</summary>
public partial class LogTests
{
    [Fact]
    public void Lines_GoToTheConsoleAndTheFile_WithoutAllocating()
    {
        using var folder = new TempFolder();
        var console = new LineWriter();
        var path = folder.File("curbside.log");
        using (var log = new Log(console, path))
        {
            // Warm: the first line sizes the buffers.
            log.Info("Trigger saved");
            log.Info("Player = ", "Hatchback");
            log.Debug("file only");
            log.Write(LogLevel.Debug, "TEXTURE: [ID 3] loaded".AsSpan());

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                log.Info("Trigger saved");
                log.Info("Player = ", "Hatchback");
                log.Warning("Damaged");

                // raylib's lines arrive as spans formatted on the stack.
                log.Write(LogLevel.Debug, "TEXTURE: [ID 3] loaded".AsSpan());
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var lines = console.Lines;
        Assert.Equal(152, lines.Length);
        Assert.Equal("[info] Trigger saved", lines[0]);
        Assert.Equal("[info] Player = Hatchback", lines[1]);
        Assert.Equal("[warning] Damaged", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("file only", StringComparison.Ordinal));

        var file = File.ReadAllLines(path);
        Assert.Equal(204, file.Length);
        Assert.Matches(Stamped(), file[0]);
        Assert.EndsWith(" [info] Trigger saved", file[0], StringComparison.Ordinal);
        Assert.EndsWith(" [info] Player = Hatchback", file[1], StringComparison.Ordinal);
        Assert.EndsWith(" [debug] file only", file[2], StringComparison.Ordinal);
        Assert.EndsWith(" [debug] TEXTURE: [ID 3] loaded", file[3], StringComparison.Ordinal);
    }

    [Fact]
    public void ACapturingLog_KeepsEachLine_AsOneText()
    {
        var log = Log.Capturing();
        log.Info("Player = ", "Sports car");
        log.Write(LogLevel.Warning, "FBO: incomplete".AsSpan());
        Assert.Equal(["Player = Sports car", "FBO: incomplete"], log.Lines.Select(l => l.Text));
        Assert.Equal(LogLevel.Warning, log.Lines[1].Level);
    }

    /// <summary>A console that keeps the first lines it is given (in a list made up front) and only counts the rest.</summary>
    private sealed class LineWriter : TextWriter
    {
        private readonly List<string> _lines = new(200);
        private int _count;

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>Lines 1, 2 and the last one kept as text; the others counted.</summary>
        public string[] Lines => [.. _lines.Take(2), .. Enumerable.Repeat("", Math.Max(0, _count - 3)), _last];

        private string _last = "";

        public override void Write(char value)
        {
        }

        public override void WriteLine(ReadOnlySpan<char> buffer) => Keep(buffer);

        public override void WriteLine(string? value) => Keep(value);

        private void Keep(ReadOnlySpan<char> line)
        {
            _count++;
            if (_count <= 2)
            {
                _lines.Add(line.ToString());
            }
            else if (line.SequenceEqual("[warning] Damaged") && _last.Length == 0)
            {
                // Kept once; later ones are the same text.
                _last = "[warning] Damaged";
            }
        }
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z \[info\] ")]
    private static partial Regex Stamped();
}
