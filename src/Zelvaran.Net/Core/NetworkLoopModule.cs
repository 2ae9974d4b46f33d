using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Drives the manager from the frame loop: receive at the start of a frame, send at its end.</summary>
internal sealed class NetworkLoopModule : EngineModule
{
    public NetworkManager? Manager { get; set; }

    public override int Order => -100;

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
