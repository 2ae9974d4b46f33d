using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>Without a network session, the networked objects of this scene behave as plain local objects.</summary>
public sealed class OfflineSceneObjects : Component
{
    protected override void Awake()
    {
        if (ServiceLocator.TryGet<INetworkService>(out var network) && network.Mode != NetworkMode.Offline) return;
        var scene = GameObject.Scene;
        foreach (var obj in GameObject.FindAll<NetworkObject>(includeInactive: true))
            if (obj.GameObject.Scene == scene) obj.IsNetworked = false;
    }
}
