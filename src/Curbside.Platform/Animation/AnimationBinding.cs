using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Animation;

/// <summary>
/// One animated property of a clip: the object at <see cref="Path"/> below the animator's object
/// ("" is the animator's own object, "a/b" walks child names) and the keys that drive it.
/// </summary>
public sealed class AnimationBinding
{
    internal AnimationBinding(string path, AnimatedProperty property, Vector3Curve? vectors, QuaternionCurve? rotations)
    {
        Path = path;
        Property = property;
        Vectors = vectors;
        Rotations = rotations;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>The keys of a position, scale or Euler-angle binding.</summary>
    public Vector3Curve? Vectors { get; }

    /// <summary>The keys of a quaternion rotation binding.</summary>
    public QuaternionCurve? Rotations { get; }

    /// <summary>Time of the last key.</summary>
    public float EndTime => Vectors?.EndTime ?? Rotations?.EndTime ?? 0f;

    /// <summary>The transform property written: Euler keys and quaternion keys both drive the local rotation.</summary>
    internal AnimatedProperty Channel => Property == AnimatedProperty.LocalEulerAngles ? AnimatedProperty.LocalRotation : Property;

    internal Vector3 SampleVector(float time) => Vectors!.Evaluate(time);

    internal Quaternion SampleRotation(float time) =>
        Property == AnimatedProperty.LocalEulerAngles ? Transform.FromEuler(Vectors!.Evaluate(time)) : Rotations!.Evaluate(time);
}
