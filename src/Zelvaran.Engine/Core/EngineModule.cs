namespace Zelvaran.Engine;

/// <summary>A system of the engine (physics, audio, input, networking) that the frame loop drives at
/// fixed points of each frame. Modules run in ascending <see cref="Order"/>.</summary>
public abstract class EngineModule
{
    public virtual int Order => 0;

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
