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

    public static LevelLibrary Of(Engine engine) => engine.Content.GetOrCreate("levels:shipped", () => Load(LevelFileLoader.ShippedFolder, engine));

    /// <summary>Reads level01.json, level02.json ... from <paramref name="folder"/> up to the first number missing.</summary>
    public static LevelLibrary Load(string folder, Engine engine)
    {
        var levels = new List<LevelFile?>();
        var problems = new List<string>();
        foreach (var path in LevelFileLoader.NumberedFiles(folder))
        {
            try
            {
                levels.Add(LevelFileLoader.Load(path));
            }
            catch (LevelFileException e)
            {
                levels.Add(null);
                problems.Add(e.Message);
                engine.Log.Warning("Level file skipped: " + e.Message);
            }
        }

        if (levels.Count == 0)
        {
            problems.Add($"No level files were found in {folder}");
            engine.Log.Warning(problems[^1]);
        }

        return new LevelLibrary(levels, problems);
    }

    public LevelFile? At(int position) => (uint)position < (uint)Levels.Count ? Levels[position] : null;

    /// <summary>The level names by position ("" where a file is missing or broken).</summary>
    public string[] Names() => Levels.Select(l => l?.name ?? string.Empty).ToArray();
}
