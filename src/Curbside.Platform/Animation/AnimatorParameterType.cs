namespace Curbside.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition clears when it is taken because of it.</summary>
    Trigger,
}
