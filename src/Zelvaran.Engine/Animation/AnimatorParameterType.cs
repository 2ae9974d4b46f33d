namespace Zelvaran.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition switches off when it uses it.</summary>
    Trigger,
}
