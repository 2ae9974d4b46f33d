namespace Zelvaran.Engine.Physics3D;

/// <summary>A component that wants the physics engine's OnCollisionExit on its object or its body's object.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
