/*
 * Drives the crowd's peaceful behaviour by writing goals, homes, facings and flags on the shared
 * CrowdNpcs, with time, rolls and snapshots going through ICrowdLink. Schedule, Wander and Chat
 * are steps to be called repeatedly: the schedule moves an NPC's home, wandering sets short goals
 * around that home, and a chat pairs two seated NPCs. Steer chooses where one NPC's step ends, and
 * TrackStuck, once the walker has moved, judges whether it got anywhere. A walker without a goal
 * is headed for its home, so clearing Goal means walking back.
 */
using System.Numerics;

namespace Zelvaran.Activities.Rayon;

/// <summary>The crowd's own life while it meets nobody: the day-part schedule over the district's places, short
/// walks round each NPC's spot, chats in pairs, and, for every walking NPC in every state, steering round obstacles
/// and giving up a walk that makes no progress.</summary>
public sealed class CrowdDailyLife
{
    public const float WanderPause = 4f;
    public const float WanderRadius = 9f;
    public const int WanderAttempts = 8;
    public const float StuckSeconds = 1f;
    public const float DetourHold = 0.8f;
    public const float ArriveClose = 0.3f;
    public const int DetourTries = 3;

    /// <summary>The detour directions tried, in order: 50°, 90°, 130°.</summary>
    public static float DetourAngle(int k) => k switch { 0 => 50f, 1 => 90f, _ => 130f };
    public const float WanderArrive = 0.25f;
    public const float WanderRetry = 2f;
    public const float StuckRetry = 1f;

    private readonly CrowdNpcs _n;
    private readonly TolobCrowdConfig _config;
    private readonly ICrowdLink _link;
    /// <summary>
    /// Time of each NPC's next replan. float.MaxValue means none is planned, which holds until
    /// ReplanWithin or a change of day part writes a new time.
    /// </summary>
    private readonly float[] _replanAt;
    private readonly float[] _wanderRadius;
    private readonly float[] _wanderUntil;
    private readonly int[] _wanderStep;
    private readonly float[] _stuckFor;
    private readonly int[] _detourSide;
    private readonly float[] _detourUntil;
    private readonly List<TolobPlaceMarker> _markers = new();
    private readonly bool[] _placeAvailable = new bool[4];
    private TolobDayPart? _lastPart;
    private float _chatTimer;
    private float _chatStart, _chatUntil;

    public CrowdDailyLife(CrowdNpcs npcs, TolobCrowdConfig config, ICrowdLink link)
    {
        _n = npcs;
        _config = config;
        _link = link;
        int c = npcs.Count;
        _replanAt = new float[c];
        _wanderRadius = new float[c];
        _wanderUntil = new float[c];
        _wanderStep = new int[c];
        _stuckFor = new float[c];
        _detourSide = new int[c];
        _detourUntil = new float[c];
        Array.Fill(_replanAt, float.MaxValue);
        Array.Fill(_wanderRadius, WanderRadius);
    }

    public float? HourOverride { get; set; }
    public int PartChanges { get; private set; }
    public float MaxStuck { get; private set; }
    public int ChatA { get; private set; } = -1;
    public int ChatB { get; private set; } = -1;
    public int ChatSpeaker { get; private set; } = -1;
    public IReadOnlyList<TolobPlaceMarker> Markers => _markers;
    public float WanderRadiusOf(int i) => _wanderRadius[i];
    public int DetourSideOf(int i) => _detourSide[i];

    /// <summary>Set by the mischief: whether an NPC takes part in the running brawl.</summary>
    public Func<int, bool> InBrawl { get; set; } = _ => false;

    /// <summary>
    /// The next Schedule with a known hour then counts as a part change: markers are looked up
    /// again and new replan times are drawn for the whole crowd.
    /// </summary>
    public void ForgetPart() => _lastPart = null;

    /// <summary>Makes the next chat step look for a pair at once.</summary>
    public void ChatNow() => _chatTimer = 0f;

    public float Hour => HourOverride ?? _link.Hour ?? float.NaN;

    // ------------------------------------------------------------------------------------------ schedule

