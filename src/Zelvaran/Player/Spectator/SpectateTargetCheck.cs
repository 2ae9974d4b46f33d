using Zelvaran.Core;

namespace Zelvaran.Player;

/// <summary>The server's judgement of a spectator's word on whom it watches: only while it spectates, only a
/// player who is there (or nobody, -1), and only a few times a second, since every peer is told of each change.</summary>
public sealed class SpectateTargetCheck
{
    /// <summary>Requests per second taken at most, over a burst of as many.</summary>
    public const float RequestRate = 4f;

    private readonly TokenBucket _bucket = new(RequestRate);

    /// <summary>Requests refused.</summary>
    public int Refused { get; private set; }

    /// <summary>True when the request may set the target. <paramref name="isPresent"/> answers whether a client
    /// id belongs to a player on the server; <paramref name="realNow"/> is unscaled time.</summary>
    public bool Accept(bool spectating, int target, Func<int, bool> isPresent, double realNow)
    {
        bool ok = spectating && (target == -1 || (target >= 0 && isPresent(target))) && _bucket.TryTake(realNow, RequestRate);
        if (!ok) Refused++;
        return ok;
    }
}
