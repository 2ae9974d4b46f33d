using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Activities;

/// <summary>The server's door for one runner's requests: every caller is held to the flood limit (the first
/// dropped request of a burst is logged), and start and cancel belong to the player at the server's own machine.</summary>
internal sealed class ActivityRequestGate
{
    private ActivityRequestLimiter _limiter = new();

    public void SetLimit(ActivityRequestLimitConfig config) => _limiter = new ActivityRequestLimiter(config);

    public bool Admit(NetworkConnection? caller, bool serverRuns, string activityId)
    {
        if (caller == null || !serverRuns) return false;
        if (_limiter.TryAccept(caller.ClientId, Time.UnscaledTimeAsDouble, out bool firstDrop)) return true;
        // A client that floods on and on starts a new burst as often as a token comes back: one line per burst
        // of ten seconds, with the count of those held back.
        if (firstDrop && caller.Refusals.TryLog("flood " + activityId, Time.UnscaledTimeAsDouble, out int held))
            Log.Warning(LogBurst.WithHeld(ActivityRunner.LogPrefix + activityId + ": запросы игрока #" + caller.ClientId +
                                          " идут слишком часто, лишние отброшены.", held));
        return false;
    }

    /// <summary>Decided by the connection the server itself holds for the caller, never by an id (a dedicated
    /// server's first client is a remote player) or by anything the client says; a dedicated server has no such
    /// player.</summary>
    public static bool IsHostConnection(NetworkManager? manager, NetworkConnection caller)
    {
        if (DedicatedServer.IsDedicated) return false;
        var server = manager?.Server;
        return server != null && server.TryGetConnection(caller.ClientId, out var known) &&
               ReferenceEquals(known, caller) && known.IsLocalClient;
    }

    public void Forget(int clientId) => _limiter.Forget(clientId);

    public void Clear() => _limiter.Clear();
}
