namespace Zelvaran.Cinema;

/// <summary>Downloads one video, given by its id, into a folder in the background; the screen polls it every frame.
/// Errors that callers compare are <see cref="YouTubeFetcher.NoTool"/>, <see cref="CinemaServerFetch.NoServer"/> and
/// <see cref="CinemaServerFetch.CancelledError"/>; any other error is a readable text.</summary>
public interface IFilmFetch
{
    FetchState State { get; }

    /// <summary>0..100 of the current run.</summary>
    int PercentDone { get; }

    string? Error { get; }

    /// <summary>After <see cref="FetchState.Done"/>: the finished file's name inside the folder.</summary>
    string? FileName { get; }

    /// <summary>Completes when the last run's background work ends; already complete before the first start.</summary>
    Task Completion { get; }

    bool Start(string id, string folder);

    void Cancel();
}
