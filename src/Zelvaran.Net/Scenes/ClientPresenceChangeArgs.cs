using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>A client finished loading a scene (added) or left it (removed); the scene is the server's copy.</summary>
public readonly record struct ClientPresenceChangeArgs(NetworkConnection Connection, Scene Scene, bool Added);
