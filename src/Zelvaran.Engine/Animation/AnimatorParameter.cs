namespace Zelvaran.Engine.Animation;

/// <summary>A named value of a controller and its starting value (bools and triggers: non-zero is true).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f);
