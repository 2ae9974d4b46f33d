namespace Zelvaran.Cinema;

/// <summary>What the screen reads of the film transfer that fetches a film from the host: the screen asks for a
/// file it lacks, plays the partial file once enough has arrived and the complete file when it is ready.</summary>
public interface IFilmTransfer
{
    FilmTransferState State { get; }

    /// <summary>The film being fetched or last fetched.</summary>
    string Name { get; }

    long ReceivedBytes { get; }
    long TotalBytes { get; }

    /// <summary>0..1 of the current fetch.</summary>
    float Progress { get; }

    string Error { get; }

    /// <summary>The film cache's file as it is being written.</summary>
    string PartialPath { get; }

    string ReadyPath { get; }

    /// <summary>When set the client never uses its own library copy (a test hook).</summary>
    bool ForceDownload { get; }

    /// <summary>Server: connected clients still loading this film.</summary>
    int LoadingViewers(string source);

    void Request(string source);
}
