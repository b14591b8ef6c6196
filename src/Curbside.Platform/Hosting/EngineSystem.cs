using Curbside.Platform.Scenes;

namespace Curbside.Platform.Hosting;

/// <summary>
/// A part of the engine that takes its turn in the frame (physics, animation, audio, the UI event
/// system). Each overrides only the hooks it needs; systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The engine the system was added to (set when it is added).</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>After input is polled, before the fixed steps (pointer events go to the UI here).</summary>
    public virtual void AfterInput()
    {
    }

    /// <summary>After the behaviours' FixedUpdate in each fixed step: step the world, then deliver contacts.</summary>
    public virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>After Update, before scheduled calls, coroutines and LateUpdate.</summary>
    public virtual void AfterUpdate()
    {
    }

    /// <summary>After LateUpdate, before drawing.</summary>
    public virtual void AfterLateUpdate()
    {
    }

    /// <summary>At the end of the frame, after destroyed objects have gone and before a scene change.</summary>
    public virtual void EndFrame()
    {
    }

    /// <summary>A component was attached to an object (its callbacks may not have run yet).</summary>
    public virtual void ComponentAdded(Component component)
    {
    }

    /// <summary>A component is going for good (destroyed, or its object or scene is).</summary>
    public virtual void ComponentRemoved(Component component)
    {
    }

    /// <summary>The object's place in the active hierarchy changed, or it came to life after being built.</summary>
    public virtual void ActivationChanged(SceneObject obj)
    {
    }
}
