using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Animation;

/// <summary>
/// Plays every enabled <see cref="Animator"/> once per frame, after Update and before scheduled calls,
/// coroutines and LateUpdate, in scaled time. Animators add themselves when enabled and leave when
/// disabled or destroyed; one that joins during the pass plays from the next frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;

    /// <summary>Animators currently playing.</summary>
    public int Count => _animators.Count - _holes;

    public override void AfterUpdate()
    {
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator is null || !animator.IsAlive)
            {
                continue;
            }

            try
            {
                animator.Evaluate(animator.Engine.Time.DeltaTime);
            }
            catch (Exception e) when (animator.Engine.Report(animator, "animation", e))
            {
            }
        }

        if (_holes > 0)
        {
            Compact();
        }
    }

    public override void ComponentRemoved(Component component)
    {
        if (component is Animator animator)
        {
            Remove(animator);
        }
    }

    internal void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0)
        {
            return;
        }

        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0 || slot >= _animators.Count || _animators[slot] != animator)
        {
            return;
        }

        _animators[slot] = null;
        animator.SystemSlot = -1;
        _holes++;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _animators.Count; read++)
        {
            var animator = _animators[read];
            if (animator is null)
            {
                continue;
            }

            animator.SystemSlot = write;
            _animators[write++] = animator;
        }

        _animators.RemoveRange(write, _animators.Count - write);
        _holes = 0;
    }
}
