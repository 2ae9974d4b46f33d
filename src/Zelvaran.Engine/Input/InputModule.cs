namespace Zelvaran.Engine.Input;

/// <summary>Polls input at the very start of each frame, before anything reads it.</summary>
public sealed class InputModule : EngineModule
{
    public const int ModuleOrder = -1000;

    public InputModule()
    {
        if (InputSystem.Source == null && !EngineLoop.IsHeadless) InputSystem.Source = new RaylibInputSource();
    }

    public override int Order => ModuleOrder;

    public override void FrameStart() => InputSystem.Poll();

    public override void Shutdown() => InputSystem.Reset();
}
