namespace Zelvaran.Data;

/// <summary>How a client's copy of an announced pack stands against the host's; one byte on the wire.</summary>
public enum PackSyncStatus : byte
{
    Unknown = 0,
    Same = 1,
    Missing = 2,
    Receiving = 3,
    OtherVersion = 4,
    OtherHash = 5,
    Unavailable = 6,
}
