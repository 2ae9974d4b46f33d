using System.Collections;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The client's half of the self-test's remote press: a moment after the server laid a van tool before this player,
/// his hand lets go of what it holds, picks the tool up as a player would, and once it holds that tool presses the use
/// button once, then lets go again.
/// </summary>
public sealed class HorrorRemoteProbePress
{
    public const float StartDelay = 0.4f;
    public const float GrabWait = 1.5f;
    public const float ReleaseDelay = 0.2f;

    private readonly Func<PropGrabber?> _localHand;
    private readonly Action<bool, bool> _sendUse;

    public HorrorRemoteProbePress(Func<PropGrabber?> localHand, Action<bool, bool> sendUse)
    {
        _localHand = localHand ?? throw new ArgumentNullException(nameof(localHand));
        _sendUse = sendUse ?? throw new ArgumentNullException(nameof(sendUse));
    }

    /// <summary>Presses sent so far.</summary>
    public int Presses { get; private set; }

    public IEnumerator Use(GameObject? tool)
    {
        yield return new WaitForSeconds(StartDelay);
        var hand = _localHand();
        var grabbable = tool != null && EngineObject.IsAlive(tool) ? tool.GetComponentInChildren<GrabbableProp>() : null;
        if (hand == null || !EngineObject.IsAlive(hand) || grabbable == null) yield break;
        hand.Release();
        var context = new InteractionContext(hand.GameObject, grabbable.Transform.Position);
        if (grabbable.CanInteract(context)) grabbable.Interact(context);
        float waited = 0f;
        while (EngineObject.IsAlive(hand) && !hand.IsHolding && waited < GrabWait)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        if (!EngineObject.IsAlive(hand)) yield break;
        if (hand.Held == grabbable)
        {
            _sendUse(true, false);
            Presses++;
        }
        yield return new WaitForSeconds(ReleaseDelay);
        if (EngineObject.IsAlive(hand)) hand.Release();
    }
}
