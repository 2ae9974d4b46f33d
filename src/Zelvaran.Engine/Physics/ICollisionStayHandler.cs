namespace Zelvaran.Engine.Physics3D;

/// <summary>A component that wants the physics engine's OnCollisionStay on its object or its body's object.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}
