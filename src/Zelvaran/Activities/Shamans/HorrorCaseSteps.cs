using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Player;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The horror half of the server's case flow: begins the mode when a case binds a horror location, runs its step in
/// place of the classic one, and answers the drive-away, the tea and the score in horror terms. The spirit roams,
/// hunts and knocks down (<see cref="HorrorHunt"/>), lies in wait and moves its lair; the shelter's doors shut for
/// its hunts (<see cref="HorrorHuntDoors"/>).
/// </summary>
public sealed class HorrorCaseSteps : IHorrorStepWorld
{
    private readonly ShamanCaseFlow _flow;
    private readonly ShamanSharedState _shared;
    private readonly IShamanCaseWorld _world;

    public HorrorCaseSteps(ShamanCaseFlow flow, ShamanSharedState shared, IShamanCaseWorld world)
    {
        _flow = flow;
        _shared = shared;
        _world = world;
        Hunt = new HorrorHunt(flow, shared, world, this);
        Tools = new HorrorToolRequests(flow, shared, world, this);
        Doors = new HorrorHuntDoors(flow, shared, world, this);
    }

    /// <summary>The shelter's doors: requests, the hunt's closing and the spirit's forcing.</summary>
    public HorrorHuntDoors Doors { get; }

    /// <summary>The players' uses of the van's tools.</summary>
    public HorrorToolRequests Tools { get; }

    /// <summary>The spirit's senses, chase and roaming.</summary>
    public HorrorHunt Hunt { get; }

    public HorrorMode Mode { get; } = new();

    /// <summary>The activity's scene flag or the tests' switch: horror whatever the location.</summary>
    public bool Forced { get; set; }

    public bool Active => Mode.Active;

    /// <summary>The case set-up's last step: on when the bound location is a horror one (or forced).</summary>
    public void Begin()
    {
        var location = _flow.Location;
        bool on = location != null && HorrorMode.EnabledFor(location.LocationId, Forced || location.Horror);
        Mode.Begin(on, HorrorTuning.For(_flow.Spirit, _flow.Case?.Dread ?? 2));
        Hunt.Reset();
        Tools.Reset();
        Doors.Reset();
        _shared.HorrorActive.Value = on;
        _shared.StatHunts.Value = _shared.StatDowns.Value = _shared.StatLairMoves.Value = 0;
        _shared.StatOffBeats.Value = _shared.StatWasted.Value = 0;
        _shared.RemoteToolProbe.Value = 0;
        _shared.RemoteToolProbeSettled.Value = false;
        if (!on) return;
        location!.GetComponent<ShamanNavigation>()?.EnsureBaked();
        _shared.SpectralKind.Value = (byte)ShamanSpectralCatalog.KindFor(_flow.Setup?.SpiritId ?? _flow.Spirit?.Id);
        _shared.SpectralRevision.Value = unchecked(_shared.SpectralRevision.Value + 1);
        LairAnchor = _flow.Setup?.LairAnchor ?? 0;
        var lair = _flow.LairPosition;
        _shared.HorrorLair.Value = lair;
        _shared.HorrorPosition.Value = lair;
        Mode.Sync(_shared, _flow.Elapsed);
    }

    public void Tick(float deltaTime)
    {
        Mode.Tick(deltaTime, _flow.Elapsed, this);
        if (_flow.IsCaseRunning) Mode.Sync(_shared, _flow.Elapsed);
    }

    /// <summary>The activity stops: the session goes; the published values stay for the result screen.</summary>
    public void Stop() => Mode.Stop();

    /// <summary>A sip of tea calms the spirit a little.</summary>
    public void Tea()
    {
        if (Mode.Session is not { } session) return;
        session.Calm(12f);
        Mode.Sync(_shared, _flow.Elapsed);
    }

    /// <summary>Refused during a hunt with a toast to the caller; true when the request may go on.</summary>
    public bool MayDriveAway(int callerId)
    {
        if (Mode.Session?.Threat != HorrorThreat.Hunting) return true;
        _world.TargetToast(callerId, "shaman.horror.busy");
        return false;
    }

    public byte DriveAwayOutcome => _shared.HorrorSeal.Value >= 3 ? ShamanActivity.OutcomeSolved : ShamanActivity.OutcomeLeft;

    public float Score(byte outcome) => HorrorMode.Score(outcome, _shared.HorrorSeal.Value, Mode.Downs);

