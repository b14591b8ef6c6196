using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering.Particles;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Particles;

/// <summary>A headless host with one particle system on an object "fx" at the origin.</summary>
internal sealed class ParticleFixture : IDisposable
{
    public ParticleFixture(Action<ParticleSystem> configure, bool active = true, Action<Scene>? more = null)
    {
        ParticleSystem? ps = null;
        Host.Open(s =>
        {
            var o = s.Create("fx", active: active);
            ps = o.AddComponent<ParticleSystem>();
            Plain(ps);
            configure(ps);
            more?.Invoke(s);
        });
        System = ps!;
    }

    public HeadlessHost Host { get; } = new();

    public ParticleSystem System { get; }

    public SceneObject Object => System.SceneObject;

    /// <summary>Still particles from a point, living 10 s, 60 per second, fixed seed.</summary>
    public static void Plain(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.EmissionRate = 60f;
        ps.Duration = 100f;
        ps.Seed = 7;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Runs actions in Update and LateUpdate, to switch things on at a given point of the frame.</summary>
internal sealed class FrameHooks : Behaviour
{
    public Action? OnUpdate { get; set; }

    public Action? OnLateUpdate { get; set; }

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();
}
