using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Delivery;

/// <summary>The crates in the van's bay: loading a carried crate into the next free slot, securing what lies wholly
/// in the bay or releasing it all, preloading the expedition's bay, posing secured crates on every peer from the two
/// published lists, the server's motion samples and the crash check that breaks a crate on a hard slowdown, and the
/// feedback key a requester sees. Only crates 0 to 7 are ever secured: the secured set is one byte.</summary>
public sealed class DeliveryCargo
{
    public const int MaxSecured = 8;
    public const float SlotTaken = 0.1f;
    public const string Loaded = "delivery.cargo.loaded";
    public const string Full = "delivery.cargo.full";
    public const string NearStopped = "delivery.cargo.near_stopped";
    public const string Secured = "delivery.cargo.secured";
    public const string Released = "delivery.cargo.released";
    public const string Empty = "delivery.cargo.empty";
    public const string CrashFormat = "[DeliveryLoad] ящик {0} разбит при торможении: {1:0.0} → {2:0.0} м/с.";
    public const string LoadedFormat = "[DeliveryLoad] #{0}: ящик {1} загружен в место {2}.";

    private readonly DeliveryActivity _job;
    private readonly Dictionary<int, float> _requests = new();
    private Vector3 _vanLastPosition;
    private float _motionSampleAt;
    private float _loadingReadyAt;
    private float _previousSpeed;
    private float _crashReady;
    private float _crashElapsed;
    private Vector3 _crashOrigin;
    private bool _crashHasSample;

    // This peer's posing of secured crates.
    private byte _appliedMask;
    private readonly Dictionary<int, Collider[]> _securedColliders = new();
    private readonly Dictionary<int, bool[]> _securedTriggers = new();
    private readonly DeliveryCargoStraps _straps;

    private string _feedback = string.Empty;
    private float _feedbackUntil;

    internal DeliveryCargo(DeliveryActivity job)
    {
        _job = job;
        _straps = new DeliveryCargoStraps(job);
    }

    private DeliverySharedState S => _job.Shared;
    private DeliveryConfig C => _job.Config;
    private static float Now => Time.TimeSeconds;

    public static bool IsBit(byte mask, int index) => index >= 0 && index < MaxSecured && (mask & (1 << index)) != 0;

    public byte AppliedMask => _appliedMask;
    public float LoadingReadyAt => _loadingReadyAt;
    public float CrashReady => _crashReady;
    public float PreviousSpeed => _previousSpeed;

    public int SecuredCount
    {
        get
        {
            int n = Math.Min(_job.Total, MaxSecured), count = 0;
            for (int i = 0; i < n; i++)
                if (IsBit(S.SecuredMask.Value, i)) count++;
            return count;
        }
    }

    /// <summary>The key shown to this client, while its receipt time lasts.</summary>
    public string Feedback => Time.UnscaledTime < _feedbackUntil ? _feedback : string.Empty;

    internal void ReceiveFeedback(string key)
    {
        _feedback = key ?? string.Empty;
        _feedbackUntil = Time.UnscaledTime + C.ReceiptSeconds;
    }

    /// <summary>On a spawned client: the local avatar's hand holds one of the active crates.</summary>
    public bool LocalHoldsCargo
    {
        get
        {
            if (!_job.IsNetworkSpawned || !_job.IsClientInitialized) return false;
            var avatar = _job.NetworkManager?.Client.Connection?.FirstObject;
            var held = avatar?.GetComponentInChildren<PropGrabber>()?.Held;
            if (held == null) return false;
            foreach (var crate in _job.Cargo)
                if (crate != null && EngineObject.IsAlive(crate) && crate.Grabbable == held) return true;
            return false;
        }
    }

    // ---------------------------------------------------------------- requests

    /// <summary>Server: the caller's carried crate into the lowest free slot.</summary>
    public void LoadHeld(NetworkConnection caller)
    {
        if (!_job.CanUseVan(caller, out var avatar) || avatar == null) return;
        var van = _job.Van!;
        var body = van.Body;
        var vanAt = body?.Position ?? van.Transform.Position;
        if (Vector3.Distance(avatar.Position, vanAt) > C.CargoReach || Moving(body) || Now < _loadingReadyAt)
        {
            _job.SendCargoFeedback(caller, NearStopped);
            return;
        }
        if (_requests.TryGetValue(caller.ClientId, out float notBefore) && Now < notBefore) return;
        var cargo = _job.Cargo;
        int crateIndex = -1;
        for (int i = 0; i < Math.Min(cargo.Count, MaxSecured); i++)
        {
            var crate = cargo[i];
            if (crate == null || !EngineObject.IsAlive(crate) || IsBit(S.SecuredMask.Value, i) || _job.IsCargoAccepted(i) ||
                crate.IsBrokenNetworked || !crate.ServerIsCarriedBy(caller.ClientId)) continue;
            crateIndex = i;
            break;
        }
        if (crateIndex < 0) return;
        int slot = FreeSlot();
        if (slot < 0)
        {
            _job.SendCargoFeedback(caller, Full);
            return;
        }
        _requests[caller.ClientId] = Now + C.CargoRequestCooldown;
        cargo[crateIndex]!.ServerSetInteractionLocked(true);
        SetPose(crateIndex, C.CargoSlot(slot), Vector3.Zero);
        S.SecuredMask.Value = (byte)(S.SecuredMask.Value | (1 << crateIndex));
        ApplyPose();
        Log.Info(string.Format(CultureInfo.InvariantCulture, LoadedFormat, caller.ClientId, crateIndex, slot));
        _job.SendCargoFeedback(caller, Loaded);
    }