    public void Schedule()
    {
        float? hour = HourOverride ?? _link.Hour;
        if (hour is not { } h || !float.IsFinite(h)) return;
        float now = _link.Now;
        var table = _config.Schedule;
        var part = TolobScheduleRules.PartOf(h, table.DayStartHour, table.EveningStartHour, table.NightStartHour);
        if (_lastPart != part)
        {
            _lastPart = part;
            PartChanges++;
            _markers.Clear();
            foreach (var m in _link.FindMarkers())
                if (m != null) _markers.Add(m);
            // Spreads the replans so the crowd does not set off as one: with a stagger of 20
            // seconds, a roll of 0.25 puts an NPC's replan 5 seconds from now.
            for (int i = 0; i < _n.Count; i++) _replanAt[i] = now + _link.Roll() * table.ChangeStaggerSeconds;
        }
        // An NPC that falls due while reacting or dancing keeps its due time and replans on the
        // first call after it is free.
        for (int i = 0; i < _n.Count; i++)
            if (now >= _replanAt[i] && !_n.IsReacting(i, now) && !_n.Dancing[i]) Replan(i, part, now);
    }

    /// <summary>Lets an NPC replan within a number of seconds (after a dance).</summary>
    public void ReplanWithin(int i, float seconds) => _replanAt[i] = _link.Now + _link.Roll() * seconds;

    public void NeverReplan(int i) => _replanAt[i] = float.MaxValue;

    public void SetWanderRadius(int i, float radius) => _wanderRadius[i] = radius;

    /// <summary>
    /// Draws a slot for the day part, then gives the NPC that slot's activity and a home at its
    /// place. The next due time is set first, so a replan that finds no slot or marker also waits a
    /// full interval instead of retrying on the next call.
    /// </summary>
    private void Replan(int i, TolobDayPart part, float now)
    {
        var table = _config.Schedule;
        _replanAt[i] = now + table.ReplanMinSeconds + (table.ReplanMaxSeconds - table.ReplanMinSeconds) * _link.Roll();
        Array.Clear(_placeAvailable);
        // The obelisk needs no marker because its homes are the NPCs' origin spots; another place
        // is available when a marker of its kind was found.
        _placeAvailable[(int)TolobPlaceKind.Obelisk] = true;
        foreach (var m in _markers)
            if ((int)m.Kind is >= 0 and < 4) _placeAvailable[(int)m.Kind] = true;
        int slotIndex = TolobScheduleRules.PickSlot(table, part, _n.Traits[i], _placeAvailable, _link.Roll());
        if (slotIndex < 0) return;
        var slot = table.Slots[slotIndex];
        _n.Activity[i] = TolobScheduleRules.PickActivity(slot, _link.Roll());
        _n.Squat[i] = slot.Squat;
        var walker = _n.Walkers[i];
        if (slot.Place == TolobPlaceKind.Obelisk)
        {
            walker.SetHome(_n.OriginHomes[i], _n.OriginYaws[i]);
            _wanderRadius[i] = WanderRadius;
        }
        else
        {
            int count = 0;
            foreach (var m in _markers)
                if (m.Kind == slot.Place) count++;
            // Spreads the NPCs over the markers of one kind by index: with 3 markers, NPC 4 gets
            // pick 1, the second. Max keeps the remainder from dividing by 0 when there are none.
            int pick = i % Math.Max(1, count), k = 0;
            TolobPlaceMarker? marker = null;
            foreach (var m in _markers)
                if (m.Kind == slot.Place && k++ == pick)
                {
                    marker = m;
                    break;
                }
            if (marker == null) return;
            var centre = marker.Transform.Position;
            var spot = TolobScheduleRules.SpotAround(centre, i, marker.Radius);
            spot.Y = centre.Y;
            walker.SetHome(spot, CrowdWalker.YawOf(centre.X - spot.X, centre.Z - spot.Z));
            _wanderRadius[i] = MathF.Min(marker.Radius, WanderRadius);
        }
        walker.FaceYaw = null;
        // A goal comes before home as the destination, so an old one would keep the NPC from
        // setting off for its new place.
        walker.Goal = null;
        _wanderUntil[i] = now + WanderPause;
        _link.Snapshot(true);
    }

    // ------------------------------------------------------------------------------------------ wandering

