using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.TestPeer;

/// <summary>The peer's report of what a player who left or lost his session sees: the scene, why the session
/// ended, whether the reconnect overlay shows and how the last session is remembered.
/// <list type="bullet">
/// <item>"menus state &lt;tag&gt;": one "PEER menus tag=… scene=… reason=… overlay=… last=…" line</item>
/// </list></summary>
public static class MenuCommands
{
    /// <summary>The reconnect overlay's own canvas object, made the first time it shows.</summary>
    public const string OverlayObject = "ReconnectCanvas";

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length != 3 || w[0] != "menus" || w[1] != "state") return false;
        ServiceLocator.TryGet<INetworkService>(out var net);
        var overlay = GameObject.Find(OverlayObject);
        var last = LastSessionStore.Current;
        Console.WriteLine("PEER menus tag=" + w[2] +
                          " scene=" + SceneManager.ActiveScene.Name +
                          " reason=" + (net?.LastDisconnectReason.ToString() ?? "-") +
                          " overlay=" + (overlay == null ? "none" : overlay.ActiveInHierarchy ? "shown" : "hidden") +
                          " last=" + last.Role + ":" + (last.Active ? "active" : "left"));
        return true;
    }
}
