namespace Zelvaran.Core;

/// <summary>The world's season, shared by the session; only the host may switch it.</summary>
public interface ISeasonService
{
    bool IsWinter { get; }

    event Action? Changed;

    /// <summary>Whether this peer may switch the season.</summary>
    bool CanToggle { get; }

    /// <summary>Asks for the other season.</summary>
    void RequestToggle();
}
