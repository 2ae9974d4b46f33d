namespace Zelvaran.Core;

/// <summary>The network session as the rest of the game sees it.</summary>
public interface INetworkService
{
    /// <summary>True while a server (host or dedicated) runs in this process.</summary>
    bool IsServer { get; }

    /// <summary>Starts a server without a local player; false when it could not start.</summary>
    bool StartDedicated();

    /// <summary>Makes every connection load the scene in place of the scenes it had.</summary>
    void LoadGlobalScene(string sceneName);
}
