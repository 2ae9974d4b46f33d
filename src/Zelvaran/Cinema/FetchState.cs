namespace Zelvaran.Cinema;

/// <summary>Where a background run of the cinema (a download, a playlist read, a conversion) stands.</summary>
public enum FetchState
{
    Idle = 0,
    Running = 1,
    Done = 2,
    Failed = 3,
}
