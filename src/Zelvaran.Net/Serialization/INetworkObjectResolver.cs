namespace Zelvaran.Net;

/// <summary>Finds the networked object that a reference read off the wire names, on the peer reading it. The
/// manager that owns a reader hands it its own, so a reader never looks for a process-wide manager.</summary>
public interface INetworkObjectResolver
{
    /// <summary>The object with <paramref name="objectId"/> on this peer, or null when this peer does not know it;
    /// <paramref name="asServer"/> when the server side reads a client's message.</summary>
    NetworkObject? Resolve(int objectId, bool asServer);
}
