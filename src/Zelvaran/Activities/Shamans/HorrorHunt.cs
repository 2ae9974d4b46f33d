/*
 * Moves the published spirit position one step at a time and decides when a player is knocked
 * down. The horror steps call Move with the current threat: watching and recovering lead to Roam,
 * a hunt to Chase, which runs Observe first and falls back to Roam when memory yields no target.
 * Noises also arrive from outside through Hear, so memory can fill between hunts, and Relocate
 * jumps the spirit to an ambush when a warning or a recovery starts. The memory, the attack pause,
 * the roam deadline and the tricks share the mode's clock, so Reset has to run when a case begins.
 * Code that jumps the position must also reset the mover and drop the roam point, as Place and
 * Relocate do.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Networking;
using Zelvaran.Player;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The horror spirit's senses and feet on the server: at every hunt step it looks for and listens to the players
/// outside the van, chases the best record in its memory and knocks down whom it reaches; between hunts, or with
/// nobody perceived, it roams about its lair. Owns its memory, the hidden set, the players' last hunt positions and
/// the path; the spirit's position is the published one.
/// </summary>
public sealed class HorrorHunt
{
    public const float SightRange = 30f;
    public const float EyeHeight = 1f;
    /// <summary>
    /// Metres, tested twice for a blow: to the remembered point and to where the player really
    /// stands.
    /// </summary>
    public const float AttackReach = 1.5f;
    public const float AttackPause = 3f;
    public const float DownSeconds = 120f;
    public const float LairRoamRadius = 14f;
    public const float HuntRoamRadius = 6f;
    public const float RoamMinimum = 3f;
    public const float RoamSnap = 3f;
    public const float RoamReached = 0.7f;
    public const float LocationMargin = 25f;
    /// <summary>
    /// The id given for a prop's noise, which has no player behind it; Hear then skips the avatar
    /// lookup.
    /// </summary>
    public const int ImpactId = int.MaxValue;
    public const float DefaultChaseSpeed = 5.2f;
    public const float DefaultRoamSpeed = 2.8f;

    private readonly ShamanCaseFlow _flow;
    private readonly ShamanSharedState _shared;
    private readonly IShamanCaseWorld _world;
    private readonly HorrorCaseSteps _steps;
    private readonly HorrorPerception _memory = new();
    private readonly HorrorHuntTracker _tracker = new();
    /// <summary>
    /// Written by UpdateHidden during a hunt's look and read by Hear, which may be called between
    /// looks.
    /// </summary>
    private readonly HashSet<int> _hidden = new();
    private readonly HorrorSpiritMover _mover = new();
    /// <summary>
    /// Scratch buffer shared by the sight and cover tests; its contents mean nothing after a call
    /// returns.
    /// </summary>
    private readonly RaycastHit[] _rays = new RaycastHit[16];
    private readonly FolkloreTrickClock _tricks = new();
    private Vector3 _roam;
    private bool _hasRoam;
    /// <summary>
    /// A moment on the mode's clock, not a duration; once it is reached, Roam picks another point
    /// even if this one was not.
    /// </summary>
    private float _roamUntil;
    private float _attackReady;

    public HorrorHunt(ShamanCaseFlow flow, ShamanSharedState shared, IShamanCaseWorld world, HorrorCaseSteps steps)
    {
        _flow = flow;
        _shared = shared;
        _world = world;
        _steps = steps;
    }

    public HorrorPerception Memory => _memory;
    public bool IsHidden(int id) => _hidden.Contains(id);
    public bool HasRoamPoint => _hasRoam;

    /// <summary>
    /// Looked up from the published kind at each read, so sight memory, hearing, door forcing and
    /// tricks follow that value without a copy to refresh.
    /// </summary>
    private FolkloreKind Kind => FolkloreKinds.For(_shared.SpectralKind.Value);
    private float Clock => _steps.Mode.Clock;

    /// <summary>
    /// Clears the deadlines along with the memory: an _attackReady left later than the clock would
    /// hold back the first blow.
    /// </summary>
    public void Reset()
    {
        _memory.Clear();
        _tracker.Clear();
        _hidden.Clear();
        _mover.Reset();
        _hasRoam = false;
        _roamUntil = 0f;
        _attackReady = 0f;
        _tricks.Reset();
    }

    /// <summary>Puts the spirit at a point and forgets what it perceived (the self-test's placement).</summary>
    public void Place(Vector3 at)
    {
        // The position is set along with everything that depended on the old one: records, tracked
        // positions, roam point and path. The hidden set, the attack pause and the trick clock
        // keep their state.
        _shared.HorrorPosition.Value = at;
        _memory.Clear();
        _tracker.Clear();
        _hasRoam = false;
        _mover.Reset();
    }

    /// <summary>
    /// A warning has no case, so the spirit stands where Relocate put it. While repelled in a hunt
    /// it neither moves nor looks, though Hear can still add records.
    /// </summary>
    public void Move(HorrorThreat threat, bool repelled, float seconds)
    {
        switch (threat)
        {
            case HorrorThreat.Hunting:
                if (!repelled) Chase(seconds);
                break;
            case HorrorThreat.Watching:
            case HorrorThreat.Recovering:
                Roam(seconds, threat);
                break;
        }
    }

    /// <summary>
    /// A step ends in one of three ways: roaming with no target, a blow without movement, or a
    /// trick, the doors and a move toward the remembered point.
    /// </summary>
    private void Chase(float seconds)
    {
        if (!Observe(out int target, out var at))
        {
            Roam(seconds, HorrorThreat.Hunting);
            return;
        }
        var spirit = _shared.HorrorPosition.Value;
        // The point from memory may be old or, for a noise, shifted, so being near it is not
        // enough: the player must still be able to act, be outside the van, really stand within
        // 1.5 m and have a clear line at eye height.
        if (Vector3.Distance(spirit, at) <= AttackReach && Clock >= _attackReady && _steps.CanAct(target, out var avatar)
            && _flow.Location is { } location && !location.InVan(avatar!.Position)
            && Vector3.Distance(avatar.Position, spirit) <= AttackReach
            && HorrorSight.LineClear(spirit + Vector3.UnitY * EyeHeight, avatar.Position + Vector3.UnitY * EyeHeight, ActorOf(avatar), _rays))
        {
            // A blow at clock 10 bars the next until 13; the chase itself goes on meanwhile.
            _attackReady = Clock + AttackPause;
            _steps.Mode.CountDown();
            _world.ObserversSpectralCue(HorrorCues.Down, at + Vector3.UnitY * DownCueHeight);
            if (avatar is Component body)
            {
                body.GetComponent<PropGrabber>()?.Release();
                body.GetComponent<PlayerCombat>()?.ServerSpiritDown(DownSeconds);
            }
            return;
        }
        PlayTrick(at);
        _steps.Doors.Force(at, Kind.DoorForceSeconds);
        // The configured speed, or 5.2 without a config, times the case's tuning; roaming does not
        // use that scale.
        float speed = (_flow.Config?.HorrorChaseSpeed ?? DefaultChaseSpeed) * _steps.Mode.Tuning.ChaseSpeedScale;
        _shared.HorrorPosition.Value = _mover.Step(spirit, at, speed, seconds, Clock);
    }

    /// <summary>One hunt step's look and listen over the players outside the van; then the best target.</summary>
    public bool Observe(out int target, out Vector3 at)
    {
        var context = _flow.Context;
        var location = _flow.Location;
        var spirit = _shared.HorrorPosition.Value;
        var kind = Kind;
        if (context != null && location != null)
            for (int n = 0; n < context.Participants.Count; n++)
            {
                int id = context.Participants[n];
                if (!_steps.CanAct(id, out var avatar) || location.InVan(avatar!.Position)) continue;
                var position = avatar.Position;
                var actor = ActorOf(avatar);
                // Read before Record below stores the new position, because the speed comes from
                // the position recorded at an earlier look.
                float speed = _tracker.Speed(id, position, Clock);
                bool hidden = UpdateHidden(id, avatar, actor, speed);
                // A hidden player is seen within 2.2 m instead of 30 m, and still needs a clear
                // line.
                float range = HorrorHidingRules.SightRange(hidden, SightRange);
                if (Vector3.Distance(spirit, position) < range
                    && HorrorSight.LineClear(spirit + Vector3.UnitY * EyeHeight, position + Vector3.UnitY * EyeHeight, actor, _rays))
                    _memory.Observe(id, position, Clock, kind.SightMemory, seen: true);
                // Has guards the first look at a player, when there is no earlier position to
                // measure movement from. Seeing and hearing are independent, so one player can be
                // reported by both in a step.
                if (_tracker.Has(id) && HorrorHuntTracker.MovementNoise(speed) is > 0f and var strength) Hear(id, position, strength);
                _tracker.Record(id, position, Clock);
            }
        // The choice is made over the whole memory, so a target can come back although nobody was
        // perceived in this step.
        if (!_memory.TryTarget(spirit, Clock, out target, out at)) return false;
        // Dropping the roam point makes Roam choose afresh once the target is lost, near the last
        // observation rather than heading for an outdated point.
        _hasRoam = false;
        return true;
    }

    private bool UpdateHidden(int id, IPlayerAvatar avatar, GameObject? actor, float speed)
    {
        bool hidden = HorrorHidingRules.IsHidden(avatar.IsCrouching, speed, HorrorSight.CoverRaysAround(avatar.Position, actor, _rays));
        // An unchanged state returns early, so the toast is sent on entering hiding and not at
        // every step spent there.
        if (hidden == _hidden.Contains(id)) return hidden;
        if (hidden)
        {
            _hidden.Add(id);
            _world.TargetToast(id, "shaman.horror.hidden");
        }
        else
        {
            _hidden.Remove(id);
        }
        return hidden;
    }

    /// <summary>A noise at a point: remembered, a little off, when the spirit's kind hears that far.</summary>
    public void Hear(int id, Vector3 at, float strength)
    {
        var location = _flow.Location;
        if (location == null || location.InVan(at)) return;
        GameObject? actor = null;
        // An impact leaves actor null; for a player it is his own object, handed to the line test.
        if (id != ImpactId && _flow.Context is { } context && context.TryGetAvatar(id, out var avatar) && avatar != null) actor = ActorOf(avatar);
        var spirit = _shared.HorrorPosition.Value;
        bool blocked = !HorrorSight.LineClear(spirit + Vector3.UnitY * EyeHeight, at + Vector3.UnitY * EyeHeight, actor, _rays);
        float range = HorrorHuntTracker.HearingRange(Kind, strength, _hidden.Contains(id), blocked);
        if (Vector3.Distance(spirit, at) > range) return;
        // Stored as unseen with the kind's hearing memory, and at a shifted point, so a noise
        // gives a rough place and not the exact one.
        _memory.Observe(id, HorrorHearing.RememberedAt(at, id, Clock), Clock, Kind.HearingMemory, seen: false);
    }

    private void Roam(float seconds, HorrorThreat threat)
    {
        var spirit = _shared.HorrorPosition.Value;
        float dx = _roam.X - spirit.X, dz = _roam.Z - spirit.Z;
        // Arrival is judged on the ground plane, ignoring height: within 0.7 m, compared as
        // squares to spare a root.
        if (!_hasRoam || Clock >= _roamUntil || dx * dx + dz * dz < RoamReached * RoamReached)
        {
            _hasRoam = TryPickRoamPoint(threat, out _roam);
            // Between 6 and 12 s from now: a draw of 250 gives 8.5 s. After a failed pick the
            // deadline does not matter, since the missing point forces a new try at the next step.
            _roamUntil = Clock + 6f + _flow.Draw(601) / 100f;
            _mover.Reset();
        }
        if (!_hasRoam) return;
        float speed = _flow.Config?.HorrorRoamSpeed ?? DefaultRoamSpeed;
        _shared.HorrorPosition.Value = _mover.Step(spirit, _roam, speed, seconds, Clock);
    }

    public const float DownCueHeight = 0.8f;
    /// <summary>
    /// Measured from the spirit to the prop, not from the prop to the quarry.
    /// </summary>
    public const float HurlReach = 4f;
    public const float LureOffset = 4f;

    /// <summary>The kind's trick while it chases, when it is due: a Buk hurls the nearest loose prop at its quarry,
    /// an Albys whistles from a point beside it to lure. True when a trick was due.</summary>
    public bool PlayTrick(Vector3 target)
    {
        var kind = Kind;
        if (!_tricks.Due(Clock, kind)) return false;
        var spirit = _shared.HorrorPosition.Value;
        if (kind.Trick == FolkloreTrick.HurlProp && _flow.Location is { } location)
        {
            foreach (var prop in location.Props)
            {
                // Destroyed, held and kinematic props are passed over; the first match in the
                // location's order within reach is thrown and the loop stops.
                if (prop == null || !EngineObject.IsAlive(prop) || prop.IsHeld || prop.Body is not { IsKinematic: false } body) continue;
                var from = prop.Transform.Position;
                if (Vector3.Distance(from, spirit) > HurlReach) continue;
                var toward = target - from;
                // 1.2 m/s toward the quarry plus 0.3 m/s upward, whatever the prop's mass. A prop
                // practically at the target gets the upward part alone, because normalizing a zero
                // vector would give NaN.
                var push = (toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) : Vector3.Zero) * 1.2f + Vector3.UnitY * 0.3f;
                body.AddForce(push, ForceMode.VelocityChange);
                _world.ObserversSound(ShamanSounds.Creak, from);
                break;
            }
        }
        else if (kind.Trick == FolkloreTrick.Lure && Navigation.SampleNearest(spirit + Vector3.UnitX * LureOffset, RoamSnap, out var lure))
        {
            // The lure starts 4 m along the world's X axis, whichever way the spirit faces, and is
            // skipped if no navigable point lies within 3 m of there.
            _world.ObserversSound(ShamanSounds.Whistle, lure);
            _world.FolkloreLure(lure);
        }
        return true;
    }

    public const int AmbushCandidates = 30;
    public const float AmbushLairMinimum = 3f;
    public const float AmbushSnap = 3f;

    private readonly NavPath _ambushPath = new();

    /// <summary>At a warning and after a hunt the spirit lies in wait: of thirty points about the players and the lair,
    /// the one with a complete path to a player, far but not too far, unseen if it can be. With nobody able it stays.</summary>
    public void Relocate()
    {
        // The coming jump makes the old path and roam point useless. On recovery this runs before
        // the lair moves, so the lair used below is still the old one.
        _mover.Reset();
        _hasRoam = false;
        if (_flow.Context == null) return;
        var config = _flow.Config;
        float min = config.HorrorAmbushMin, max = config.HorrorAmbushMax;
        var lair = _shared.HorrorLair.Value;
        var location = _flow.Location;
        // One player serves as the path target for the whole search, while the player-centred
        // candidates below draw a player anew. If his position does not snap to the navigation
        // mesh, no candidate passes and the spirit stays.
        var reference = RandomLivingPosition();
        bool referenceSnaps = reference is { } r && Navigation.SampleNearest(r, AmbushSnap, out _);
        var snappedReference = Vector3.Zero;
        if (referenceSnaps) Navigation.SampleNearest(reference!.Value, AmbushSnap, out snappedReference);
        float bestValue = float.NegativeInfinity;
        Vector3? best = null;
        for (int i = 0; i < AmbushCandidates; i++)
        {
            Vector3 centre;
            float least;
            // Even tries circle a player from the configured minimum outward, odd ones the lair
            // from 3 m; both reach out to the same maximum.
            if (i % 2 == 0)
            {
                if (RandomLivingPosition() is not { } living) break;
                centre = living;
                least = min;
            }
            else
            {
                centre = lair;
                least = AmbushLairMinimum;
            }
            float distance = least + _flow.Draw(1001) / 1000f * (max - least);
            // Tenths of a degree turned to radians: a draw of 900 is 90 degrees, which points
            // along +X, and 0 points along +Z.
            float angle = _flow.Draw(3600) / 10f * MathF.PI / 180f;
            var candidate = centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance;
            if (!Navigation.SampleNearest(candidate, AmbushSnap, out var snapped)) continue;
            if (!AtLocation(snapped) || (location != null && location.InVan(snapped)) || !referenceSnaps) continue;
            // Cut off from the player (he is in a shut shelter, say): no complete path, and no search to find that out.
            if (!Navigation.Reachable(snapped, snappedReference)) continue;
            if (!Navigation.FindPath(snapped, snappedReference, _ambushPath) || _ambushPath.Status != NavPathStatus.Complete) continue;
            float d = NearestLivingDistance(snapped, out bool seen);
            // Distance beyond the maximum earns nothing, being seen costs 6 and being too near
            // costs 30. With a minimum of 10 and a maximum of 25, 30 m unseen scores 25, 20 m seen
            // 14, and 8 m unseen -22, as 8 is under 8.5.
            float value = MathF.Min(d, max) - (seen ? 6f : 0f) - (d < 0.85f * min ? 30f : 0f);
            if (value <= bestValue) continue;
            bestValue = value;
            best = snapped;
        }
        // Set 5 cm above the navigation point; with no acceptable candidate the position is left
        // alone.
        if (best is { } place) _shared.HorrorPosition.Value = place + Vector3.UnitY * 0.05f;
    }

    /// <summary>An able participant's position, those outside the van first; none with nobody able.</summary>
    private Vector3? RandomLivingPosition()
    {
        var context = _flow.Context;
        var location = _flow.Location;
        if (context == null) return null;
        int outside = 0, able = 0;
        for (int n = 0; n < context.Participants.Count; n++)
        {
            int id = context.Participants[n];
            if (!_steps.CanAct(id, out var avatar)) continue;
            able++;
            if (location == null || !location.InVan(avatar!.Position)) outside++;
        }
        if (able == 0) return null;
        bool onlyOutside = outside > 0;
        // Count first, then draw an index and walk again to it, so both loops must filter alike.
        // With three able players and one in the van, the draw is between the two outside.
        int pick = _flow.Draw(onlyOutside ? outside : able), seenCount = 0;
        for (int n = 0; n < context.Participants.Count; n++)
        {
            int id = context.Participants[n];
            if (!_steps.CanAct(id, out var avatar)) continue;
            if (onlyOutside && location != null && location.InVan(avatar!.Position)) continue;
            if (seenCount++ == pick) return avatar!.Position;
        }
        return null;
    }

    /// <summary>
    /// Counts able players inside the van too. One clear line is enough for seen, after which no
    /// more rays are cast; with nobody able the distance is infinite.
    /// </summary>
    private float NearestLivingDistance(Vector3 point, out bool seen)
    {
        seen = false;
        float nearest = float.PositiveInfinity;
        var context = _flow.Context;
        if (context == null) return nearest;
        for (int n = 0; n < context.Participants.Count; n++)
        {
            int id = context.Participants[n];
            if (!_steps.CanAct(id, out var avatar)) continue;
            nearest = MathF.Min(nearest, Vector3.Distance(point, avatar!.Position));
            if (!seen && HorrorSight.LineClear(point + Vector3.UnitY * EyeHeight, avatar.Position + Vector3.UnitY * EyeHeight, ActorOf(avatar), _rays))
                seen = true;
        }
        return nearest;
    }

    private bool TryPickRoamPoint(HorrorThreat threat, out Vector3 point)
    {
        // In a hunt with something remembered it searches 3 to 6 m around the last observation,
        // otherwise 3 to 14 m around the lair.
        bool nearLast = threat == HorrorThreat.Hunting && _memory.HasObservation;
        var centre = nearLast ? _memory.LastPosition : _shared.HorrorLair.Value;
        float radius = nearLast ? HuntRoamRadius : LairRoamRadius;
        var location = _flow.Location;
        for (int i = 0; i < 10; i++)
        {
            float angle = _flow.Draw(3600) / 10f * MathF.PI / 180f;
            float distance = RoamMinimum + _flow.Draw(1001) / 1000f * (radius - RoamMinimum);
            var candidate = centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance;
            if (!Navigation.SampleNearest(candidate, RoamSnap, out var snapped)) continue;
            if (!AtLocation(snapped) || (location != null && location.InVan(snapped))) continue;
            point = snapped;
            return true;
        }
        // Ten failed tries return false, and Roam then stands still; the lair merely fills the out
        // value.
        point = _shared.HorrorLair.Value;
        return false;
    }

    private bool AtLocation(Vector3 position)
    {
        var location = _flow.Location;
        // Without a live centre every point is refused, so neither roaming nor an ambush finds a
        // place.
        if (location?.Center is not { } centre || !EngineObject.IsAlive(centre.GameObject)) return false;
        return Vector3.Distance(position, centre.Position) <= location.Radius + LocationMargin;
    }

    private static GameObject? ActorOf(IPlayerAvatar avatar) =>
        avatar is Component component && EngineObject.IsAlive(component) ? component.GameObject : null;
}
