namespace Zelvaran.Core;

/// <summary>A place that tells the status boards what is going on there.</summary>
public interface IPlaceStatus
{
    string PlaceName { get; }
    bool IsActive { get; }
    string Detail { get; }
}
