namespace Zelvaran.Cinema;

/// <summary>What the screen's label depends on, read from the screen once per frame.</summary>
public readonly record struct CinemaLabelState(
    string? Hint,
    string HostPreparationText,
    int HostPreparing,
    string Source,
    bool IsServer,
    bool HasDownload,
    string DownloadText,
    bool Downloading,
    bool Progressive,
    bool Prepared,
    bool Buffering,
    FilmTransferState TransferState,
    float TransferProgress,
    bool Missing,
    string DownloadError,
    bool Failed,
    bool Playing,
    int LoadingViewers);
