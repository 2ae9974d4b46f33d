namespace Zelvaran.Net;

/// <summary>State of a client's connection as the server sees it.</summary>
public enum RemoteConnectionState
{
    Stopped = 0,
    Started = 1,
}
