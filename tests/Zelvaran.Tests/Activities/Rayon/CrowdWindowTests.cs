using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The district's street crowd hosted in the test window (under Xvfb) in each language: at the obelisk by
/// day, evening and night, at the pub and the benches, the ask with its options and the asker's bubble, the warning,
/// an outcome with "−2", a spit mark, a brawl, a ring round a puncher and a dance. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class CrowdWindowTests : TownWindowHostTest
{
    private TolobCrowd _crowd = null!;
    private TolobCrowdHud _hud = null!;
    private DayNightCycle _clock = null!;

    private void Boot(string language)
    {
        Boot(language, "CrowdWindowMenu", () => (_crowd = Spawned<TolobCrowd>(WorldNewCrowd.ObjectName)!) != null);
        _hud = GameObject.Find(WorldNewCrowd.HudName)!.GetComponent<TolobCrowdHud>()!;
        _clock = GameObject.FindFirst<DayNightCycle>()!;
        InputSystem.AddVirtualKeyboard();
    }

    private void StandAt(Vector3 at, float yaw, float pitch = 8f)
    {
        var movement = Player.GetComponent<PlayerMovement>()!;
        Player.TeleportLocal(movement.GroundedPosition(at), Quaternion.Identity);
        Player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);
    }

    /// <summary>Sets the hour for the sky and the crowd, lets every NPC replan and puts each at its new home.</summary>
    private void Hour(float hour)
    {
        _clock.HourOverride = hour;
        _crowd.HourOverrideForTests = hour;
        var server = _crowd.Server!;
        int changes = server.Life.PartChanges;
        _crowd.ReplanAllForTests();
        Assert.True(StepUntil(() => server.Life.PartChanges > changes));
        // The change staggers the replans over up to 20 s: here everybody replans in the next frame.
        for (int i = 0; i < 8; i++) server.Life.ReplanWithin(i, 0f);
        Frames(2);
        Settle();
    }

    /// <summary>Everybody back at the obelisk (one at the pub would keep the crowd's centre from whom it approaches).</summary>
    private void AtObelisk()
    {
        var n = _crowd.Server!.Npcs;
        for (int i = 0; i < 8; i++) n.Walkers[i].SetHome(n.OriginHomes[i], n.OriginYaws[i]);
        Settle();
    }

    private void Settle()
    {
        var n = _crowd.Server!.Npcs;
        for (int i = 0; i < 8; i++)
        {
            n.Walkers[i].Goal = null;
            n.Walkers[i].Place(n.Walkers[i].Home, n.Walkers[i].HomeYaw);
        }
        _crowd.Server.Encounters.Timer = 500f;
        Frames(90);
    }

    private static readonly Vector3 Obelisk = WorldNewCrowd.CrowdPosition;

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void The_crowd_through_the_day_its_ask_intent_and_outcome_and_its_mischief(string language)
    {
        Boot(language);
        var lang = language;
        Hour(12f);
        StandAt(Obelisk + new Vector3(0f, 0f, -16f), 0f);
        Frames(60);
        TestWindow.Capture($"crowd-{lang}-obelisk-day");
        // By day they keep to the obelisk, a few to the pub.
        Assert.All(Enumerable.Range(0, 8), i => Assert.InRange(MathF.Min(CrowdWalker.Flat(_crowd.WalkerPositionForTests(i) - Obelisk),
            CrowdWalker.Flat(_crowd.WalkerPositionForTests(i) - WorldNewCrowd.PubMarker) + 6f), 0f, 6f + 9.1f));

        Hour(19f);
        StandAt(Obelisk + new Vector3(0f, 0f, -16f), 0f);
        Frames(30);
        TestWindow.Capture($"crowd-{lang}-obelisk-evening");
        StandAt(WorldNewCrowd.PubMarker + new Vector3(0f, 0f, -12f), 0f);
        Frames(30);
        TestWindow.Capture($"crowd-{lang}-pub-evening");

        Hour(23.5f);
        StandAt(Obelisk + new Vector3(0f, 0f, -16f), 0f);
        Frames(30);
        TestWindow.Capture($"crowd-{lang}-obelisk-night");
        StandAt(WorldNewCrowd.BenchesMarker + new Vector3(0f, 0f, -12f), 0f);
        Frames(30);
        TestWindow.Capture($"crowd-{lang}-benches-night");

        // Back at the obelisk by day: the crowd asks.
        Hour(12f);
        AtObelisk();
        StandAt(Obelisk + new Vector3(0f, 0f, -10f), 0f, 5f);
        _crowd.ForcedEncounterForTests = TolobEncounter.Smoke;
        _crowd.Server!.Encounters.Timer = 0f;
        Assert.True(StepUntil(() => _crowd.LocalAskLeft > 0f && _hud.IsShown));
        int asker = _crowd.AskerForTests;
        var face = _crowd.WalkerPositionForTests(asker);
        var me = Player.Transform.Position;
        StandAt(me, CrowdWalker.YawOf(face.X - me.X, face.Z - me.Z), 5f);
        Frames(20);
        TestWindow.Capture($"crowd-{lang}-ask");
        Assert.StartsWith("«", _hud.Text.Replace("\"", "«"));

        // Silence: the warning, then the shove.
        Assert.True(StepUntil(() => _crowd.LocalIntentKey == CrowdEncounters.WarningKey));
        Frames(10);
        TestWindow.Capture($"crowd-{lang}-warning");
        Assert.Equal(Loc.T(CrowdEncounters.WarningKey), _hud.Text);
        Assert.True(StepUntil(() => _crowd.ServerState == TolobCrowd.StateIdle));

        // A refusal that goes unpunished, with a bad name in the district.
        StandAt(Obelisk + new Vector3(0f, 0f, -10f), 0f, 5f);
        AtObelisk();
        _crowd.AddReputationForTests(Me, -2.25f - _crowd.ReputationForTests(Me));
        _crowd.ForcedRollForTests = 0.999f;
        _crowd.Server.Encounters.Timer = 0f;
        Assert.True(StepUntil(() => _crowd.LocalAskLeft > 0f && _hud.IsShown));
        _hud.Answer(SmokeChoice.NoSmoke);
        Assert.True(StepUntil(() => _hud.Text.Contains("\u22122")));
        Frames(5);
        TestWindow.Capture($"crowd-{lang}-outcome");
        _crowd.ForcedRollForTests = null;
        Assert.True(StepUntil(() => _crowd.ServerState == TolobCrowd.StateIdle));
        Settle();

        // A spit and its mark.
        int marks = SpitMark.Count;
        Assert.True(_crowd.TriggerSpitForTests());
        Assert.True(StepUntil(() => SpitMark.Count > marks && SpitMark.Live[^1].Landed));
        var spot = SpitMark.Live[^1].LandingPoint;
        StandAt(spot + new Vector3(0f, 0f, -3f), 0f, 35f);
        Frames(5);
        TestWindow.Capture($"crowd-{lang}-spit");

        // A brawl: the sneak hit lands.
        StandAt(Obelisk + new Vector3(0f, 0f, -16f), 0f);
        Assert.True(_crowd.TriggerBrawlForTests());
        var (a, v) = _crowd.BrawlForTests;
        Assert.True(StepUntil(() => _crowd.Server.Npcs.Npcs[v]!.IsDown, 30));
        Frames(20);
        TestWindow.Capture($"crowd-{lang}-brawl");
        Assert.True(StepUntil(() => !_crowd.Server.Npcs.Npcs[v]!.IsDown && _crowd.BrawlForTests.Aggressor < 0, 30));
        Settle();

        // A punch: the neighbours make a ring round the puncher.
        _crowd.ForcedRollForTests = 0f;
        var target = _crowd.WalkerPositionForTests(4);
        StandAt(target + new Vector3(0f, 0f, -1.2f), 0f);
        Frames(10);
        _crowd.Tolobs[4]!.GetComponent<TolobNpc>()!.ServerTakeHit(new NpcHit(Me, Player.Transform.Position, false, false, "Test"));
        Assert.True(StepUntil(() => _crowd.Server.Mischief.RingCount > 0));
        Frames(120);
        var ring = Enumerable.Range(0, 8).Where(i => _crowd.AssistForTests(i) == CrowdNpcs.AssistAttack)
            .Select(_crowd.WalkerPositionForTests).Aggregate(Vector3.Zero, (x, y) => x + y) / _crowd.Server.Mischief.RingCount;
        var at = Player.Transform.Position;
        StandAt(at, CrowdWalker.YawOf(ring.X - at.X, ring.Z - at.Z), 12f);
        Frames(5);
        TestWindow.Capture($"crowd-{lang}-ring");
        Assert.True(StepUntil(() => _crowd.GroupShovesForTests > 0, 30));
        _crowd.ForcedRollForTests = null;
        _crowd.AddReputationForTests(Me, -_crowd.ReputationForTests(Me));

        // A car with music near the crowd: they dance.
        var car = new DanceCar { Position = Obelisk + new Vector3(12f, 0.5f, 0f) };
        _crowd.CarsForTests = () => new ICrowdCar[] { car };
        Assert.True(StepUntil(() => _crowd.ServerState == TolobCrowd.StateIdle, 40));
        for (int i = 0; i < 8; i++) _crowd.Server.Npcs.ClearReaction(i);
        _crowd.Server.Mischief.GroupStep(0f);
        _crowd.ScanDanceNowForTests();
        Assert.True(StepUntil(() => Enumerable.Range(0, 8).Any(_crowd.IsDancingForTests)));
        Settle();
        StandAt(car.Position + new Vector3(0f, 0f, -12f), 0f);
        Frames(60);
        TestWindow.Capture($"crowd-{lang}-dance");
    }

    private sealed class DanceCar : ICrowdCar
    {
        public bool Exists => true;
        public float ServerSpeed => 0f;
        public Vector3 Position { get; init; }
        public Quaternion Rotation => Quaternion.Identity;
        public bool RadioPlaying => true;
        public int OccupantOf(int seat) => -1;
        public void ServerSetExtraLoad(float kilograms) { }
    }
}
