namespace Zelvaran.Engine.Video;

/// <summary>What the probe learnt of a film before the first frame: picture size, pixel aspect, frame rate,
/// length (0 when unknown) and whether it has a sound track.</summary>
public sealed record VideoInfo(int Width, int Height, int PixelAspectNumerator, int PixelAspectDenominator,
    double FrameRate, double Length, bool HasAudio);
