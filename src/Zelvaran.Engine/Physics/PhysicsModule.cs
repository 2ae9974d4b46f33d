
namespace Zelvaran.Engine.Physics3D;

/// <summary>Runs the physics world in the frame loop: the simulation after the components' fixed updates,
/// then collision and trigger calls; the drawn pose of interpolating bodies before updates and drawing.
/// The first body or collider adds the module by itself; a host may add it earlier.</summary>
public sealed class PhysicsModule : EngineModule
{
    private PhysicsWorld? _world;

    /// <summary>After input and networking receive (which run at order 0 and below).</summary>
    public const int ModuleOrder = 100;

    public override int Order => ModuleOrder;

    /// <summary>The module of the running engine, or null before anything physical exists.</summary>
    public static PhysicsModule? Current { get; private set; }

    internal PhysicsWorld World => _world ??= new PhysicsWorld();

    /// <summary>The running module, added to the loop when there is none yet.</summary>
    public static PhysicsModule Ensure()
    {
        if (Current != null) return Current;
        Current = EngineLoop.Join(() => new PhysicsModule());
        return Current;
    }

    public override void FrameStart()
    {
        // No fixed step will run this frame: show interpolating bodies at the new frame time.
        if (_world == null) return;
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0f)) return;
        double left = Time.FrameTimeAsDouble - Time.FixedTimeAsDouble;
        if (left < dt - 1e-7) _world.ShowInterpolated((float)(left / dt));
    }

    public override void FixedStep(float fixedDeltaTime)
    {
        if (_world == null) return;
        _world.Step(fixedDeltaTime);
        double left = Time.FrameTimeAsDouble - Time.FixedTimeAsDouble;
        if (left < fixedDeltaTime - 1e-7) _world.ShowInterpolated((float)(left / fixedDeltaTime));
    }

    public override void Shutdown()
    {
        _world?.Dispose();
        _world = null;
        if (Current == this) Current = null;
    }
}