    public void Wander()
    {
        float now = _link.Now;
        for (int i = 0; i < _n.Count; i++)
        {
            if (_n.IsReacting(i, now) || i == ChatA || i == ChatB || _n.Dancing[i]) continue;
            var walker = _n.Walkers[i];
            // A walk has two legs: at the goal the NPC loses it and heads home, and it gets a new
            // goal when it sits again and the pause is over. The pause counts from reaching the
            // goal, so a way home longer than 4 seconds uses it up.
            if (walker.Goal is { } goal && CrowdWalker.Flat(goal - walker.Position) <= WanderArrive)
            {
                walker.Goal = null;
                _wanderUntil[i] = now + WanderPause;
            }
            if (!walker.IsSitting || now < _wanderUntil[i]) continue;
            if (FindWanderPoint(i) is { } point) walker.Goal = point;
            else _wanderUntil[i] = now + WanderRetry;
        }
    }

    private Vector3? FindWanderPoint(int i)
    {
        var walker = _n.Walkers[i];
        int seed = _n.SeedOf(i);
        for (int attempt = 0; attempt < WanderAttempts; attempt++)
        {
            // Advances on failed attempts too, so later attempts and calls move on to further
            // steps of the sequence. Points are drawn around home, while the walk is tested from
            // where the NPC stands now.
            _wanderStep[i]++;
            var point = NpcRules.WanderPoint(walker.Home, seed, _wanderStep[i], _wanderRadius[i]);
            if (NpcGroundMotion.CanWalk(_n.ActorOf(i), walker.Position, point, _config.CollisionRadius, _config.CollisionHeight,
                    _config.StepHeight))
                return point;
        }
        return null;
    }

    // ------------------------------------------------------------------------------------------ steering

    /// <summary>The position an NPC ends its step at: the straight ground-resolved one, unless it was blocked and a
    /// detour of 50°, 90° or 130° to its preferred side, then the other, gets through.</summary>
    public Vector3 Steer(int i, Vector3 before, Vector3 straight, float dt, float speed)
    {
        var walker = _n.Walkers[i];
        var destination = walker.Goal ?? walker.Home;
        float toGo = CrowdWalker.Flat(destination - before);
        // Near the destination no detour is sought, which also keeps toGo above 0 for the division
        // below.
        if (toGo <= ArriveClose) return straight;
        float step = MathF.Min(dt * speed, toGo);
        float now = _link.Now;
        // A step counts as blocked below half its length: at dt 0.05 and speed 2 the step is 0.1,
        // so 0.06 is accepted and 0.04 starts the search. The chosen side is forgotten on a free
        // step at least 0.8 seconds after the last detour.
        if (CrowdWalker.Flat(straight - before) >= 0.5f * step)
        {
            if (now >= _detourUntil[i]) _detourSide[i] = 0;
            return straight;
        }
        // A held side is tried first, so the NPC keeps going round an obstacle one way instead of
        // swinging between both. With none held, the seed's lowest bit decides: odd gives −1, even
        // 1.
        int side = _detourSide[i] != 0 ? _detourSide[i] : (_n.SeedOf(i) & 1) == 1 ? -1 : 1;
        var towards = new Vector3(destination.X - before.X, 0f, destination.Z - before.Z) / toGo;
        var actor = _n.ActorOf(i);
        for (int pass = 0; pass < 2; pass++, side = -side)
            for (int k = 0; k < DetourTries; k++)
            {
                float angle = DetourAngle(k);
                var dir = NpcRules.Turn(towards, side * angle);
                var candidate = NpcGroundMotion.Resolve(actor, before, before + dir * step, _config.CollisionRadius,
                    _config.CollisionHeight, _config.StepHeight);
                if (CrowdWalker.Flat(candidate - before) < 0.5f * step) continue;
                _detourSide[i] = side;
                _detourUntil[i] = now + DetourHold;
                // Turns the NPC towards the detour here; the position itself is returned for the
                // caller to apply.
                walker.Yaw = CrowdWalker.YawOf(dir.X, dir.Z);
                return candidate;
            }
        return straight;
    }

