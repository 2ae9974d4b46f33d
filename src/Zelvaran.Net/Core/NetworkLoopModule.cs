using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Drives the manager from the frame loop: receive at the start of a frame, send at its end.</summary>
internal sealed class NetworkLoopModule : EngineModule
{
    public NetworkManager? Manager { get; set; }

    /// <summary>Receive after input and the UI's events, before physics; send before audio.</summary>
    public const int ModuleOrder = -100;

    public override int Order => ModuleOrder;

    public override void FrameStart()
    {
        if (EngineObject.IsAlive(Manager)) Manager.Receive();
    }

    public override void FrameEnd()
    {
        if (EngineObject.IsAlive(Manager)) Manager.Send();
    }

    public override void Shutdown()
    {
        if (Manager != null) Manager.ShutdownNow();
        Manager = null;
    }
}
