using System.Numerics;

namespace Zelvaran.Engine.Input;

/// <summary>One finger in this frame. Positions are screen pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta, Vector2 StartPosition,
    double StartTime)
{
    public bool IsActive => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
