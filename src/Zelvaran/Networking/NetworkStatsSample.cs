namespace Zelvaran.Networking;

/// <summary>Frame rate and received traffic averaged over one statistics window.</summary>
public readonly record struct NetworkStatsSample(
    float AverageFps,
    float WorstFps,
    float ServerKilobytesPerSecond,
    float ClientKilobytesPerSecond);
