using System.Diagnostics;
using System.Globalization;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Writer = Curbside.StoreWriter.Program;

namespace Curbside.Platform.Tests.Storage;

/// <summary>A process killed with SIGKILL while it writes the settings file leaves a complete file.</summary>
public sealed class FileSettingsStoreKillTests : IDisposable
{
    private const int Runs = 5;
    private const int CountersBeforeKill = 300;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [LinuxFact]
    public async Task KilledWriter_LeavesAFileHoldingTheLastPrintedCounter()
    {
        string file = _folder.File("settings.json");
        for (int run = 0; run < Runs; run++)
        {
            int lastPrinted = await RunAndKillWriter(file);

            var log = Log.Capturing();
            using var store = new FileSettingsStore(file, log);
            Assert.Empty(log.Lines);
            int counter = store.GetInt(Writer.CounterKey);
            Assert.True(counter >= lastPrinted, $"run {run}: the file holds {counter}, but {lastPrinted} was printed as written");
            Assert.Equal(Writer.TextFor(counter), store.GetString(Writer.TextKey));
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>Starts the writer, lets it print a few hundred counters, kills it, returns the last one read.</summary>
    private static async Task<int> RunAndKillWriter(string file)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Curbside.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: the test project should reference Curbside.StoreWriter");
        var info = new ProcessStartInfo(DotnetHost.Executable)
        {
            ArgumentList = { dll, file },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // Only a guard against a writer that hangs; a healthy one gets there in moments.
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            int first = -1;
            int last = -1;
            while (first < 0 || last - first + 1 < CountersBeforeKill)
            {
                string? line = await process.StandardOutput.ReadLineAsync(timeout.Token);
                if (line is null)
                {
                    Assert.Fail($"the writer stopped early: {await errors}");
                }

                last = int.Parse(line, CultureInfo.InvariantCulture);
                first = first < 0 ? last : first;
            }

            return last;
        }
        finally
        {
            process.Kill(); // SIGKILL on Unix: no chance to tidy up
            await process.WaitForExitAsync();
        }
    }
}
