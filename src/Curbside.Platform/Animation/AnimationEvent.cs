namespace Curbside.Platform.Animation;

/// <summary>At <paramref name="Time"/> seconds into its clip, call the parameterless method <paramref name="MethodName"/> on the animator's object.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);
