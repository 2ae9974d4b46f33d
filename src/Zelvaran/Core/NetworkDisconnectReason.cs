namespace Zelvaran.Core;

/// <summary>Why a client stopped without being asked: after the server had authenticated it, or before.</summary>
public enum NetworkDisconnectReason
{
    None = 0,
    HostLeft = 1,
    ConnectFailed = 2,
}
