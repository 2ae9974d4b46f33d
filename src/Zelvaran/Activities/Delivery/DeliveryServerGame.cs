/*
 * Runs one delivery round at a time on the server. Start stores the context, clears the last
 * round's values and places van and crates; each Tick then adds time, advances road work and
 * route, counts the crates and publishes the score, and ends the round through the context once
 * the job is done. A context that is not null marks a round under way, and Tick does nothing
 * without one. Crate counts are worked out afresh on every step, with _accepted as the memory of
 * crates already taken. UpdateProgress is not part of Tick and needs its own call.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Delivery;

/// <summary>The server's game: the start that puts van and crates at their starts, each step's road tasks, gates,
/// acceptance at the destination, shared score and finish, and the stop. It holds the round's context, its
/// maximum duration and which crates the recipient took.</summary>
public sealed class DeliveryServerGame
{
    public const string FinishedFormat = "{0}: довезли {1} из {2}, разбито {3}, очки {4}.";
    public const float GateHeight = 6f;
    public const float AcceptedSpacing = 0.85f;
    public const float AcceptedDrop = 0.7f;

    private readonly DeliveryActivity _job;
    private ActivityContext? _context;
    /// <summary>
    /// Zero or less means no time limit, and then no seconds are left over for the time bonus.
    /// </summary>
    private float _maxDuration;
    /// <summary>
    /// Indexed like the cargo list. A mark, once set, stays until the next start.
    /// </summary>
    private bool[] _accepted = Array.Empty<bool>();

    internal DeliveryServerGame(DeliveryActivity job) => _job = job;

    public ActivityContext? Context => _context;
    public float MaxDuration => _maxDuration;

    public bool IsAccepted(int index) => index >= 0 && index < _accepted.Length && _accepted[index];

    private DeliverySharedState S => _job.Shared;

    public void Start(ActivityContext context)
    {
        _context = context;
        _maxDuration = context.Rules.MaxDuration;
        S.Delivered.Value = 0;
        S.Broken.Value = 0;
        S.Elapsed.Value = 0f;
        S.TeamScore.Value = 0f;
        S.PassedGates.Value = 0;
        S.ProgressHundreds.Value = 0;
        S.SupportProbeDone.Value = false;
        _job.Probe.Mark = true;

        var van = _job.Van;
        var destination = _job.Destination;
        var start = _job.ActiveStart;
        var cargo = _job.Cargo;
        var starts = _job.ActiveCargoStart;
        // Crates without a single start point must fail here, since the placing loop below takes
        // an index modulo starts.Count. A job with no crates may have an empty list.
        bool cargoMissing = !_job.HasCargoArray || starts == null || (cargo.Count > 0 && starts.Count == 0);
        if (van == null || destination == null || start == null || cargoMissing)
        {
            Log.Error(DeliveryActivity.MissingPropertyError + _job.ArenaScene);
            // The field is cleared before Finish is called, so whatever Finish calls back into
            // finds no round here.
            var kept = _context;
            _context = null;
            kept.Finish(ActivityStopReason.Cancelled);
            _context = null;
            return;
        }

        _job.Roadwork.Reset();
        _accepted = new bool[cargo.Count];
        _job.CargoJob.ResetSupport();
        _job.Pulling.Clear();
        _job.Recovery.Reset();
        van.ServerResetTo(start.Position, start.Rotation);
        for (int i = 0; i < cargo.Count; i++)
        {
            var crate = cargo[i];
            // Starts are reused when there are more crates than points: with 4 starts, crate 5
            // goes to start 1.
            var at = starts![i % starts.Count];
            if (crate == null || at == null) continue;
            crate.ServerRestore(at.Position, at.Rotation);
        }
        if (_job.UsesLocations) _job.CargoJob.Preload();
    }

    public void Tick(float dt)
    {
        if (_context == null) return;
        if (float.IsFinite(dt) && dt > 0f) S.Elapsed.Value += dt;
        // Road work comes before the route, so a task completed in this step no longer holds its
        // gate when AdvanceRoute asks.
        _job.Roadwork.Tick(dt);
        AdvanceRoute();
        if (_context == null) return;

        var cargo = _job.Cargo;
        var destination = _job.Destination;
        if (!_job.HasCargoArray || destination == null) return;
        var van = _job.Van;
        var zone = destination.Bounds;
        bool arrived = _job.UsesLocations && _job.RouteComplete && van != null && zone.Contains(van.Transform.Position);

        // The cargo list may have grown since the start; resizing keeps the marks already set.
        if (_accepted.Length < cargo.Count) Array.Resize(ref _accepted, cargo.Count);
        int delivered = 0, broken = 0;
        for (int i = 0; i < cargo.Count; i++)
        {
            // Tested before the crate itself, so an accepted crate still counts if it later breaks
            // or disappears.
            if (_accepted[i])
            {
                delivered++;
                continue;
            }
            var crate = cargo[i];
            if (crate == null || !EngineObject.IsAlive(crate)) continue;
            if (crate.IsBrokenNetworked)
            {
                broken++;
                continue;
            }
            if (!Accepts(i, crate, van, zone, arrived)) continue;
            Accept(i, crate, zone);
            delivered++;
        }
        S.Delivered.Value = delivered;
        S.Broken.Value = broken;

        // Arrival ends the job whatever was lost: with 5 crates, 3 delivered and 1 broken, the
        // count alone (4 of 5) would not.
        bool done = arrived || DeliveryRules.IsDone(cargo.Count, delivered, broken);
        // With a limit of 600 and 450 seconds elapsed, 150 are left; Score adds them only when the
        // job is done and something was delivered.
        float left = _maxDuration > 0f ? Math.Max(0f, _maxDuration - S.Elapsed.Value) : 0f;
        float score = DeliveryRules.Score(delivered, left, done, _job.Config);
        S.TeamScore.Value = score;
        var participants = _context.Participants;
        for (int k = 0; k < participants.Count; k++) _context.Scores.Set(participants[k], score);

        if (!done)
        {
            _job.Recovery.Update();
            return;
        }
        Log.Info(DeliveryActivity.LogPrefix + string.Format(CultureInfo.InvariantCulture, FinishedFormat,
            DeliveryActivity.ActivityId, delivered, cargo.Count, broken, score));
        // Comes last, after the counts and every participant's score have been written.
        _context.Finish(ActivityStopReason.Finished);
    }

    /// <summary>
    /// On arrival a crate counts if it is secured, in the van's bay or in the zone. Before arrival
    /// a route job accepts nothing. A job without locations takes a crate only when it lies in the
    /// zone unsecured, unowned, uncarried and out of the bay.
    /// </summary>
    private bool Accepts(int i, Zelvaran.Interaction.NetworkedPhysicsProp crate, Zelvaran.Vehicles.Vehicle? van, Bounds zone,
        bool arrived)
    {
        var position = crate.Transform.Position;
        bool inBay = van != null && _job.CargoBay.Contains(van.Transform.InverseTransformPoint(position));
        if (arrived) return _job.IsCargoSecured(i) || inBay || zone.Contains(position);
        if (_job.UsesLocations) return false;
        if (_job.IsCargoSecured(i) || crate.HasOwner || inBay) return false;
        var grabbable = crate.Grabbable;
        if (grabbable != null && grabbable.CarrierCount > 0) return false;
        return zone.Contains(position);
    }

    private void Accept(int i, Zelvaran.Interaction.NetworkedPhysicsProp crate, Bounds zone)
    {
        _accepted[i] = true;
        _job.CargoJob.ReleaseAccepted(i);
        // The index picks the slot, three to a row, so no two crates share one: crate 0 is offset
        // by (-0.85, -0.7, 0) and crate 4 by (0, -0.7, 0.85).
        var at = zone.Center + new Vector3(((i % 3) - 1) * AcceptedSpacing, -AcceptedDrop, (i / 3) * AcceptedSpacing);
        crate.ServerRestore(at, Quaternion.Identity);
        crate.ServerSetInteractionLocked(true);
    }

    /// <summary>The next gate counts once the van stands within its radius and less than 6 m above or below it,
    /// unless a road task holds it there; one gate a step, strictly in order.</summary>
    public void AdvanceRoute()
    {
        if (!_job.UsesLocations) return;
        var location = _job.Location;
        var van = _job.Van;
        if (location == null || van == null || _job.RouteComplete) return;
        int next = S.PassedGates.Value;
        if (next < 0 || next >= location.RouteGates.Count) return;
        var gate = location.RouteGates[next];
        if (gate == null || !EngineObject.IsAlive(gate.GameObject)) return;
        var v = van.Transform.Position;
        var g = gate.Position;
        if (MathF.Abs(v.Y - g.Y) >= GateHeight) return;
        float dx = v.X - g.X, dz = v.Z - g.Z;
        float radius = _job.Config.RouteGateRadius;
        // Squares are compared, and the edge is outside: with a radius of 5, offsets of 3 and 4
        // give 25 and do not count.
        if (dx * dx + dz * dz >= radius * radius) return;
        // Asked only after the position tests, because the question itself starts the task. While
        // it is held, PassedGates stays at this gate's index, which is what the road tasks compare
        // against.
        if (_job.Roadwork.TryRoadGate()) return;
        S.PassedGates.Value = next + 1;
    }

    /// <summary>Progress in whole hundreds of metres: never back, never past the next gate.</summary>
    public void UpdateProgress()
    {
        var location = _job.Location;
        var van = _job.Van;
        if (!_job.UsesLocations || location == null || van == null || location.RoadPoints.Count == 0) return;
        float limit = _job.RouteComplete ? location.RouteLength : location.PassedDistance(S.PassedGates.Value + 1);
        float d = location.DistanceAlongRoad(van.Transform.Position);
        // A van at 370 with a limit of 250 gives 2.
        int hundreds = (int)MathF.Floor(Math.Min(d, limit) / 100f);
        if (hundreds > S.ProgressHundreds.Value) S.ProgressHundreds.Value = hundreds;
    }

    /// <summary>
    /// Clears the working state and, on a route, returns the van to its start. The counts and team
    /// score are not written here; Start zeroes them.
    /// </summary>
    public void Stop()
    {
        _job.Pulling.Clear();
        _job.Roadwork.Reset();
        _job.CargoJob.ResetSupport();
        if (_job.UsesLocations && _job.Van is { } van && _job.ActiveStart is { } start)
            van.ServerResetTo(start.Position, start.Rotation);
        _context = null;
    }
}
