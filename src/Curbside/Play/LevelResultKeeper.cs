using System.Globalization;
using Curbside.Hosting;
using Curbside.Objectives;
using Curbside.Platform.Scenes;
using Curbside.Progression;
using Curbside.Replay;
using Curbside.Scenes.Game;

namespace Curbside.Play;

/// <summary>
/// What a won level leaves behind besides the coins and the best time: the parking measured and
/// starred (<see cref="ParkingScore"/>), the most stars of the level kept under
/// <see cref="StoreKeys.BestStarsPrefix"/> and its number, and the run kept as the level's best run
/// when it is the fastest win yet. The gameplay manager calls it as the level is won, before the
/// win card opens, so the card can show the figures.
/// </summary>
public sealed class LevelResultKeeper : Behaviour
{
    public RunRecorder? recorder;

    /// <summary>The last win's figures; none before a win, or when the car or its bay was not there to measure.</summary>
    public ParkingScore? lastScore;

    /// <summary>The poses of the run just won, for its replay.</summary>
    public PoseSample[] lastRun = [];

    public void recordWin(ZKGameplayManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var level = game.currentLevel;
        var number = game.currentLevelIndex + 1;
        var taken = (level?.totalTime ?? 0) - game.remainingSeconds;
        lastScore = Measure(game) is { } placed && level is not null
            ? new ParkingScore(placed.OffsetCm, placed.SkewDegrees, Math.Max(level.totalLives - game.remainingLives, 0), taken, level.totalTime)
            : null;
        if (lastScore is { } score)
        {
            var key = StoreKeys.BestStarsPrefix + number.ToString(CultureInfo.InvariantCulture);
            var store = GameRuntime.Store;
            if (score.Stars > store.GetInt(key, 0))
            {
                store.SetInt(key, score.Stars);
            }

            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {number} parked: {score.Figures}, {taken} s, {score.Stars} stars"));
        }

        if (recorder is not null)
        {
            lastRun = recorder.Track.ToArray();
            KeepIfBest(number, recorder);
        }
    }

    /// <summary>The car's centre (its parking sensor, the point the bay measures) against the played level's bay.</summary>
    private (int OffsetCm, int SkewDegrees)? Measure(ZKGameplayManager game)
    {
        if (game.instantiatedPlayer is not { IsAlive: true } car)
        {
            return null;
        }

        // Once parked the spot has switched itself off, so the search takes disabled spots too.
        var roots = game.SceneObject.Scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            foreach (var spot in roots[i].GetComponentsInChildren<ParkingHandler>())
            {
                if (spot.level != game.currentLevelIndex)
                {
                    continue;
                }

                var centre = car.FindChild(VehicleTemplates.ParkingSensorName)?.Transform.Position ?? car.Transform.Position;
                return (ParkingScore.OffsetOf(centre, spot.Transform.Position), ParkingScore.SkewOf(car.Transform.Forward, spot.Transform.Forward));
            }
        }

        return null;
    }

    /// <summary>The fastest win is kept; a damaged or missing file counts as no run at all.</summary>
    private void KeepIfBest(int number, RunRecorder run)
    {
        // A bench is not play: it leaves the player's best runs as they are.
        if (run.Track.Count < 2 || run.runTime <= 0 || GameRuntime.Launch.Bench)
        {
            return;
        }

        if (run.Track.Wrapped)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {number}: the run is longer than the recording holds; it is not kept as the best run"));
            return;
        }

        var path = RunFile.PathFor(Engine.Application.PersistentDataPath, number);
        var stored = RunFile.Read(path, out _);
        if (stored is not null && stored.Seconds <= run.runTime)
        {
            return;
        }

        var best = new BestRun(number, ZKInGameItemsManager.instance?.selectedItem ?? 0, run.runTime, lastRun);
        if (RunFile.Write(path, best, out var problem))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {number}: best run kept ({run.runTime:0.0} s)"));
        }
        else
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Cannot keep the best run of level {number} in {path}: {problem}"));
        }
    }
}
