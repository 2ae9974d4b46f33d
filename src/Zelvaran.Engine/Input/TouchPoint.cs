using System.Numerics;

namespace Zelvaran.Engine.Input;

/// <summary>A finger that a touch source reports as down this frame; phases and deltas are worked out from
/// one frame to the next.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
