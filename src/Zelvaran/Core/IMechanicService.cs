namespace Zelvaran.Core;

/// <summary>The phone mechanic who delivers the player's personal car.</summary>
public interface IMechanicService
{
    /// <summary>Localization key of the mechanic's status line.</summary>
    string StatusKey { get; }

    /// <summary>A car is on its way.</summary>
    bool IsPending { get; }

    float CooldownRemaining { get; }

    void RequestCar();
}
