namespace Zelvaran.Core;

/// <summary>How a session is reached: by address and port, or through the desktop platform's peer-to-peer
/// transport with the host's platform account id as the address.</summary>
public enum NetworkRoute
{
    Direct = 0,
    Steam = 1,
}
