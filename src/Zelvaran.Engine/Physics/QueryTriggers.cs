namespace Zelvaran.Engine.Physics3D;

/// <summary>Whether a physics query reports trigger colliders.</summary>
public enum QueryTriggers
{
    Collide,
    Ignore,
}
