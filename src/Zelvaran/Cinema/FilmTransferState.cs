namespace Zelvaran.Cinema;

/// <summary>Where a client's fetch of a film from the host stands.</summary>
public enum FilmTransferState
{
    Idle = 0,
    WaitingInfo = 1,
    Downloading = 2,
    Verifying = 3,
    Ready = 4,
    Failed = 5,
}
