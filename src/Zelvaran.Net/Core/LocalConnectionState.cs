namespace Zelvaran.Net;

/// <summary>State of this process's server side or client side.</summary>
public enum LocalConnectionState
{
    Stopped = 0,
    Starting = 1,
    Started = 2,
    Stopping = 3,
}
