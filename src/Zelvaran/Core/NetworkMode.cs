namespace Zelvaran.Core;

/// <summary>Host: a server starts or runs (with or without its local client); Client: only a client does.</summary>
public enum NetworkMode
{
    Offline = 0,
    Host = 1,
    Client = 2,
}