    /// <summary>A walk that makes no progress for a second is given up: a goal is dropped, the way home ends at home.</summary>
    public void TrackStuck(int i, Vector3 before, float dt, float speed)
    {
        var walker = _n.Walkers[i];
        var destination = walker.Goal ?? walker.Home;
        // Expects walker.Position to be the position after the step. Arrival, or a quarter of the
        // intended distance, clears the count, so the blocked time has to be unbroken: at dt 0.05
        // and speed 2, moving 0.025 is enough.
        if (CrowdWalker.Flat(destination - walker.Position) <= ArriveClose ||
            CrowdWalker.Flat(walker.Position - before) >= dt * speed * 0.25f)
        {
            _stuckFor[i] = 0f;
            return;
        }
        _stuckFor[i] += dt;
        MaxStuck = MathF.Max(MaxStuck, _stuckFor[i]);
        if (_stuckFor[i] < StuckSeconds) return;
        _stuckFor[i] = 0f;
        // A dropped goal leaves home as the destination. If the way home is blocked too, there is
        // no goal left to give up, so the walker is put straight at home.
        if (walker.Goal != null)
        {
            walker.Goal = null;
            _wanderUntil[i] = _link.Now + StuckRetry;
        }
        else walker.Place(walker.Home, walker.HomeYaw);
    }

    // ------------------------------------------------------------------------------------------ chats

    private bool ChatBusy(int i, float now) =>
        !_n.Walkers[i].IsSitting || _n.IsReacting(i, now) || _n.Dancing[i] || InBrawl(i);

    public bool IsChatPartner(int i) => i >= 0 && (i == ChatA || i == ChatB);

    public void Chat(float dt)
    {
        float now = _link.Now;
        if (ChatA >= 0)
        {
            if (now >= _chatUntil || ChatBusy(ChatA, now) || ChatBusy(ChatB, now))
            {
                EndChat();
                return;
            }
            int speaker = TolobEncounterRules.Speaker(now - _chatStart, _config.ChatTurnSeconds) == 0 ? ChatA : ChatB;
            // Flags and snapshot change only when the turn passes. ChatSpeaker is −1 for a new
            // pair, so the first call after the pick goes through and marks the first speaker.
            if (speaker == ChatSpeaker) return;
            ChatSpeaker = speaker;
            _n.Chatting[ChatA] = speaker == ChatA;
            _n.Chatting[ChatB] = speaker == ChatB;
            _link.Snapshot(true);
            return;
        }
        _chatTimer -= dt;
        if (_chatTimer > 0f) return;
        // Set before the search, so a search that finds no pair also waits a whole interval. With
        // 10 to 30 seconds, a roll of 0.5 gives 20.
        _chatTimer = _config.ChatMinInterval + (_config.ChatMaxInterval - _config.ChatMinInterval) * _link.Roll();
        _n.FillPositions();
        for (int i = 0; i < _n.Count; i++) _n.Busy[i] = ChatBusy(i, now);
        if (!TolobEncounterRules.TryPickChatPair(_n.Positions, _n.Traits, _n.Busy, _config.ChatRange, _link.Roll(), out int a,
                out int b))
            return;
        ChatA = a;
        ChatB = b;
        ChatSpeaker = -1;
        _chatStart = now;
        _chatUntil = now + _config.ChatMinSeconds + (_config.ChatMaxSeconds - _config.ChatMinSeconds) * _link.Roll();
        var pa = _n.Walkers[a].Position;
        var pb = _n.Walkers[b].Position;
        _n.Walkers[a].FaceYaw = CrowdWalker.YawOf(pb.X - pa.X, pb.Z - pa.Z);
        _n.Walkers[b].FaceYaw = CrowdWalker.YawOf(pa.X - pb.X, pa.Z - pb.Z);
    }

    private void StopTalking(int i)
    {
        if (i < 0) return;
        _n.Walkers[i].FaceYaw = null;
        _n.Chatting[i] = false;
    }

    public void EndChat()
    {
        // Does nothing without a chat. The partners are released before the indices are reset,
        // because StopTalking needs them.
        if (ChatA < 0) return;
        StopTalking(ChatA);
        StopTalking(ChatB);
        ChatA = ChatB = ChatSpeaker = -1;
        _link.Snapshot(true);
    }
}
