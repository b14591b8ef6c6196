using System.Globalization;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;

namespace Curbside.StoreWriter;

/// <summary>
/// Writes the settings file as fast as it can until it is killed, printing each counter once it is on
/// disk; the kill test then checks the file it leaves behind. Counting goes on from the file's value.
/// </summary>
public static class Program
{
    public const string CounterKey = "COUNTER";
    public const string TextKey = "TEXT";

    /// <summary>A text tied to the counter, long enough that a torn write would be likely to show.</summary>
    public static string TextFor(int counter) =>
        string.Join(' ', Enumerable.Repeat(counter.ToString(CultureInfo.InvariantCulture), 4000));

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Curbside.StoreWriter <settings file>");
            return 2;
        }

        using var log = new Log(Console.Error);
        using var store = new FileSettingsStore(args[0], log) { MinFlushInterval = 0 };
        for (int i = store.GetInt(CounterKey) + 1; ; i++)
        {
            store.SetInt(CounterKey, i);
            store.SetString(TextKey, TextFor(i));
            store.Flush();
            if (store.IsDirty)
            {
                return 1; // The write failed (and was logged): this counter is not on disk.
            }

            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
        }
    }
}
