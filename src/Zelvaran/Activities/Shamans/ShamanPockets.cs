/*
 * Moves van props between an investigator's hand and slots over the network. SelectSlot runs on
 * the client and sends a pocket request, a take request or both; OnPocket and OnTake check them on
 * the server and edit the synced entry list, the record of what is pocketed. In Update each peer
 * hides or shows props to match that list, the server holds parked bodies in place, and the client
 * finishes a take by grabbing the returned prop. ServerClear and ServerDropAll remove entries
 * without a request.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Shamans;

/// <summary>Three slots per investigator for the van's equipment: the selected slot is the hand, the other two are
/// pockets. A pocketed prop is parked far below the location on the server and hidden on every peer; selecting its slot
/// brings it back in front of the player and into the hand.</summary>
public sealed class ShamanPockets : NetworkBehaviour
{
    public const int Slots = 3;
    /// <summary>
    /// Used twice: by the server between avatar and prop when pocketing, and by the client between
    /// hand and prop before grabbing.
    /// </summary>
    public const float ReachDistance = 4f;
    public const float GrabWaitSeconds = 3f;
    public static readonly Vector3 ParkOffset = new(0f, -30f, 400f);

    /// <summary>
    /// Changed on the server alone. An entry ties a client id and slot to an index into Props, so
    /// that list must have the same order on every peer. OnPocket keeps a prop to one entry and a
    /// client's slot to one prop.
    /// </summary>
    private readonly SyncList<ShamanPocketEntry> _entries = new();
    private ServerRpc<byte, byte> _pocketRpc = null!;
    private ServerRpc<byte> _takeRpc = null!;

    /// <summary>
    /// What UpdateVisibility has already hidden on this peer; comparing it with the entries shows
    /// which props changed state.
    /// </summary>
    private readonly HashSet<ShamanProp> _hidden = new();
    private readonly Dictionary<ShamanProp, List<Renderer>> _visibleBeforePocket = new();
    private ShamanActivity? _game;
    private ActivityRunner? _runner;
    /// <summary>
    /// Local to this client; the server learns of slots only through the numbers in the requests.
    /// </summary>
    private int _selected;
    /// <summary>
    /// Index of the prop to grab once the server has brought it back; -1 when none is awaited.
    /// </summary>
    private int _pendingGrab = -1;
    private float _pendingSince;

    public IReadOnlyList<ShamanPocketEntry> Entries => _entries;
    public int Selected => _selected;
    public int PendingGrab => _pendingGrab;

    private ShamanActivity? Game => _game ??= GetComponent<ShamanActivity>();
    private ActivityRunner? Runner => _runner ??= GetComponent<ActivityRunner>();

    private IReadOnlyList<ShamanProp?> Props => Game?.Props ?? Array.Empty<ShamanProp?>();

    /// <summary>
    /// The two RPC fields are null until this has run, so no request may be sent before it.
    /// </summary>
    protected override void OnRegisterNetwork()
    {
        ShamanWire.Register();
        Register(_entries);
        _pocketRpc = AddServerRpc<byte, byte>(OnPocket);
        _takeRpc = AddServerRpc<byte>(OnTake);
    }

    // ---------------------------------------------------------------- views

    /// <summary>The runner is spawned, the local player takes part and the match runs.</summary>
    public bool CanUse => Game != null && Runner is { IsNetworkSpawned: true } r && r.IsParticipant(r.LocalClientId) &&
                          r.State == ActivityState.Running;

    /// <summary>The prop in a slot as this client sees it: the hand's prop for the selected slot, else its pocket.</summary>
    public ShamanProp? SlotItem(int slot)
    {
        // The hand answers for the selected slot even if an entry still exists for it, so a take
        // under way shows an empty slot until the prop is grabbed.
        if (slot == _selected) return HeldProp();
        int me = Runner?.LocalClientId ?? -1;
        foreach (var e in _entries)
            if (e.ClientId == me && e.Slot == slot) return PropAt(e.Prop);
        return null;
    }

    /// <summary>
    /// True for a prop in any player's pocket, not just the local one's. A null or unlisted prop
    /// gives false.
    /// </summary>
    public bool IsPocketed(ShamanProp? prop)
    {
        int index = IndexOf(prop);
        return index >= 0 && PocketedAt(index);
    }

    private bool PocketedAt(int index)
    {
        foreach (var e in _entries)
            if (e.Prop == index) return true;
        return false;
    }

    /// <summary>
    /// Matches by reference. The result is the number that travels in requests and entries; -1
    /// means null or not in the list.
    /// </summary>
    public int IndexOf(ShamanProp? prop)
    {
        if (prop == null) return -1;
        var props = Props;
        for (int i = 0; i < props.Count; i++)
            if (ReferenceEquals(props[i], prop)) return i;
        return -1;
    }

    /// <summary>
    /// Gives null for an index out of range, an empty place or a destroyed prop, so callers need no
    /// range check of their own.
    /// </summary>
    private ShamanProp? PropAt(int index)
    {
        var props = Props;
        return index >= 0 && index < props.Count && props[index] is { } p && IsAlive(p) ? p : null;
    }

    // ---------------------------------------------------------------- client

    public void SelectSlot(int slot)
    {
        if (slot < 0 || slot >= Slots || slot == _selected || !CanUse) return;
        var hand = LocalHand();
        if (hand is { IsHolding: true })
        {
            var held = HeldProp();
            // The hand holds something that is no ShamanProp and cannot be pocketed, so the
            // selection stays where it is.
            if (held == null) return;
            if (held.IsHeavy)
            {
                Game!.LocalToast("shaman.slots.heavy");
                return;
            }
            // The held prop goes into the slot being left, so this must come before _selected
            // changes. Going from slot 0 to slot 2 sends "pocket into 0", then "take from 2". The
            // hand is not released here; Update does that once the entry arrives. An index of -1
            // becomes 255, which PropAt turns down while the list has at most 255 props.
            _pocketRpc.Send(unchecked((byte)IndexOf(held)), (byte)_selected);
        }
        // The selection moves at once, without waiting for the server's answer.
        _selected = slot;
        int me = Runner!.LocalClientId;
        foreach (var e in _entries)
        {
            if (e.ClientId != me || e.Slot != slot) continue;
            // The prop is still parked at this point; PendingGrabStep picks it up when the entry
            // has gone and it is within reach.
            _pendingGrab = e.Prop;
            _pendingSince = Time.TimeSeconds;
            _takeRpc.Send((byte)slot);
            break;
        }
    }

    /// <summary>Asks the server to pocket the prop of that index into a slot (the slot keys do this with the hand's prop).</summary>
    public void RequestPocket(int propIndex, int slot) => _pocketRpc.Send(unchecked((byte)propIndex), unchecked((byte)slot));

    /// <summary>Asks the server to bring the prop of a slot out in front of the player.</summary>
    public void RequestTake(int slot) => _takeRpc.Send(unchecked((byte)slot));

    /// <summary>The hand of the local avatar, while the runner is spawned and the client has a connection.</summary>
    private PropGrabber? LocalHand()
    {
        if (Runner is not { IsNetworkSpawned: true }) return null;
        var first = NetworkManager?.Client.Connection?.FirstObject;
        return first == null ? null : first.GetComponentInChildren<PropGrabber>(true);
    }

    private ShamanProp? HeldProp() => LocalHand()?.Held?.GetComponent<ShamanProp>();

    // ---------------------------------------------------------------- server requests

    private void OnPocket(byte propIndex, byte slot, NetworkConnection caller)
    {
        if (caller == null || !IsServerInitialized) return;
        var runner = Runner;
        if (runner == null || !runner.AdmitGameRequest(caller)) return;
        var prop = PropAt(propIndex);
        // The slot is an unsigned byte, so only the upper bound needs a check.
        if (prop == null || !prop.IsVanEquipment || prop.IsHeavy || slot >= Slots) return;
        if (Game is not { IsCaseRunning: true } || !runner.IsParticipant(caller.ClientId)) return;
        // Keeps the list's two rules: a prop sits in one pocket at a time, and a player's slot
        // holds one prop.
        if (IsPocketed(prop) || HasEntry(caller.ClientId, slot)) return;
        var avatar = PlayerAvatars.Of(caller);
        if (avatar == null || Vector3.Distance(avatar.Position, prop.Transform.Position) > ReachDistance) return;
        // Out of another player's hand is no pocketing of one's own.
        if (CarriedByAnother(prop, caller.ClientId)) return;

        var spot = ParkSpot(propIndex);
        if (prop.Network != null && IsAlive(prop.Network)) prop.Network.ServerRestore(spot, prop.Transform.Rotation);
        // Made kinematic so that gravity does not carry it away from the parking spot. The entry
        // comes last, and its arrival is what makes peers hide the prop.
        if (prop.Body != null) prop.Body.IsKinematic = true;
        _entries.Add(new ShamanPocketEntry(caller.ClientId, slot, propIndex));
    }

    private void OnTake(byte slot, NetworkConnection caller)
    {
        if (caller == null || !IsServerInitialized) return;
        var runner = Runner;
        if (runner == null || !runner.AdmitGameRequest(caller)) return;
        var avatar = PlayerAvatars.Of(caller);
        if (avatar == null) return;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Matching on the caller's own id means a request reaches only that player's pockets.
            if (e.ClientId != caller.ClientId || e.Slot != slot) continue;
            // Removed before the prop is looked up, so the slot is freed even when the prop no
            // longer exists. The loop ends after this one removal, so the shifted indexes do no
            // harm.
            _entries.RemoveAt(i);
            var prop = PropAt(e.Prop);
            if (prop == null) return;
            var forward = caller.FirstObject != null ? caller.FirstObject.Transform.Forward : Vector3.UnitZ;
            // An avatar at the origin facing +Z gets the prop at (0, 1.2, 0.7).
            var at = avatar.Position + forward * 0.7f + Vector3.UnitY * 1.2f;
            if (prop.Body != null)
            {
                // Undoes the freeze from parking and clears the speeds, so the prop appears at
                // rest.
                prop.Body.IsKinematic = false;
                prop.Body.Velocity = Vector3.Zero;
                prop.Body.AngularVelocity = Vector3.Zero;
                prop.Body.Position = at;
            }
            // Set apart from the body because a prop may have none, and because the client
            // measures its grab distance from the transform.
            prop.Transform.Position = at;
            return;
        }
    }

    private bool HasEntry(int clientId, int slot)
    {
        foreach (var e in _entries)
            if (e.ClientId == clientId && e.Slot == slot) return true;
        return false;
    }

    /// <summary>
    /// Asks about each connected client but the caller. Without a live network part or a server
    /// nobody counts as carrying it.
    /// </summary>
    private bool CarriedByAnother(ShamanProp prop, int clientId)
    {
        var network = prop.Network;
        var server = NetworkManager?.Server;
        if (network == null || !IsAlive(network) || server == null) return false;
        foreach (int other in server.Clients.Keys)
            if (other != clientId && network.ServerIsCarriedBy(other)) return true;
        return false;
    }

    /// <summary>30 m below and 400 m beyond the location, two metres apart in list order.</summary>
    public Vector3 ParkSpot(int index)
    {
        var root = Game?.LocationRoot;
        // Without a location this object's own position serves as origin. With that at zero, index
        // 3 gives (6, -30, 400). The spot depends on the index alone, so KeepParked can work it
        // out again each frame.
        var origin = root != null ? root.Position : Transform.Position;
        var right = root != null ? root.Right : Vector3.UnitX;
        return origin + ParkOffset + right * (2f * index);
    }

    /// <summary>Every pocketed prop back home; the list emptied.</summary>
    public void ServerClear()
    {
        if (!RequireServer()) return;
        foreach (var e in _entries)
            if (PropAt(e.Prop) is { } prop) PlaceAt(prop, prop.HomePosition, prop.HomeRotation);
        _entries.Clear();
    }

    /// <summary>A leaving player's props drop above his avatar, or go home when it is gone.</summary>
    public void ServerDropAll(int clientId)
    {
        if (!RequireServer()) return;
        IPlayerAvatar? avatar = null;
        // The connection may already be gone when the player leaves; avatar then stays null and
        // the props go home.
        if (NetworkManager!.Server.TryGetConnection(clientId, out var connection)) avatar = PlayerAvatars.Of(connection);
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.ClientId != clientId) continue;
            _entries.RemoveAt(i);
            if (PropAt(e.Prop) is not { } prop) continue;
            // The height grows with the list index, which keeps several props from landing in one
            // spot: index 0 drops from 0.5 m, index 2 from 1.1 m.
            if (avatar != null) PlaceAt(prop, avatar.Position + Vector3.UnitY * (0.5f + 0.3f * i), null);
            else PlaceAt(prop, prop.HomePosition, prop.HomeRotation);
        }
    }

    private static void PlaceAt(ShamanProp prop, Vector3 position, Quaternion? rotation)
    {
        // Parking left the body kinematic; it has to be freed on both paths below. A null rotation
        // keeps the present one.
        if (prop.Body != null) prop.Body.IsKinematic = false;
        if (prop.Network != null && IsAlive(prop.Network) && prop.Network.IsNetworkSpawned)
        {
            prop.Network.ServerRestore(position, rotation ?? prop.Transform.Rotation);
            return;
        }
        prop.Transform.SetPositionAndRotation(position, rotation ?? prop.Transform.Rotation);
        if (prop.Body != null) prop.Body.Position = position;
    }

    // ---------------------------------------------------------------- frames

    protected override void Update()
    {
        if (Runner is not { IsNetworkSpawned: true } runner) return;
        UpdateVisibility();
        var hand = LocalHand();
        // Completes the pocketing begun in SelectSlot: the entry shows that the server accepted
        // it, so the hand lets go. A refused request adds no entry and the prop stays in hand.
        if (hand?.Held?.GetComponent<ShamanProp>() is { } held && IsPocketed(held)) hand.Release();
        if (IsServerInitialized) KeepParked();
        if (runner.State == ActivityState.Running) PendingGrabStep();
        else
        {
            // Outside a running match the selection goes back to the first slot and an awaited
            // grab is dropped.
            _selected = 0;
            _pendingGrab = -1;
        }
    }

    private void UpdateVisibility()
    {
        // Nothing in a pocket and nothing hidden: nothing to show or hide (the usual frame, and every idle one).
        if (_entries.Count == 0 && _hidden.Count == 0) return;
        var props = Props;
        for (int i = 0; i < props.Count; i++)
        {
            var prop = props[i];
            if (prop == null || !IsAlive(prop)) continue;
            bool pocketed = PocketedAt(i);
            // Acts only on a change. Hiding a prop a second time would find its renderers off and
            // record an empty list, and it would stay invisible on its return.
            if (pocketed == _hidden.Contains(prop)) continue;
            if (pocketed)
            {
                _hidden.Add(prop);
                var visible = new List<Renderer>();
                foreach (var r in prop.GameObject.GetComponentsInChildren<Renderer>(true))
                {
                    // Remembers which renderers were on, so that parts already switched off do not
                    // appear when the prop comes back.
                    if (r.Enabled) visible.Add(r);
                    r.Enabled = false;
                }
                _visibleBeforePocket[prop] = visible;
                foreach (var c in prop.GameObject.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
            }
            else
            {
                _hidden.Remove(prop);
                var visible = _visibleBeforePocket.TryGetValue(prop, out var list) ? list : new List<Renderer>();
                foreach (var r in prop.GameObject.GetComponentsInChildren<Renderer>(true)) r.Enabled = visible.Contains(r);
                foreach (var c in prop.GameObject.GetComponentsInChildren<Collider>(true)) c.Enabled = true;
                _visibleBeforePocket.Remove(prop);
            }
        }
    }

    private void KeepParked()
    {
        foreach (var e in _entries)
        {
            if (PropAt(e.Prop) is not { } prop || prop.Body == null) continue;
            var spot = ParkSpot(e.Prop);
            // The limit is a squared distance: 0.25 allows a drift of 0.5 m. A body that was
            // unfrozen or moved farther is put back.
            if (prop.Body.IsKinematic && Vector3.DistanceSquared(prop.Body.Position, spot) <= 0.25f) continue;
            prop.Body.IsKinematic = true;
            prop.Body.Position = spot;
            prop.Transform.Position = spot;
        }
    }

    private void PendingGrabStep()
    {
        if (_pendingGrab < 0) return;
        var prop = PropAt(_pendingGrab);
        var hand = LocalHand();
        // Gives up when the prop or the hand is gone, or when GrabWaitSeconds have passed, as
        // after a take the server refused.
        if (prop == null || hand == null || Time.TimeSeconds - _pendingSince > GrabWaitSeconds)
        {
            _pendingGrab = -1;
            return;
        }
        // Not ready yet, so the next frame tries again: the entry has not been removed here, the
        // hand is still full, or the prop has not come near.
        if (IsPocketed(prop) || hand.IsHolding || Vector3.Distance(prop.Transform.Position, hand.Transform.Position) > ReachDistance) return;
        // Cleared before the attempt, so the grab is tried once and a refusal by CanInteract is
        // not repeated each frame.
        _pendingGrab = -1;
        var grabbable = prop.GetComponent<GrabbableProp>();
        if (grabbable == null) return;
        var context = new InteractionContext(hand.GameObject, prop.Transform.Position);
        if (grabbable.CanInteract(context)) grabbable.Interact(context);
    }
}
