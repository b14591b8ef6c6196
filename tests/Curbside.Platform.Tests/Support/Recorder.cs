using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Tests.Support;

/// <summary>A behaviour that writes each callback it gets into a shared journal as "name.Callback".</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public Action<Recorder>? OnUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}

internal static class HostExtensions
{
    /// <summary>Registers scene <paramref name="number"/> with the builder and loads it now.</summary>
    public static Scene Open(this HeadlessHost host, Action<Scene> build, int number = 0)
    {
        host.Engine.Scenes.Register(number, $"Test{number}", build);
        host.LoadScene(number);
        return host.Engine.Scenes.ActiveScene!;
    }
}
