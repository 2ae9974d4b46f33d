namespace Zelvaran.Engine.Physics3D;

/// <summary>A component that wants the physics engine's OnTriggerEnter on its object or its body's object;
/// the argument is the other collider.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