    /// <summary>A participant can be seen, heard and counted when his avatar stands: its fighter is fine.</summary>
    public bool CanAct(int clientId, out IPlayerAvatar? avatar)
    {
        avatar = null;
        var context = _flow.Context;
        if (context == null || !context.TryGetAvatar(clientId, out avatar) || avatar == null) return false;
        return avatar is Component component && EngineObject.IsAlive(component)
            && component.GetComponent<PlayerCombat>() is { } combat && combat.State == FighterState.Fine;
    }

    public int Survey(out bool someoneExposed, out bool incenseValid)
    {
        someoneExposed = false;
        incenseValid = false;
        var context = _flow.Context;
        var location = _flow.Location;
        if (context == null) return 0;
        int able = 0;
        foreach (int client in context.Participants)
        {
            if (!CanAct(client, out var avatar)) continue;
            able++;
            if (location == null || !location.InVan(avatar!.Position)) someoneExposed = true;
            if (!incenseValid && Tools.Holding(client) && Tools.HeldTool(client) is { ToolId: ShamanIds.Incense }
                && Tools.AtLair(avatar!.Position, avatar is Component c ? c.GameObject : null, out _))
                incenseValid = true;
        }
        return able;
    }

    public const float ImpactHeardAbove = 1.5f;

    /// <summary>A prop hit something: loud enough, the spirit may hear it, in any phase.</summary>
    public void ReportImpact(System.Numerics.Vector3 at, float impulse)
    {
        if (!Active || !(impulse > ImpactHeardAbove)) return;
        Hunt.Hear(HorrorHunt.ImpactId, at, Math.Clamp(impulse / 6f, 0.4f, 2f));
    }

    /// <summary>The lair's anchor among the location's anchors.</summary>
    public int LairAnchor { get; set; }

    public const float LairFar = 6f;
    public const float LairNear = 60f;

    /// <summary>After a hunt the lair moves to another anchor outside the van, preferably 6 to 60 m away, else farther,
    /// else any; the clues start over there, the seal step stays.</summary>
    public void MoveLair()
    {
        var location = _flow.Location;
        var session = Mode.Session;
        if (location == null || session == null || location.Anchors.Count <= 1) return;
        var current = _shared.HorrorLair.Value;
        int preferred = 0, far = 0, any = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            int pick = pass == 0 ? -1 : _flow.Draw(preferred > 0 ? preferred : far > 0 ? far : any);
            int seen = 0;
            for (int i = 0; i < location.Anchors.Count; i++)
            {
                var anchor = location.Anchors[i];
                if (i == LairAnchor || anchor == null || !EngineObject.IsAlive(anchor.GameObject) || location.InVan(anchor.Position)) continue;
                float distance = Vector3.Distance(anchor.Position, current);
                bool isFar = distance >= LairFar, isPreferred = isFar && distance <= LairNear;
                if (pass == 0)
                {
                    any++;
                    if (isFar) far++;
                    if (isPreferred) preferred++;
                    continue;
                }
                bool inList = preferred > 0 ? isPreferred : far > 0 ? isFar : true;
                if (!inList || seen++ != pick) continue;
                LairAnchor = i;
                _shared.HorrorLair.Value = anchor.Position;
                break;
            }
            if (pass == 0 && any == 0) return;
        }
        session.ResetEvidence();
        Mode.CountLairMove();
        _shared.Found.Clear();
        _world.ObserversToast("shaman.horror.lair_moved");
        _world.ObserversSound(ShamanSounds.LairMoved, _shared.HorrorLair.Value);
        Mode.Sync(_shared, _flow.Elapsed);
    }

    public void ThreatChanged(HorrorThreat threat)
    {
        if (threat == HorrorThreat.Recovering)
        {
            Hunt.Relocate();
            MoveLair();
        }
        if (threat == HorrorThreat.Warning)
        {
            Hunt.Relocate();
            _world.ObserversSound(ShamanSounds.Creak, _shared.HorrorPosition.Value);
            _world.ObserversToast("shaman.horror.warning");
        }
    }

    public void TickDoors(float seconds) => Doors.Tick();

    public void MoveSpirit(HorrorThreat threat, bool repelled, float seconds) => Hunt.Move(threat, repelled, seconds);

    public void ObserversToast(string key) => _world.ObserversToast(key);

    public void End(byte outcome, ActivityStopReason reason) => _flow.End(outcome, reason);

    public Vector3 SpiritPosition => _shared.HorrorPosition.Value;
}