    /// <summary>The first slot no secured crate rests within 0.1 m of; -1 when all are taken.</summary>
    public int FreeSlot()
    {
        for (int slot = 0; slot < C.CargoSlots; slot++)
        {
            var centre = C.CargoSlot(slot);
            bool taken = false;
            for (int j = 0; j < MaxSecured && j < S.CargoOffsets.Count; j++)
                if (IsBit(S.SecuredMask.Value, j) && Vector3.DistanceSquared(S.CargoOffsets[j], centre) < SlotTaken * SlotTaken)
                {
                    taken = true;
                    break;
                }
            if (!taken) return slot;
        }
        return -1;
    }

    /// <summary>Server: secures every loose crate wholly in the bay, or, with none new, releases the secured ones.</summary>
    public void Toggle(NetworkConnection caller)
    {
        if (!_job.CanUseVan(caller, out var avatar) || avatar == null) return;
        if (_requests.TryGetValue(caller.ClientId, out float notBefore) && Now < notBefore) return;
        _requests[caller.ClientId] = Now + C.CargoRequestCooldown;
        var van = _job.Van!;
        var body = van.Body;
        var vanAt = body?.Position ?? van.Transform.Position;
        float rate = Horizontal(vanAt - _vanLastPosition).Length() / Math.Max(Time.FixedDeltaTime, Now - _motionSampleAt);
        if (Vector3.Distance(avatar.Position, vanAt) > C.CargoReach ||
            Moving(body) || rate > C.LoadingMaxSpeed || Now < _loadingReadyAt)
        {
            _job.SendCargoFeedback(caller, NearStopped);
            return;
        }

        var cargo = _job.Cargo;
        var toVan = van.Transform.WorldToLocal;
        var inverse = Quaternion.Inverse(van.Transform.Rotation);
        int securedNow = 0;
        for (int j = 0; j < Math.Min(cargo.Count, MaxSecured); j++)
        {
            var crate = cargo[j];
            if (crate == null || !EngineObject.IsAlive(crate) || IsBit(S.SecuredMask.Value, j) || _job.IsCargoAccepted(j) ||
                crate.IsBrokenNetworked || crate.HasOwner || (crate.Grabbable?.CarrierCount ?? 0) > 0) continue;
            var p = van.Transform.InverseTransformPoint(crate.Transform.Position);
            if (!C.CargoBay.Contains(p)) continue;
            var box = crate.GetComponent<BoxCollider>();
            if (box == null) continue;
            var crateBox = new Bounds(box.Center, box.Size);
            var m = crate.Transform.LocalToWorld * toVan;
            if (!DeliveryCargoRules.Fits(C.CargoBay, crateBox, m)) continue;
            var angles = MathEx.ToEuler(inverse * crate.Transform.Rotation);
            SetPose(j, p, new Vector3(MathEx.Wrap360(angles.X), MathEx.Wrap360(angles.Y), MathEx.Wrap360(angles.Z)));
            crate.ServerSetInteractionLocked(true);
            S.SecuredMask.Value = (byte)(S.SecuredMask.Value | (1 << j));
            securedNow++;
        }
        if (securedNow > 0)
        {
            ApplyPose();
            _job.SendCargoFeedback(caller, Secured);
            return;
        }
        if (S.SecuredMask.Value != 0)
        {
            S.SecuredMask.Value = 0;
            ApplyPose();
            for (int i = 0; i < cargo.Count; i++)
                if (cargo[i] is { } crate && EngineObject.IsAlive(crate) && !_job.IsCargoAccepted(i)) crate.ServerSetInteractionLocked(false);
            _job.SendCargoFeedback(caller, Released);
            return;
        }
        _job.SendCargoFeedback(caller, Empty);
    }

    private bool Moving(Rigidbody? body) => body != null && Horizontal(body.Velocity).Length() > C.LoadingMaxSpeed;

