using Curbside.Platform.Hosting;

namespace Curbside.Platform.Physics;

/// <summary><c>engine.Physics</c>: the engine's physics world, made on first use.</summary>
public static class PhysicsEngineExtensions
{
    extension(Engine engine)
    {
        public PhysicsWorld Physics => PhysicsWorld.Of(engine);
    }
}
