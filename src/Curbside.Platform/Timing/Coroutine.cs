using System.Collections;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Timing;

/// <summary>A running coroutine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsDone { get; internal set; }

    internal Behaviour Owner { get; }

    /// <summary>Nested routines (a yielded IEnumerator runs inside its parent).</summary>
    internal Stack<IEnumerator> Stack { get; } = new();

    internal WaitKind Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal object? WaitingOn { get; set; }

    internal int LastStepFrame { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        Instruction,
        Coroutine,
    }
}
