namespace Zelvaran.Core;

/// <summary>A venue that a car radio can tune to.</summary>
public interface IRadioStation : IPlaceStatus
{
    /// <summary>The radio sorts its stations by this key, ordinally.</summary>
    string RadioKey { get; }

    /// <summary>A car cabin is now tuned to this station, or no longer.</summary>
    void SetCabinListening(bool listening);
}
