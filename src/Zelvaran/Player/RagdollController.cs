/*
 * Keeps the avatar's state, which PlayerPush reads through IsDown to refuse shoves. An impact goes
 * to ImpactRouter first and to ReceiveImpactLocal only when the router is absent or returns false.
 * Knockdown is the guarded way into the ragdoll and raises KnockedDown, which PlayerBodySounds
 * listens to; the other state changes assign the state directly and raise nothing.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>Turns the avatar into a rag doll when it is hit hard and blends it back into the animation.</summary>
public sealed class RagdollController : Component, IImpactReceiver
{
    public enum State
    {
        Animated = 0,
        Ragdoll = 1,
        GettingUp = 2,
    }

    private State _state;

    public bool IsRemote { get; private set; }
    public Func<Vector3, bool>? ImpactRouter { get; set; }
    public event Action? KnockedDown;
    public float HoldDownUntil { get; set; }
    public float ImpactThresholdScale { get; set; } = 1f;

    public State CurrentState => _state;
    public bool IsRagdolled => _state == State.Ragdoll;
    /// <summary>
    /// Covers getting up as well as lying, so it stays true after IsRagdolled has become false.
    /// </summary>
    public bool IsDown => _state != State.Animated;
    public Vector3 HipsPosition => Transform.Position;
    public Quaternion HipsRotation => Transform.Rotation;

    public void ReceiveImpact(Vector3 impulse)
    {
        if (ImpactRouter != null && ImpactRouter(impulse)) return;
        ReceiveImpactLocal(impulse);
    }

    public void ReceiveImpactLocal(Vector3 impulse) { }

    public void Knockdown(Vector3 extraVelocity)
    {
        // Only an animated avatar can be knocked down, so repeated calls during one fall raise the
        // event once.
        if (_state != State.Animated || !Enabled) return;
        _state = State.Ragdoll;
        KnockedDown?.Invoke();
    }

    public void RemoteKnockdown(Vector3 hipsPosition, Quaternion hipsRotation) { }
    public void SetRemoteHips(Vector3 hipsPosition, Quaternion hipsRotation) { }
    public void RemoteGetUp() { }
    public void BeginGetUp() => _state = State.GettingUp;
    public void GetUpNow() => _state = State.Animated;
    public void PrepareForTeleport() => _state = State.Animated;
    public void PrepareForSeat() => _state = State.Animated;
    public void SetRemote(bool remote) => IsRemote = remote;
    public void EnterState(State state) => _state = state;
}
