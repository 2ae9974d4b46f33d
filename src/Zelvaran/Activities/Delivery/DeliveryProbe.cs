/*
 * Drives the delivery self-test one numbered action per Step call on the server, where a step sets
 * up a state and a later step and-s the outcome into Mark. Clients answer between steps:
 * ClientHeldInputs follows ProbeInputWanted and ProbeRoadWanted in the shared state, and
 * DeliveryPulling.Tick reports the puller count back through SeePullers. The steps build on each
 * other, so they have to run in ascending order with time for the clients and the doors to follow.
 * A hub job ends at step 8 and an expedition at step 14, and SupportProbeDone carries the result.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaran.Engine;
using Zelvaran.Vehicles;

namespace Zelvaran.Activities.Delivery;

/// <summary>The self-test the play driver steps: the van's doors, a crate loaded by a client, every participant's
/// client pulling or pushing at once, securing and releasing, and both road tasks worked off by the clients. The
/// checks and-ed into one server mark are published at the last step.</summary>
public sealed class DeliveryProbe
{
    public const int HubSteps = 8;
    public const int ExpeditionSteps = 14;
    public const float HelperDistance = 3.4f;
    /// <summary>
    /// Hub helpers stand this far ahead of the van, which must fall between PullMinDistance and
    /// PullReach or DeliveryPulling.CanPull turns them down.
    /// </summary>
    public const float HubPullDistance = 6f;
    public const float PushSpacing = 0.8f;
    public const float PullSpacing = 0.3f;
    public const float WorkSpacing = 1.4f;
    /// <summary>
    /// Bit i stands for door i, so 10 (binary 1010) means doors 1 and 3 open, 0 and 2 closed. Steps
    /// 3 and 14 set it and Complete compares against it, so all of them have to use the same value.
    /// </summary>
    public const byte SettledMask = 10;
    public const string DoorError = "[Delivery] Препятствие в сценарии сверки дверей: ";
    public const string SupportFormat = "[DeliverySupportProbe] client-rpc helpers={0}/{1} secured={2}";
    public const string RoadStepFormat = "[DeliveryRoadProbe] step={0} helpers={1}/{2}";
    public const string RoadFormat = "[DeliveryRoadProbe] tyre={0} obstacle={1} passed={2}";

    private readonly DeliveryActivity _job;
    /// <summary>
    /// Highest puller count seen since step 6 zeroed it; step 7 compares it with the number of
    /// participants.
    /// </summary>
    private int _pullPeak;
    /// <summary>
    /// Client side: the earliest times at which the next held pull and road work requests may be
    /// sent.
    /// </summary>
    private float _pullNext, _roadNext;
    /// <summary>
    /// Client side: remember that a hold was in force, so that its end sends one release and not
    /// one per call.
    /// </summary>
    private bool _wasActive, _roadWasActive;
    private readonly StringBuilder _line = new();

    internal DeliveryProbe(DeliveryActivity job) => _job = job;

    /// <summary>The server's result so far: true at every start, and-ed by the checks.</summary>
    public bool Mark { get; set; } = true;

    public int PullPeak => _pullPeak;

    /// <summary>
    /// Called from DeliveryPulling.Tick while ProbeInputWanted is set. Keeping the maximum lets
    /// clients join on different ticks: counts of 1, 3, 2 leave 3.
    /// </summary>
    internal void SeePullers(int count) => _pullPeak = Math.Max(_pullPeak, count);

    private DeliverySharedState S => _job.Shared;

    public VehicleDoors? Doors => _job.Van?.GetComponent<VehicleDoors>();

    /// <summary>
    /// A hub job is ready at once; an expedition waits until the doors are spawned and initialized
    /// on this side, be it client or server.
    /// </summary>
    public bool Ready => !_job.UsesLocations || Doors is { IsSpawned: true, IsClientInitialized: true } || Doors is { IsSpawned: true, IsServerInitialized: true };

    /// <summary>
    /// Holds at once in a hub job. An expedition needs the published result, and also the door mask
    /// of step 14 with the leaves at rest, so it can turn true some time after that step.
    /// </summary>
    public bool Complete => !_job.UsesLocations || (S.SupportProbeDone.Value && Doors is { } d && d.OpenMask == SettledMask && DoorsSettled);

    /// <summary>
    /// Compares each leaf's actual yaw with the angle its open state calls for, so it is false
    /// while a leaf is still swinging and also when there are no doors to look at.
    /// </summary>
    public bool DoorsSettled
    {
        get
        {
            if (Doors is not { } doors) return false;
            for (int i = 0; i < doors.Count; i++)
            {
                var leaf = doors.GetLeaf(i);
                // A leaf without a pivot has no angle to check and does not hold the result back.
                if (leaf.Pivot == null) continue;
                float target = doors.IsOpen(i) ? leaf.OpenAngle : 0f;
                // With a target of 90, a yaw of 89.95 passes and 89.8 fails.
                if (MathF.Abs(MathEx.DeltaAngle(leaf.Pivot.LocalEulerAngles.Y, target)) > 0.1f) return false;
            }
            return true;
        }
    }

    public string State
    {
        get
        {
            // The builder is reused between calls, so it has to be emptied first.
            _line.Clear();
            _line.Append("doors=").Append(Doors?.OpenMask ?? 0)
                .Append(" settled=").Append(Bit(DoorsSettled))
                .Append(" gates=").Append(S.PassedGates.Value)
                .Append(" secured=").Append(_job.SecuredCount)
                .Append(" pullers=").Append(S.Pullers.Count)
                .Append(" support=").Append(Bit(S.SupportProbeDone.Value))
                .Append(" tyre=").Append(Bit(S.TyreActive.Value)).Append('/').Append(Bit(S.TyreDone.Value))
                .Append(" obstacle=").Append(Bit(S.ObstacleActive.Value)).Append('/').Append(Bit(S.ObstacleDone.Value));
            return _line.ToString();
        }
    }

    public string Position
    {
        get
        {
            // Without a van the text still has three fields, so it splits the same way; the
            // invariant culture below keeps the decimal point a dot.
            if (_job.Van is not { } van) return "0;0;0";
            var p = van.Transform.Position;
            return string.Format(CultureInfo.InvariantCulture, "{0:0.00};{1:0.00};{2:0.00}", p.X, p.Y, p.Z);
        }
    }

    private static int Bit(bool value) => value ? 1 : 0;

    /// <summary>
    /// Returns false only when the step cannot be run at all. True means it was taken, not that its
    /// checks held; those go into Mark.
    /// </summary>
    public bool Step(int step)
    {
        if (!_job.IsServerInitialized || Doors is not { } doors || step < 1 || step > ExpeditionSteps) return false;
        if (_job.Game.Context is not { } context) return false;
        bool expedition = _job.UsesLocations;
        if (!expedition && step > HubSteps) return false;
        // Doors is read through Van, so the match above already shows that the van exists.
        var van = _job.Van!;
        var participants = context.Participants;
        int n = participants.Count;
        switch (step)
        {
            case 1:
            case 2:
            case 3:
                // Steps 1 to 3 stand the van at gates 0 to 2 where the route has them; without a
                // location only the doors are worked.
                var gates = _job.Location?.RouteGates;
                if (gates != null && gates.Count >= step)
                {
                    var gate = gates[step - 1];
                    van.ServerResetTo(gate.Position + new Vector3(0f, 0.5f, 0f), gate.Rotation);
                }
                // The masks go 1111, 0101, 1010: all four open, then doors 1 and 3 close, then all
                // four change over.
                SetDoors(doors, step == 1 ? (byte)15 : step == 2 ? (byte)5 : SettledMask, logFailures: true);
                break;
            case 4:
                PlaceHelpers(HelperDistance);
                if (expedition) Mark &= _job.SecuredCount == _job.Cargo.Count;
                else if (n > 0 && context.TryGetAvatar(participants[n - 1], out var last) && last != null &&
                         _job.Cargo.Count > 0 && _job.Cargo[0] is { } crate)
                {
                    crate.ServerRestore(last.Position + new Vector3(0f, 0.5f, 0f), van.Transform.Rotation);
                    // Kinematic, so the crate stays where it was put until the client picks it up.
                    if (crate.GetComponent<Zelvaran.Engine.Physics3D.Rigidbody>() is { } body) body.IsKinematic = true;
                    S.ProbeLoadOwner.Value = participants[n - 1];
                }
                break;
            case 5:
                // With no connection for the first participant the step's work and checks are left
                // out.
                if (!FirstConnected(context)) break;
                S.ProbeLoadOwner.Value = -1;
                // The hub expects just the one crate the named client loaded since step 4; an
                // expedition expects its whole cargo still secured.
                Mark &= expedition ? _job.SecuredCount == _job.Cargo.Count : _job.SecuredCount == 1;
                var ahead = van.Transform.Position + van.Transform.Forward;
                // Body and transform are both moved so that they agree, and before PlaceHelpers,
                // which measures from the transform.
                if (van.Body is { } vb) vb.Teleport(ahead, van.Transform.Rotation);
                van.Transform.Position = ahead;
                PlaceHelpers(expedition ? HelperDistance : HubPullDistance);
                break;
            case 6:
                // Zeroed before the clients are asked, so an earlier count cannot satisfy step 7.
                _pullPeak = 0;
                S.ProbeInputWanted.Value = true;
                break;
            case 7:
                Mark &= _pullPeak == n;
                Log.Info(string.Format(CultureInfo.InvariantCulture, SupportFormat, _pullPeak, n, _job.SecuredCount));
                // Also withdraws ProbeInputWanted, upon which the clients send their release.
                _job.Pulling.Clear();
                Stop(van);
                PlaceHelpers(HelperDistance);
                break;
            case 8:
                if (!FirstConnected(context)) break;
                Stop(van);
                if (!expedition && _job.NetworkManager?.Server is { } server && server.TryGetConnection(participants[0], out var first))
                    _job.CargoJob.Toggle(first);
                Mark &= expedition ? _job.SecuredCount == _job.Cargo.Count : _job.SecuredCount == 0;
                // The hub result is published here; an expedition writes false because its road
                // tasks are still to come.
                S.SupportProbeDone.Value = !expedition && Mark;
                break;
            case 9:
            case 12:
                StartTask(step == 9, context);
                break;
            case 10:
                // Changes nothing, leaving the clients time to send their work requests before
                // step 11 counts them.
                break;
            case 11:
            case 13:
                Log.Info(string.Format(CultureInfo.InvariantCulture, RoadStepFormat, step, S.RoadHelperCount.Value, n));
                Mark &= S.RoadHelperCount.Value == n;
                // Passes one second more than the work time in a single tick. The request is
                // withdrawn only afterwards, so it still stands while the tick runs.
                _job.Game.Tick(_job.Roadwork.WorkSeconds + 1f);
                S.ProbeRoadWanted.Value = false;
                break;
            case 14:
                SetDoors(doors, SettledMask, logFailures: false);
                S.SupportProbeDone.Value = Mark && S.TyreDone.Value && S.ObstacleDone.Value;
                Log.Info(string.Format(CultureInfo.InvariantCulture, RoadFormat, S.TyreDone.Value ? "True" : "False",
                    S.ObstacleDone.Value ? "True" : "False", S.SupportProbeDone.Value ? "True" : "False"));
                break;
        }
        return true;
    }

    private bool FirstConnected(ActivityContext context) =>
        context.Participants.Count > 0 && _job.NetworkManager?.Server is { } server && server.TryGetConnection(context.Participants[0], out _);

    private static void Stop(Vehicle van)
    {
        if (van.Body is not { IsKinematic: false } body) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private static void SetDoors(VehicleDoors doors, byte mask, bool logFailures)
    {
        // Every door is set, so a clear bit closes: mask 5 opens door 2 (5 & 4 is 4) and closes
        // door 1 (5 & 2 is 0). A refusal is logged at most and leaves Mark alone.
        for (int i = 0; i < doors.Count; i++)
            if (!doors.ServerSetDoor(i, (mask & (1 << i)) != 0) && logFailures)
                Log.Error(DoorError + i.ToString(CultureInfo.InvariantCulture));
    }

    private void StartTask(bool tyre, ActivityContext context)
    {
        var location = _job.Location;
        var van = _job.Van;
        if (location == null || van == null || location.RouteGates.Count == 0) return;
        S.SupportProbeDone.Value = false;
        int gateIndex = tyre ? _job.Roadwork.TyreGate : _job.Roadwork.ObstacleGate;
        S.PassedGates.Value = gateIndex;
        var gate = location.RouteGates[gateIndex];
        // Five units short of the gate and facing along it, lifted by half a unit.
        van.ServerResetTo(gate.Position - gate.Forward * 5f + new Vector3(0f, 0.5f, 0f), gate.Rotation);
        // The task starts as the gate would start it, with the cargo guarded against the stop.
        _job.CargoJob.GuardSuddenStop();
        if (tyre) S.TyreActive.Value = true;
        else S.ObstacleActive.Value = true;
        S.RoadProgress.Value = 0f;
        var work = _job.RoadWorkPoint;
        var participants = context.Participants;
        int n = participants.Count;
        for (int k = 0; k < n; k++)
            if (context.TryGetAvatar(participants[k], out var avatar) && avatar != null)
                avatar.ServerTeleport(work + Vector3.UnitY + van.Transform.Forward * ((k - (n - 1) / 2f) * WorkSpacing), van.Transform.Rotation);
        S.ProbeRoadWanted.Value = true;
    }

    /// <summary>Participants before the van to pull it (hub) or side by side behind it to push (expedition).</summary>
    public void PlaceHelpers(float distance)
    {
        var context = _job.Game.Context;
        var van = _job.Van;
        if (context == null || van == null) return;
        var participants = context.Participants;
        int n = participants.Count;
        var at = van.Transform.Position;
        var forward = van.Transform.Forward;
        var right = van.Transform.Right;
        for (int k = 0; k < n; k++)
        {
            if (!context.TryGetAvatar(participants[k], out var avatar) || avatar == null) continue;
            // Pushers are centred across the rear, four of them at -1.2, -0.4, 0.4 and 1.2;
            // pullers stand in file ahead, at 6, 6.3 and 6.6 for a distance of 6.
            var target = _job.UsesLocations
                ? at - forward * distance + right * ((k - (n - 1) / 2f) * PushSpacing) + Vector3.UnitY
                : at + forward * (distance + PullSpacing * k) + Vector3.UnitY;
            avatar.ServerTeleport(target, van.Transform.Rotation);
        }
    }

    /// <summary>A participant's client holds the pull and work actions while the server asks for them.</summary>
    public void ClientHeldInputs()
    {
        if (_job.Runner is not { IsLocalParticipant: true }) return;
        float now = Time.TimeSeconds;
        if (S.ProbeInputWanted.Value)
        {
            // Repeated because the server lets a pull lapse after PullTimeout; the heartbeat has
            // to stay shorter than that.
            if (now >= _pullNext)
            {
                _job.RequestPull(true);
                _pullNext = now + _job.Config.PullHeartbeat;
            }
            _wasActive = true;
        }
        else if (_wasActive)
        {
            _job.RequestPull(false);
            _wasActive = false;
        }
        if (S.ProbeRoadWanted.Value)
        {
            if (now >= _roadNext)
            {
                _job.RequestRoadWork(true);
                _roadNext = now + _job.Config.PullHeartbeat;
            }
            _roadWasActive = true;
        }
        else if (_roadWasActive)
        {
            _job.RequestRoadWork(false);
            _roadWasActive = false;
        }
    }

    /// <summary>The client the server named picks crate 0 up and loads it.</summary>
    public void ClientLoadStep()
    {
        var cargo = _job.Cargo;
        // Ends the work once crate 0 is secured, so repeated calls do no harm to a finished load.
        if (cargo.Count == 0 || cargo[0] is not { } crate || !EngineObject.IsAlive(crate) || _job.IsCargoSecured(0)) return;
        var player = _job.NetworkManager?.Client.Connection?.FirstObject;
        var grabber = player?.GetComponentInChildren<Zelvaran.Interaction.PropGrabber>();
        var grabbable = crate.Grabbable;
        if (player == null || grabber == null || grabbable == null) return;
        if (!grabber.IsHolding)
        {
            var context = new Zelvaran.Interaction.InteractionContext(player.GameObject, crate.Transform.Position);
            if (grabbable.CanInteract(context)) grabbable.Interact(context);
        }
        // Asks only when the held prop is this crate; if the grab has not taken effect yet, a
        // later call gets here.
        if (grabber.Held == grabbable) _job.RequestLoadHeldCargo();
    }
}
