using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>How many selections a remote client may make: each one starts ffmpeg on every peer, so a client gets
/// a small burst that refills slowly, and the rest is dropped with one log line per burst.</summary>
public sealed class CinemaSelectionAllowance
{
    public const int Burst = 3;
    public const float RefillSeconds = 2f;

    private readonly Dictionary<int, (float Tokens, float At, bool Logged)> _clients = new();

    public bool TryTake(int clientId, float now)
    {
        var (tokens, at, logged) = _clients.TryGetValue(clientId, out var s) ? s : (Burst, now, false);
        tokens = MathF.Min(Burst, tokens + MathF.Max(0f, now - at) / RefillSeconds);
        if (tokens >= 1f)
        {
            _clients[clientId] = (tokens - 1f, now, false);
            return true;
        }
        if (!logged) Log.Warning("[Cinema] клиент " + clientId + " выбирает фильмы слишком часто: лишние выборы отброшены.");
        _clients[clientId] = (tokens, now, true);
        return false;
    }

    public void Forget(int clientId) => _clients.Remove(clientId);

    /// <summary>Whether the client has made a selection that the allowance still remembers.</summary>
    public bool Knows(int clientId) => _clients.ContainsKey(clientId);
}
