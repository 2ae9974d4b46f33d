using System.Numerics;

namespace Zelvaran.Cinema;

/// <summary>The server's checks of one reaction request: a known kind, a finite target near the screen and the
/// client's cooldown. Holds when each client may react next.</summary>
public sealed class ReactionGate
{
    private readonly Dictionary<int, float> _next = new();

    /// <summary>A shake, a point or a throw.</summary>
    public static bool IsKnownKind(int kind) => kind is >= 0 and <= 2;

    /// <summary>The sum catches every non-finite component: an infinity gives ±∞, opposite infinities or a NaN give
    /// NaN; a huge finite target fails the distance check instead.</summary>
    public static bool IsFinite(Vector3 target) => float.IsFinite(target.X + target.Y + target.Z);

    public static bool IsNearScreen(Vector3 target, Vector3 screenCenter) =>
        Vector3.Distance(target, screenCenter) <= CinemaReactions.MaxTargetDistance;

    /// <summary>True when the client may react now; an accepted reaction starts its cooldown.</summary>
    public bool TryTake(int clientId, float now)
    {
        if (_next.TryGetValue(clientId, out float next) && now < next) return false;
        _next[clientId] = now + CinemaReactions.Cooldown;
        return true;
    }

    public void Forget(int clientId) => _next.Remove(clientId);

    public bool Knows(int clientId) => _next.ContainsKey(clientId);
}
