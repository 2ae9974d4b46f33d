namespace Zelvaran.Engine.Physics3D;

/// <summary>A component that wants the physics engine's OnCollisionEnter on its object or its body's object.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
