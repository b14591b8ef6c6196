using System.Globalization;
using Curbside.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Play;
using Curbside.Progression;

namespace Curbside.Replay;

/// <summary>
/// Drives a translucent copy of the car along the level's best run, on the run's own clock
/// (<see cref="RunRecorder.runTime"/>), so the player races the best time they have set. It has no
/// body and no collider: nothing can hit it and it hits nothing. Off when the ghost assist is off, when
/// the level has no best run yet, and when the stored run cannot be read (the log says why).
/// </summary>
public sealed class GhostCar : Behaviour
{
    public static readonly Color Tint = new(0.6f, 0.9f, 1f, 0.45f);

    public ZKGameplayManager? game;

    public RunRecorder? recorder;

    /// <summary>The run followed; read from the data folder at the start when none is given.</summary>
    public BestRun? run;

    private SceneObject? _body;

    /// <summary>The ghost's own object (built once the player's car exists), for tests and the replay.</summary>
    public SceneObject? Body => _body;

    /// <summary>Hidden while a replay is shown.</summary>
    public bool hidden;

    protected override void Start()
    {
        // A bench drives on a fresh install's settings and measures the same scene whatever the player has
        // won: it neither reads the player's best runs nor drives their ghosts.
        if (GameRuntime.IsAttached && (GameRuntime.Launch.Bench || GameRuntime.Store.GetInt(StoreKeys.AssistGhost, 1) == 0))
        {
            Enabled = false;
            return;
        }

        if (run is null && ZKLevelManager.instance is { IsAlive: true } levels)
        {
            // The selection, not the manager's own index: the manager may not have started yet.
            var number = levels.selectedLevelIndex + 1;
            run = RunFile.Read(RunFile.PathFor(Engine.Application.PersistentDataPath, number), out var problem);
            if (problem is not null)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The best run of level {number} is not shown: {problem}"));
            }
        }

        if (run is null)
        {
            Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (run is null || game?.instantiatedPlayer is not { IsAlive: true } car)
        {
            return;
        }

        if (_body is null)
        {
            _body = SceneObject.CreateChild("Ghost");
            CarLook.Copy(car, _body, Material(Engine.Content));
        }

        var time = recorder?.runTime ?? 0f;
        _body.SetActive(!hidden);
        var pose = PoseSample.At(run.Samples, time);
        _body.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    private static Material Material(Platform.Content.ContentCache cache) =>
        cache.GetOrCreate("material:ghost car", () => new Material("Ghost car", Tint, MaterialKind.Transparent));
}
