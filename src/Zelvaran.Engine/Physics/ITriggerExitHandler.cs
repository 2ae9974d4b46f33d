namespace Zelvaran.Engine.Physics3D;

/// <summary>A component that wants the physics engine's OnTriggerExit on its object or its body's object;
/// the argument is the other collider.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