    private void SetPose(int index, Vector3 offset, Vector3 angles)
    {
        while (S.CargoOffsets.Count <= index) S.CargoOffsets.Add(Vector3.Zero);
        while (S.CargoAngles.Count <= index) S.CargoAngles.Add(Vector3.Zero);
        S.CargoOffsets[index] = offset;
        S.CargoAngles[index] = angles;
    }

    // ---------------------------------------------------------------- the lifecycle's operations

    /// <summary>Server, expedition mode: crate k into slot k for every slot, skipping accepted and broken crates.</summary>
    public void Preload()
    {
        if (!_job.UsesLocations) return;
        var cargo = _job.Cargo;
        byte mask = S.SecuredMask.Value;
        for (int slot = 0; slot < MaxSecured && slot < cargo.Count && slot < C.CargoSlots; slot++)
        {
            var crate = cargo[slot];
            if (crate == null || !EngineObject.IsAlive(crate) || _job.IsCargoAccepted(slot) || crate.IsBrokenNetworked) continue;
            SetPose(slot, C.CargoSlot(slot), Vector3.Zero);
            crate.ServerSetInteractionLocked(true);
            mask |= (byte)(1 << slot);
        }
        S.SecuredMask.Value = mask;
        ApplyPose();
        _previousSpeed = 0f;
        _crashReady = Now + C.CargoCrashCooldown;
    }

    /// <summary>Server: every crate loose and unlocked, the lists one zero entry per crate, requests forgotten.</summary>
    public void ResetSupport()
    {
        S.ProbeLoadOwner.Value = -1;
        S.SecuredMask.Value = 0;
        ApplyPose();
        _requests.Clear();
        _vanLastPosition = _job.Van?.Transform.Position ?? Vector3.Zero;
        _loadingReadyAt = 0f;
        _motionSampleAt = Now;
        S.CargoOffsets.Clear();
        S.CargoAngles.Clear();
        foreach (var crate in _job.Cargo)
        {
            if (crate != null && EngineObject.IsAlive(crate) && crate.IsServerInitialized) crate.ServerSetInteractionLocked(false);
            S.CargoOffsets.Add(Vector3.Zero);
            S.CargoAngles.Add(Vector3.Zero);
        }
    }

    /// <summary>Server: crate <paramref name="index"/> leaves the secured set.</summary>
    public void ReleaseAccepted(int index)
    {
        if (index < 0 || index >= MaxSecured) return;
        S.SecuredMask.Value = (byte)(S.SecuredMask.Value & ~(1 << index));
        ApplyPose();
    }

    /// <summary>The crash window is emptied: no sample, nothing accumulated, no previous speed.</summary>
    public void ResetCrashWindow()
    {
        _crashHasSample = false;
        _crashElapsed = 0f;
        _previousSpeed = 0f;
    }

    /// <summary>The flat tyre's sudden stop breaks nothing.</summary>
    public void GuardSuddenStop()
    {
        _previousSpeed = 0f;
        _crashReady = Now + C.CargoCrashCooldown;
    }

    /// <summary>Server: the van was put somewhere by the game itself (brought back to the road); its jump there and
    /// its standing still after are no drive, so the motion samples start afresh where it now stands.</summary>
    public void ForgetMotion()
    {
        ResetCrashWindow();
        if (_job.Van is { } van) _vanLastPosition = van.Transform.Position;
        _motionSampleAt = Now;
    }

    // ---------------------------------------------------------------- motion and crashes (server)

    /// <summary>Server, each physics step of a running game: a motion sample every few tenths of a second.</summary>
    public void SampleMotion()
    {
        if (!_job.IsRunning || _job.Van is not { } van) return;
        float elapsed = Now - _motionSampleAt;
        if (elapsed < C.CargoMotionSampleSeconds) return;
        var at = van.Transform.Position;
        if (Horizontal(at - _vanLastPosition).Length() / elapsed > C.LoadingMaxSpeed) _loadingReadyAt = Now + C.LoadingSettleTime;
        TickCrash(elapsed, at);
        _vanLastPosition = at;
        _motionSampleAt = Now;
    }

    /// <summary>One motion sample into the crash window; a window's speed drop beyond the limit breaks the lowest
    /// secured whole crate (expedition mode), a jump of the van breaks nothing and holds breaking off.</summary>
    public void TickCrash(float seconds, Vector3 position)
    {
        if (!_crashHasSample)
        {
            _crashOrigin = _vanLastPosition;
            _crashHasSample = true;
        }
        _crashElapsed += seconds;
        if (_crashElapsed < C.CargoCrashSampleSeconds) return;
        float speed = Horizontal(position - _crashOrigin).Length() / Math.Max(_crashElapsed, 0.01f);
        _crashElapsed = 0f;
        _crashOrigin = position;
        if (speed > C.CargoMaxTrackedSpeed)
        {
            _previousSpeed = 0f;
            _crashReady = Now + C.CargoCrashCooldown;
            return;
        }
        if (_job.UsesLocations && Now >= _crashReady && _previousSpeed - speed > C.CargoCrashSpeedDrop)
        {
            var cargo = _job.Cargo;
            for (int i = 0; i < Math.Min(cargo.Count, MaxSecured); i++)
            {
                var crate = cargo[i];
                if (!IsBit(S.SecuredMask.Value, i) || crate == null || !EngineObject.IsAlive(crate) || crate.IsBrokenNetworked) continue;
                crate.RequestBreak();
                ReleaseAccepted(i);
                Log.Info(string.Format(CultureInfo.InvariantCulture, CrashFormat, i, _previousSpeed, speed));
                _crashReady = Now + C.CargoCrashCooldown;
                break;
            }
        }
        _previousSpeed = speed;
    }

