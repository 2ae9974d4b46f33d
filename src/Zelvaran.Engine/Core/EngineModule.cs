namespace Zelvaran.Engine;

/// <summary>A system of the engine (physics, audio, input, networking) that the frame loop drives at
/// fixed points of each frame. Modules run in ascending <see cref="Order"/>, and no two modules of one loop share
/// an order, so which runs first never depends on which joined first. Each joins through
/// <see cref="EngineLoop.Join{T}"/>. The orders: input −1000, UI −900, network −100, rendering 0, physics 100,
/// animation 200, audio 1000.</summary>
public abstract class EngineModule
{
    /// <summary>Where the module runs among the others; a constant of its own, shared with no other module.</summary>
    public abstract int Order { get; }

    /// <summary>Start of the frame, after the backend polled its events (input, network receive).</summary>
    public virtual void FrameStart() { }

    /// <summary>After the components' fixed updates of one step (the physics simulation).</summary>
    public virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>After updates and routines, before late updates.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After late updates, before drawing (audio listener, network send).</summary>
    public virtual void FrameEnd() { }

    /// <summary>When the engine shuts down; a module forgets everything it holds.</summary>
    public virtual void Shutdown() { }
}
