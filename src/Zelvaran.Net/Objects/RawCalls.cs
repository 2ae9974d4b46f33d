namespace Zelvaran.Net;

/// <summary>Any call of a networked behaviour, found by its wire index, for code that plays a peer sending what
/// the behaviour's own requests would never send (another peer's call, a pose out of reach, a length from a
/// client). The receiving side's checks are what such code exercises.</summary>
internal static class RawCalls
{
    /// <summary>The behaviour's call at <paramref name="index"/> of its wire order, as the given kind of call.</summary>
    public static T Get<T>(NetworkBehaviour behaviour, int index) where T : RpcBase
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviour.EnsureRegistered();
        var calls = behaviour.Rpcs;
        if (index < 0 || index >= calls.Count)
            throw new ArgumentOutOfRangeException(nameof(index), behaviour.GetType().Name + " has " + calls.Count + " calls, not " + (index + 1) + ".");
        return calls[index] as T ?? throw new InvalidOperationException(
            behaviour.GetType().Name + "'s call " + index + " is a " + calls[index].GetType().Name + ", not a " + typeof(T).Name + ".");
    }
}
