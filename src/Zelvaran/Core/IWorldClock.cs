namespace Zelvaran.Core;

/// <summary>The world's shared time of day.</summary>
public interface IWorldClock
{
    /// <summary>Hours since midnight, 0 to 24.</summary>
    float Hour { get; }
}
