using Curbside.Content.Levels;
using Curbside.Platform.Hosting;

namespace Curbside.Scenes.Game;

/// <summary>
/// The shipped level files, read once per run. A file that cannot be used is kept as its message, so
/// the other levels still play and the main menu can say what is wrong.
/// </summary>
internal sealed class LevelLibrary
{
    private LevelLibrary(IReadOnlyList<LevelFile?> levels, IReadOnlyList<string> problems)
    {
        Levels = levels;
        Problems = problems;
    }

    /// <summary>The levels by position; null where the file could not be used.</summary>
    public IReadOnlyList<LevelFile?> Levels { get; }

    public IReadOnlyList<string> Problems { get; }

    /// <summary>The shipped files being read on a worker thread since <see cref="ReadAheadShipped"/>; taken by the first <see cref="Of"/>.</summary>
    private static Task<(List<LevelFile?> Levels, List<string> Problems)>? _readAhead;

    public static LevelLibrary Of(Engine engine) => engine.Content.GetOrCreate("levels:shipped", () => TakeReadAhead(engine) ?? Load(LevelFileLoader.ShippedFolder, engine));

    /// <summary>
    /// Starts reading the shipped level files on a worker thread, for the game's start: the reading (and
    /// the JSON reader's own first-use cost) then overlaps the window opening instead of holding up the
    /// first scene. Files only, nothing shared: the first <see cref="Of"/> waits for it and logs its problems.
    /// </summary>
    /// <param name="limit">Read only the first this many files (a bench of a smaller game); null: all.</param>
    public static void ReadAheadShipped(int? limit = null) => _readAhead ??= Task.Run(() => Read(LevelFileLoader.ShippedFolder, limit));

    /// <summary>Reads level01.json, level02.json ... from <paramref name="folder"/> up to the first number missing.</summary>
    public static LevelLibrary Load(string folder, Engine engine) => Logged(Read(folder), engine);

    private static LevelLibrary? TakeReadAhead(Engine engine)
    {
        var read = Interlocked.Exchange(ref _readAhead, null);
        return read is null ? null : Logged(read.GetAwaiter().GetResult(), engine);
    }

    private static LevelLibrary Logged((List<LevelFile?> Levels, List<string> Problems) read, Engine engine)
    {
        foreach (var problem in read.Problems)
        {
            engine.Log.Warning(read.Levels.Count == 0 ? problem : "Level file skipped: " + problem);
        }

        return new LevelLibrary(read.Levels, read.Problems);
    }

    private static (List<LevelFile?> Levels, List<string> Problems) Read(string folder, int? limit = null)
    {
        var levels = new List<LevelFile?>();
        var problems = new List<string>();
        foreach (var path in LevelFileLoader.NumberedFiles(folder).Take(limit ?? int.MaxValue))
        {
            try
            {
                levels.Add(LevelFileLoader.Load(path));
            }
            catch (LevelFileException e)
            {
                levels.Add(null);
                problems.Add(e.Message);
            }
        }

        if (levels.Count == 0)
        {
            problems.Add($"No level files were found in {folder}");
        }

        return (levels, problems);
    }

    public LevelFile? At(int position) => (uint)position < (uint)Levels.Count ? Levels[position] : null;

    /// <summary>The level names by position ("" where a file is missing or broken).</summary>
    public string[] Names() => Levels.Select(l => l?.name ?? string.Empty).ToArray();
}
