namespace Zelvaran.Networking;

/// <summary>What the reconnect service shows while it joins its lost host again: a view on the service's own
/// object, so the service needs nothing of the interface to run.</summary>
public interface IReconnectOverlay
{
    /// <summary>Shows the overlay at the attempt about to run (1-based) of <paramref name="maxAttempts"/>.</summary>
    void ShowAttempt(int attempt, int maxAttempts);

    void Hide();
}