    internal void SetLastVanPositionForTests(Vector3 position) => _vanLastPosition = position;

    // ---------------------------------------------------------------- posing (every peer)

    /// <summary>Secured crates follow the van kinematically; crates no longer secured get their colliders back.</summary>
    public void ApplyPose()
    {
        var cargo = _job.Cargo;
        var van = _job.Van;
        if (cargo.Count == 0 || van == null) return;
        byte mask = S.SecuredMask.Value;
        for (int i = 0; i < Math.Min(cargo.Count, MaxSecured); i++)
        {
            var crate = cargo[i];
            if (crate == null || !EngineObject.IsAlive(crate)) continue;
            var body = crate.GetComponent<Rigidbody>();
            if (IsBit(mask, i) && i < S.CargoOffsets.Count && i < S.CargoAngles.Count)
            {
                if (!IsBit(_appliedMask, i)) Capture(i, crate);
                var position = van.Transform.TransformPoint(S.CargoOffsets[i]);
                var rotation = van.Transform.Rotation * MathEx.FromEuler(S.CargoAngles[i]);
                if (body != null)
                {
                    body.IsKinematic = true;
                    body.Teleport(position, rotation);
                }
                crate.Transform.SetPositionAndRotation(position, rotation);
                _appliedMask |= (byte)(1 << i);
            }
            else if (IsBit(_appliedMask, i))
            {
                Restore(i);
                _appliedMask &= (byte)~(1 << i);
                if (_job.IsServerInitialized && body != null)
                {
                    body.IsKinematic = false;
                    body.Velocity = van.Body?.Velocity ?? Vector3.Zero;
                }
            }
        }
    }

    private void Capture(int index, NetworkedPhysicsProp crate)
    {
        var colliders = crate.GetComponentsInChildren<Collider>(true);
        var triggers = new bool[colliders.Length];
        for (int k = 0; k < colliders.Length; k++)
        {
            triggers[k] = colliders[k].IsTrigger;
            colliders[k].IsTrigger = true;
        }
        _securedColliders[index] = colliders;
        _securedTriggers[index] = triggers;
        Stream(crate, false);
    }

    /// <summary>A secured crate is posed on every peer from the van and the published lists: its own pose stream
    /// neither goes out nor is applied meanwhile, so six crates on a driving van cost the wire nothing.</summary>
    private static void Stream(NetworkedPhysicsProp? crate, bool on)
    {
        if (crate == null || !EngineObject.IsAlive(crate) || crate.GetComponent<Zelvaran.Net.NetworkTransform>() is not { } pose) return;
        pose.SendPosition = on;
        pose.SendRotation = on;
    }

    private void Restore(int index)
    {
        if (_securedColliders.TryGetValue(index, out var colliders) && _securedTriggers.TryGetValue(index, out var triggers))
            for (int k = 0; k < colliders.Length; k++)
                if (EngineObject.IsAlive(colliders[k])) colliders[k].IsTrigger = triggers[k];
        _securedColliders.Remove(index);
        _securedTriggers.Remove(index);
        var cargo = _job.Cargo;
        if (index < cargo.Count) Stream(cargo[index], true);
    }

    /// <summary>The client side stopped: colliders back as they were, nothing posed, no strap shown.</summary>
    public void ForgetPeerPoses()
    {
        foreach (int index in _securedColliders.Keys.ToArray()) Restore(index);
        _appliedMask = 0;
        _straps.HideAll();
    }

    /// <summary>Every peer: crates are carried in view and keep their carrier out of cars.</summary>
    public void ConfigureHands()
    {
        var cargo = _job.Cargo;
        for (int i = 0; i < cargo.Count; i++)
        {
            var crate = cargo[i];
            if (crate == null || !EngineObject.IsAlive(crate) || crate.Grabbable is not { } grabbable) continue;
            grabbable.HoldInView = true;
            grabbable.VehicleCargo = true;
        }
    }

    public void DrawStraps() => _straps.Draw();

    public void DestroyStraps() => _straps.Destroy();

    internal static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
